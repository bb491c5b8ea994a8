using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Oskerfell.Backend.Server.Ranks;
using StackExchange.Redis;

namespace Oskerfell.Backend.Server.Push;

/// <summary>
/// Notifications across instances over Redis: a hash maps each connected device's token to the
/// instance holding it, and each instance listens on a channel of its own for notifications that
/// others forward to it. Every instance re-announces its devices now and then, so a Redis that
/// restarted empty learns them again.
/// </summary>
internal sealed class RedisPushNetwork : IPushNetwork, IAsyncDisposable
{
    private const string WithdrawScript = "if redis.call('HGET', KEYS[1], ARGV[1]) == ARGV[2] then return redis.call('HDEL', KEYS[1], ARGV[1]) end return 0";

    private readonly RedisConnection _redis;
    private readonly ILogger<RedisPushNetwork> _log;
    private readonly string _instance = Guid.NewGuid().ToString("N");
    private readonly RedisKey _devices;
    private readonly CancellationTokenSource _stopping = new();
    private readonly TimeProvider _time;
    private Task _announcing = Task.CompletedTask;

    public RedisPushNetwork(RedisConnection redis, ILogger<RedisPushNetwork> log, TimeProvider time)
    {
        _redis = redis;
        _log = log;
        _time = time;
        _devices = "{" + redis.Prefix + ":push}:devices";
    }

    public void Listen(Func<IReadOnlyList<string>, string, string, int> deliverHere, Func<IReadOnlyCollection<string>> connectedHere) =>
        _announcing = Task.Run(() => ListenAndAnnounceAsync(deliverHere, connectedHere, _stopping.Token));

    public async Task AnnounceAsync(string token)
    {
        try
        {
            await _redis.Database.HashSetAsync(_devices, token, _instance);
        }
        catch (Exception exception) when (exception is RedisException or TimeoutException)
        {
            _log.LogWarning("Could not announce a push device in Redis (the periodic announcement will): {Reason}", exception.Message);
        }
    }

    public async Task WithdrawAsync(string token)
    {
        try
        {
            await _redis.Database.ScriptEvaluateAsync(WithdrawScript, [_devices], [token, _instance]);
        }
        catch (Exception exception) when (exception is RedisException or TimeoutException)
        {
            // A stale entry only sends a notification to an instance that no longer has the device, which drops it.
        }
    }

    public async Task<int> ForwardAsync(IReadOnlyList<string> tokens, string title, string body)
    {
        try
        {
            var holders = await _redis.Database.HashGetAsync(_devices, [.. tokens.Select(token => (RedisValue)token)]);
            var forwarded = 0;
            foreach (var group in tokens.Zip(holders).Where(pair => pair.Second.HasValue && pair.Second != _instance).GroupBy(pair => (string)pair.Second!))
            {
                var message = new JsonObject
                {
                    ["tokens"] = new JsonArray([.. group.Select(pair => (JsonNode)pair.First)]),
                    ["title"] = title,
                    ["body"] = body,
                };
                // A Cluster counts only the subscribers on the node that took the message, so its
                // count says nothing here; the device map is what knows the device is connected.
                await _redis.Subscriber.PublishAsync(Channel(group.Key), message.ToJsonString());
                forwarded += group.Count();
            }

            return forwarded;
        }
        catch (Exception exception) when (exception is RedisException or TimeoutException)
        {
            _log.LogWarning("Could not forward a notification to other instances: {Reason}", exception.Message);
            return 0;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        await _announcing;
        _stopping.Dispose();
    }

    private RedisChannel Channel(string instance) => RedisChannel.Literal(_redis.Prefix + ":push:" + instance);

    private async Task ListenAndAnnounceAsync(Func<IReadOnlyList<string>, string, string, int> deliverHere, Func<IReadOnlyCollection<string>> connectedHere, CancellationToken cancel)
    {
        var subscribed = false;
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(5), _time);
        try
        {
            do
            {
                try
                {
                    if (!subscribed)
                    {
                        // Once made, the subscription is renewed by the connection itself after every reconnect.
                        await _redis.Subscriber.SubscribeAsync(Channel(_instance), (_, message) => Deliver(message, deliverHere));
                        subscribed = true;
                    }

                    var tokens = connectedHere();
                    if (tokens.Count > 0)
                    {
                        await _redis.Database.HashSetAsync(_devices, [.. tokens.Select(token => new HashEntry(token, _instance))]);
                    }
                }
                catch (Exception exception) when (exception is RedisException or TimeoutException)
                {
                    // Next round.
                }
            }
            while (await timer.WaitForNextTickAsync(cancel));
        }
        catch (OperationCanceledException)
        {
        }
    }

    private void Deliver(RedisValue message, Func<IReadOnlyList<string>, string, string, int> deliverHere)
    {
        try
        {
            if (JsonNode.Parse((string)message!) is JsonObject notification
                && notification["tokens"]?.Deserialize<string[]>() is { } tokens
                && notification["title"]?.GetValue<string>() is { } title
                && notification["body"]?.GetValue<string>() is { } body)
            {
                deliverHere(tokens, title, body);
            }
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException)
        {
            _log.LogWarning("Dropped a malformed forwarded notification: {Reason}", exception.Message);
        }
    }
}
