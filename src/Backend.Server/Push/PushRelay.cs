using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Oskerfell.Backend.Server.Storage;

namespace Oskerfell.Backend.Server.Push;

/// <summary>
/// The push-messaging stand-in: hands out device tokens (kept in storage, so a device that
/// reconnects keeps its token) and delivers notifications to the devices connected right now.
/// A device may be connected to another instance of the service; the push network carries the
/// notification there. A notification for a device that is connected nowhere is dropped.
/// </summary>
public sealed class PushRelay
{
    private readonly ConcurrentDictionary<string, PushDevice> _connected = new(StringComparer.Ordinal);
    private readonly IBackendStore _store;
    private readonly IPushNetwork _network;

    public PushRelay(IBackendStore store, IPushNetwork network)
    {
        _store = store;
        _network = network;
        network.Listen(DeliverHere, () => _connected.Keys.ToList());
    }

    /// <summary>Sends a notification to each token's connected device, here or on another instance; returns how many were connected.</summary>
    public async Task<int> SendAsync(IReadOnlyList<string> tokens, string title, string body)
    {
        var elsewhere = tokens.Where(token => !_connected.ContainsKey(token)).ToList();
        var sent = DeliverHere(tokens, title, body);
        return elsewhere.Count == 0 ? sent : sent + await _network.ForwardAsync(elsewhere, title, body);
    }

    private int DeliverHere(IReadOnlyList<string> tokens, string title, string body)
    {
        var sent = 0;
        foreach (var token in tokens)
        {
            if (_connected.TryGetValue(token, out var device))
            {
                device.Post(new JsonObject { ["@class"] = ".PushNotification", ["title"] = title, ["body"] = body });
                sent++;
            }
        }

        return sent;
    }

    /// <summary>
    /// The device's earlier token when the relay issued it and still knows it; else a new one when
    /// <paramref name="mayIssue"/> allows it; else null.
    /// </summary>
    internal async Task<string?> ClaimTokenAsync(string? earlierToken, Func<ValueTask<bool>> mayIssue, CancellationToken cancel)
    {
        if (earlierToken is not null && await _store.PushTokenExistsAsync(earlierToken, cancel))
        {
            return earlierToken;
        }

        if (!await mayIssue())
        {
            return null;
        }

        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).Replace('+', '-').Replace('/', '_').TrimEnd('=');
        await _store.AddPushTokenAsync(token, cancel);
        return token;
    }

    /// <summary>Makes <paramref name="device"/> the receiver for <paramref name="token"/>; a newer connection replaces an older one.</summary>
    internal void Attach(string token, PushDevice device)
    {
        if (_connected.TryGetValue(token, out var older) && older != device)
        {
            older.Complete();
        }

        _connected[token] = device;
        _ = _network.AnnounceAsync(token);
    }

    internal void Detach(string token, PushDevice device)
    {
        if (_connected.TryRemove(KeyValuePair.Create(token, device)))
        {
            _ = _network.WithdrawAsync(token);
        }
    }
}
