using System.Collections.Concurrent;

namespace Oskerfell.Backend.Server.Connections;

/// <summary>
/// Per-address counts kept in this process's memory. Addresses that have gone quiet (no open
/// connection, every allowance refilled) are forgotten once a minute, so a scan from many
/// addresses leaves nothing behind.
/// </summary>
internal sealed class InProcessAddressLimits : IAddressLimits, IDisposable
{
    private readonly ConcurrentDictionary<string, AddressState> _addresses = new(StringComparer.Ordinal);
    private readonly BackendSettings _settings;
    private readonly Timer _sweep;

    public InProcessAddressLimits(BackendSettings settings)
    {
        _settings = settings;
        _sweep = new Timer(_ => ForgetQuietAddresses(), null, TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(1));
    }

    /// <summary>Addresses currently remembered.</summary>
    public int Count => _addresses.Count;

    public ValueTask<bool> TryOpenConnectionAsync(string address, CancellationToken cancel) =>
        ValueTask.FromResult(With(address, state =>
        {
            if (state.Connections >= _settings.MaxConnectionsPerAddress)
            {
                return false;
            }

            state.Connections++;
            return true;
        }));

    public ValueTask CloseConnectionAsync(string address)
    {
        With(address, state => state.Connections = Math.Max(0, state.Connections - 1));
        return ValueTask.CompletedTask;
    }

    public ValueTask<bool> TryTakeAsync(string address, AddressBudget budget, CancellationToken cancel) =>
        ValueTask.FromResult(With(address, state => state.Bucket(budget).TryTake()));

    public ValueTask ReturnAsync(string address, AddressBudget budget)
    {
        With(address, state =>
        {
            state.Bucket(budget).Refund();
            return true;
        });
        return ValueTask.CompletedTask;
    }

    public void Dispose() => _sweep.Dispose();

    internal void ForgetQuietAddresses()
    {
        foreach (var (address, state) in _addresses)
        {
            lock (state)
            {
                if (state.Connections == 0 && state.Requests.IsFull && state.Accounts.IsFull && state.PushTokens.IsFull)
                {
                    state.Retired = true;
                    _addresses.TryRemove(KeyValuePair.Create(address, state));
                }
            }
        }
    }

    private T With<T>(string address, Func<AddressState, T> change)
    {
        while (true)
        {
            var state = _addresses.GetOrAdd(address, _ => new AddressState(_settings));
            lock (state)
            {
                // Forgotten between the look-up and the lock: a fresh entry takes its place.
                if (!state.Retired)
                {
                    return change(state);
                }
            }
        }
    }

    private sealed class AddressState
    {
        public AddressState(BackendSettings settings)
        {
            Requests = new RateLimiter(settings.AddressRequestsPerSecond, settings.AddressRequestBurst);
            Accounts = new RateLimiter(settings.AccountsPerAddressPerHour / 3600, settings.AccountsPerAddressPerHour);
            PushTokens = new RateLimiter(settings.PushTokensPerAddressPerHour / 3600, settings.PushTokensPerAddressPerHour);
        }

        public int Connections { get; set; }

        public bool Retired { get; set; }

        public RateLimiter Requests { get; }

        public RateLimiter Accounts { get; }

        public RateLimiter PushTokens { get; }

        public RateLimiter Bucket(AddressBudget budget) => budget switch
        {
            AddressBudget.Requests => Requests,
            AddressBudget.Accounts => Accounts,
            _ => PushTokens,
        };
    }
}
