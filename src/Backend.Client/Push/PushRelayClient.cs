using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Transport;

namespace Oskerfell.Backend.Client.Push;

/// <summary>
/// The device's end of the service's push relay: it obtains a push token (keeping the same one
/// across reconnects) and receives the notifications sent to that token. Like a phone's push
/// client, it reports on a thread of its own; the receiver hands the report to its main thread.
/// </summary>
public sealed class PushRelayClient : IAsyncDisposable
{
    private readonly ReconnectingSocket _socket;
    private volatile string? _token;

    /// <param name="relayUri">The relay socket, for example ws://127.0.0.1:5080/push.</param>
    /// <param name="credentials">The game's key and secret.</param>
    /// <param name="time">Times the pauses between reconnects.</param>
    /// <param name="previousToken">A token this device got earlier; the relay keeps it when it still knows it.</param>
    public PushRelayClient(Uri relayUri, BackendCredentials credentials, TimeProvider time, string? previousToken = null)
    {
        _token = previousToken;
        _socket = new ReconnectingSocket(relayUri, credentials, time, TimeSpan.FromMilliseconds(250), TimeSpan.FromSeconds(5), 64 * 1024, RunSessionAsync);
    }

    /// <summary>The token the relay gave this device, or null before the first answer.</summary>
    public string? Token => _token;

    /// <summary>Raised on the relay's thread each time the relay confirms or issues the token.</summary>
    public event Action<string>? TokenReceived;

    /// <summary>Raised on the relay's thread for each notification.</summary>
    public event Action<PushNotification>? NotificationReceived;

    public void Start() => _socket.Start();

    public Task StopAsync() => _socket.StopAsync();

    public ValueTask DisposeAsync() => _socket.DisposeAsync();

    private async Task RunSessionAsync(SocketSession session, CancellationToken stop)
    {
        var request = new JsonObject { ["@class"] = ".PushTokenRequest", ["token"] = _token };
        await session.SendAsync(Encoding.UTF8.GetBytes(request.ToJsonString()), stop).ConfigureAwait(false);
        while (await session.ReceiveAsync(stop).ConfigureAwait(false) is { } message)
        {
            Receive(message);
        }
    }

    private void Receive(ReadOnlyMemory<byte> message)
    {
        JsonObject? json;
        try
        {
            json = JsonNode.Parse(message.Span) as JsonObject;
        }
        catch (JsonException)
        {
            return;
        }

        if (json is null)
        {
            return;
        }

        switch (JsonFields.GetString(json, "@class"))
        {
            case ".PushTokenResponse" when JsonFields.GetString(json, "token") is { Length: > 0 } token:
                _token = token;
                TokenReceived?.Invoke(token);
                break;
            case ".PushNotification":
                NotificationReceived?.Invoke(new PushNotification(
                    JsonFields.GetString(json, "title") ?? string.Empty,
                    JsonFields.GetString(json, "body") ?? string.Empty));
                break;
        }
    }
}
