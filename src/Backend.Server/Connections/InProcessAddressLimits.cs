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
    private readonly TimeProvider _time;
    private readonly ITimer _sweep;

    public InProcessAddressLimits(BackendSettings settings, TimeProvider time)
    {
        _settings = settings;
        _time = time;
        _sweep = time.CreateTimer(_ => ForgetQuietAddresses(), null, TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(1));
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
                if (state.Connections == 0 && state.Requests.IsFull && state.Accounts.IsFull && state.PushTokens.IsFull && state.RecordFetches.IsFull)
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
            var state = _addresses.GetOrAdd(address, _ => new AddressState(_settings, _time));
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
        public AddressState(BackendSettings settings, TimeProvider time)
        {
            Requests = new TokenBucket(settings.AddressRequestsPerSecond, settings.AddressRequestBurst, time);
            Accounts = new TokenBucket(settings.AccountsPerAddressPerHour / 3600, settings.AccountsPerAddressPerHour, time);
            PushTokens = new TokenBucket(settings.PushTokensPerAddressPerHour / 3600, settings.PushTokensPerAddressPerHour, time);
            RecordFetches = new TokenBucket(settings.RecordFetchesPerAddressPerMinute / 60, settings.RecordFetchesPerAddressPerMinute, time);
        }

        public int Connections { get; set; }

        public bool Retired { get; set; }

        public TokenBucket Requests { get; }

        public TokenBucket Accounts { get; }

        public TokenBucket PushTokens { get; }

        public TokenBucket RecordFetches { get; }

        public TokenBucket Bucket(AddressBudget budget) => budget switch
        {
            AddressBudget.Requests => Requests,
            AddressBudget.Accounts => Accounts,
            AddressBudget.RecordFetches => RecordFetches,
            _ => PushTokens,
        };
    }
}
