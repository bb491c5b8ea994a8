using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Oskerfell.Backend.Server.Ranks;
using StackExchange.Redis;

namespace Oskerfell.Backend.Server.Connections;

/// <summary>
/// Per-address counts shared by every instance through Redis, so an address gets one allowance
/// however many instances it reaches. The buckets refill by Redis's own clock. Request tokens are
/// fetched a few at a time and spent locally, so a request costs a Redis round trip only now and
/// then (an address may exceed its burst by that handful per instance). A connection count left
/// by an instance that died expires a few minutes after the address last opened one. While Redis
/// does not answer, each instance falls back to limits of its own. Once half a handful is spent,
/// the next is fetched while the rest are spent, so an address within its allowance does not wait
/// on Redis for it (a request that did waited a round trip more than its answer needs).
/// </summary>
internal sealed class RedisAddressLimits : IAddressLimits, IAsyncDisposable
{
    private const string TakeScript =
        """
        local clock = redis.call('TIME')
        local now = tonumber(clock[1]) + tonumber(clock[2]) / 1000000
        local rate, burst, want = tonumber(ARGV[1]), tonumber(ARGV[2]), tonumber(ARGV[3])
        local state = redis.call('HMGET', KEYS[1], 'tokens', 'at')
        local tokens = tonumber(state[1]) or burst
        local at = tonumber(state[2]) or now
        tokens = math.min(burst, tokens + math.max(0, now - at) * rate + tonumber(ARGV[4]))
        local granted = math.max(0, math.min(want, math.floor(tokens)))
        tokens = tokens - granted
        redis.call('HSET', KEYS[1], 'tokens', tostring(tokens), 'at', tostring(now))
        redis.call('PEXPIRE', KEYS[1], math.ceil((burst - tokens) / rate * 1000) + 1000)
        return granted
        """;

    private const string OpenScript =
        """
        local open = tonumber(redis.call('GET', KEYS[1]) or '0')
        if open >= tonumber(ARGV[1]) then return 0 end
        redis.call('INCR', KEYS[1])
        redis.call('EXPIRE', KEYS[1], ARGV[2])
        return 1
        """;

    private const string CloseScript =
        """
        local open = tonumber(redis.call('GET', KEYS[1]) or '0')
        if open <= 1 then redis.call('DEL', KEYS[1]) else redis.call('DECR', KEYS[1]) end
        return 0
        """;

    private static readonly TimeSpan CreditLife = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan WarningInterval = TimeSpan.FromMinutes(1);
    private const int ConnectionCountSeconds = 300;

    private readonly RedisConnection _redis;
    private readonly BackendSettings _settings;
    private readonly InProcessAddressLimits _fallback;
    private readonly ILogger<RedisAddressLimits> _log;
    private readonly ConcurrentDictionary<string, Credit> _credits = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _fallbackConnections = new(StringComparer.Ordinal);
    private readonly int _requestChunk;
    private readonly TimeProvider _time;
    private long _lastWarning = long.MinValue;

    public RedisAddressLimits(RedisConnection redis, BackendSettings settings, TimeProvider time, ILogger<RedisAddressLimits> log)
    {
        _redis = redis;
        _settings = settings;
        _log = log;
        _time = time;
        _fallback = new InProcessAddressLimits(settings, time);
        _requestChunk = Math.Clamp(settings.AddressRequestBurst / 20, 1, 10);
    }

    public async ValueTask<bool> TryOpenConnectionAsync(string address, CancellationToken cancel)
    {
        try
        {
            return (long)await _redis.Database.ScriptEvaluateAsync(OpenScript, [Key(address, "connections")], [_settings.MaxConnectionsPerAddress, ConnectionCountSeconds]) == 1;
        }
        catch (Exception exception) when (exception is RedisException or TimeoutException)
        {
            Warn(exception);
            if (!await _fallback.TryOpenConnectionAsync(address, cancel))
            {
                return false;
            }

            _fallbackConnections.AddOrUpdate(address, 1, (_, open) => open + 1);
            return true;
        }
    }

    public async ValueTask CloseConnectionAsync(string address)
    {
        // A connection counted here while Redis was out is uncounted here.
        if (_fallbackConnections.TryGetValue(address, out var open) && open > 0
            && _fallbackConnections.TryUpdate(address, open - 1, open))
        {
            await _fallback.CloseConnectionAsync(address);
            return;
        }

        try
        {
            await _redis.Database.ScriptEvaluateAsync(CloseScript, [Key(address, "connections")]);
        }
        catch (Exception exception) when (exception is RedisException or TimeoutException)
        {
            Warn(exception); // the count expires by itself
        }
    }

    public async ValueTask<bool> TryTakeAsync(string address, AddressBudget budget, CancellationToken cancel)
    {
        if (budget == AddressBudget.Requests && _credits.TryGetValue(address, out var credit) && credit.TryTake())
        {
            if (credit.ShouldRefill(_requestChunk / 2))
            {
                _ = RefillAsync(address, credit);
            }

            return true;
        }

        var want = budget == AddressBudget.Requests ? _requestChunk : 1;
        var (rate, burst) = Allowance(budget);
        try
        {
            var granted = (int)(long)await _redis.Database.ScriptEvaluateAsync(TakeScript, [Key(address, budget.ToString())], [rate, burst, want, 0]);
            if (granted > 1)
            {
                // Requests that ran out together each fetched a handful; all of them stay spendable.
                if (!_credits.TryGetValue(address, out var held) || !held.TryAdd(granted - 1))
                {
                    _credits[address] = new Credit(granted - 1, _time);
                }

                ForgetOldCredits();
            }

            return granted > 0;
        }
        catch (Exception exception) when (exception is RedisException or TimeoutException)
        {
            Warn(exception);
            return await _fallback.TryTakeAsync(address, budget, cancel);
        }
    }

    /// <summary>Fetches the next handful of request tokens for <paramref name="address"/> and keeps them, with what is left of <paramref name="credit"/>, for another second.</summary>
    private async Task RefillAsync(string address, Credit credit)
    {
        var (rate, burst) = Allowance(AddressBudget.Requests);
        try
        {
            var granted = (int)(long)await _redis.Database.ScriptEvaluateAsync(TakeScript, [Key(address, nameof(AddressBudget.Requests))], [rate, burst, _requestChunk, 0]);
            if (granted > 0)
            {
                Keep(address, credit, granted + credit.TakeAll());
            }
        }
        catch (Exception exception) when (exception is RedisException or TimeoutException)
        {
            // The requests that find the handful spent fetch their own, or fall back.
            Warn(exception);
        }
        finally
        {
            credit.EndRefill();
        }
    }

    /// <summary>Makes <paramref name="tokens"/> spendable at <paramref name="address"/>: in a fresh credit in place of <paramref name="replaced"/>, or added to one another request made meanwhile.</summary>
    private void Keep(string address, Credit replaced, int tokens)
    {
        while (true)
        {
            if (!_credits.TryGetValue(address, out var current))
            {
                if (_credits.TryAdd(address, new Credit(tokens, _time)))
                {
                    return;
                }
            }
            else if ((current != replaced && current.TryAdd(tokens)) || _credits.TryUpdate(address, new Credit(tokens, _time), current))
            {
                return;
            }
        }
    }

    public async ValueTask ReturnAsync(string address, AddressBudget budget)
    {
        var (rate, burst) = Allowance(budget);
        try
        {
            await _redis.Database.ScriptEvaluateAsync(TakeScript, [Key(address, budget.ToString())], [rate, burst, 0, 1]);
        }
        catch (Exception exception) when (exception is RedisException or TimeoutException)
        {
            Warn(exception);
            await _fallback.ReturnAsync(address, budget);
        }
    }

    public ValueTask DisposeAsync()
    {
        _fallback.Dispose();
        return ValueTask.CompletedTask;
    }

    private (double PerSecond, double Burst) Allowance(AddressBudget budget) => budget switch
    {
        AddressBudget.Requests => (_settings.AddressRequestsPerSecond, _settings.AddressRequestBurst),
        AddressBudget.Accounts => (_settings.AccountsPerAddressPerHour / 3600, _settings.AccountsPerAddressPerHour),
        AddressBudget.RecordFetches => (_settings.RecordFetchesPerAddressPerMinute / 60, _settings.RecordFetchesPerAddressPerMinute),
        _ => (_settings.PushTokensPerAddressPerHour / 3600, _settings.PushTokensPerAddressPerHour),
    };

    private RedisKey Key(string address, string what) => "{" + _redis.Prefix + ":address:" + address + "}:" + what;

    private void ForgetOldCredits()
    {
        if (_credits.Count < 1024)
        {
            return;
        }

        foreach (var (address, credit) in _credits)
        {
            if (credit.Expired)
            {
                _credits.TryRemove(KeyValuePair.Create(address, credit));
            }
        }
    }

    private void Warn(Exception exception)
    {
        var now = _time.GetTimestamp();
        var last = Interlocked.Read(ref _lastWarning);
        if ((last == long.MinValue || _time.GetElapsedTime(last, now) > WarningInterval) && Interlocked.CompareExchange(ref _lastWarning, now, last) == last)
        {
            _log.LogWarning("Redis did not answer; per-address limits are this instance's own for now: {Reason}", exception.Message);
        }
    }

    /// <summary>Request tokens fetched from Redis and not yet spent; unspent ones lapse after a second.</summary>
    private sealed class Credit
    {
        private readonly TimeProvider _time;
        private readonly long _fetched;
        private int _tokens;
        private int _refilling;

        public Credit(int tokens, TimeProvider time)
        {
            _tokens = tokens;
            _time = time;
            _fetched = time.GetTimestamp();
        }

        public bool Expired => _time.GetElapsedTime(_fetched) > CreditLife;

        /// <summary>True for the one caller that should fetch the next handful: the credit is down to <paramref name="low"/> tokens and no fetch is under way.</summary>
        public bool ShouldRefill(int low) =>
            Volatile.Read(ref _tokens) <= low && Interlocked.CompareExchange(ref _refilling, 1, 0) == 0;

        public void EndRefill() => Volatile.Write(ref _refilling, 0);

        /// <summary>Takes every token left, so they can move to a fresher credit and be spent there once.</summary>
        public int TakeAll() => Math.Max(0, Interlocked.Exchange(ref _tokens, 0));

        public bool TryTake()
        {
            if (Expired)
            {
                return false;
            }

            var tokens = Volatile.Read(ref _tokens);
            while (tokens > 0)
            {
                var seen = Interlocked.CompareExchange(ref _tokens, tokens - 1, tokens);
                if (seen == tokens)
                {
                    return true;
                }

                tokens = seen;
            }

            return false;
        }

        /// <summary>False once lapsed: tokens added then would be kept past their second.</summary>
        public bool TryAdd(int tokens)
        {
            if (Expired)
            {
                return false;
            }

            Interlocked.Add(ref _tokens, tokens);
            return true;
        }
    }
}
