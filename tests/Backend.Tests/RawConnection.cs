using System.Net;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Oskerfell.Tests.Shared;

namespace Oskerfell.Backend.Tests;

/// <summary>
/// A bare WebSocket to the service, for sending what the client library never would; optionally
/// from another loopback address (127.0.0.2 and up), so it counts as another client.
/// </summary>
internal sealed class RawConnection : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();
    /// <summary>
    /// Set only when a source address is requested; it is kept so that it can be disposed after the
    /// socket that uses it.
    /// </summary>
    private HttpMessageInvoker? _invoker;

    public static Task<RawConnection> OpenAsync(TestService service, string? secret = null, IPAddress? from = null, Uri? uri = null, string? key = null) =>
        OpenAsync(uri ?? service.Host.SocketUri, (key ?? service.Settings.ApiKey, secret ?? service.Settings.ApiSecret), from);

    /// <summary>A socket to any instance, such as one in a process of its own, with the key and secret offered.</summary>
    public static Task<RawConnection> OpenAsync(Uri uri, string key, string secret, IPAddress? from = null) => OpenAsync(uri, (key, secret), from);

    /// <param name="forwardedFor">An X-Forwarded-For the connection claims for itself.</param>
    public static async Task<RawConnection> OpenAsync(Uri uri, (string ApiKey, string ApiSecret) credentials, IPAddress? from = null, string? forwardedFor = null)
    {
        var connection = new RawConnection();
        if (forwardedFor is not null)
        {
            connection._socket.Options.SetRequestHeader("X-Forwarded-For", forwardedFor);
        }

        if (from is null)
        {
            await connection._socket.ConnectAsync(uri, Timeout());
        }
        else
        {
            connection._invoker = BoundInvoker.From(from);
            await connection._socket.ConnectAsync(uri, connection._invoker, Timeout());
        }

        var challenge = await connection.ReceiveAsync();
        var nonce = Convert.FromBase64String(challenge["nonce"]!.GetValue<string>());
        var proof = HMACSHA256.HashData(Encoding.UTF8.GetBytes(credentials.ApiSecret), nonce);
        await connection.SendAsync(new JsonObject
        {
            ["@class"] = ".HandshakeRequest",
            ["apiKey"] = credentials.ApiKey,
            ["hmac"] = Convert.ToBase64String(proof),
        }.ToJsonString());
        connection.Handshake = await connection.ReceiveAsync();
        return connection;
    }

    public JsonObject Handshake { get; private set; } = [];

    public WebSocketCloseStatus? CloseStatus => _socket.CloseStatus;

    public Task SendAsync(string text) =>
        _socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, Timeout());

    public async Task<JsonObject> ReceiveAsync()
    {
        // A message may arrive in several pieces, each appended at length; the whole of it has to
        // fit into these 64 KiB.
        var buffer = new byte[64 * 1024];
        var length = 0;
        while (true)
        {
            var result = await _socket.ReceiveAsync(buffer.AsMemory(length), Timeout());
            if (result.MessageType == WebSocketMessageType.Close)
            {
                // A close is returned as an ordinary object with the status number under "closed",
                // so tests can assert on it without catching an exception.
                return new JsonObject { ["closed"] = (int?)_socket.CloseStatus };
            }

            length += result.Count;
            if (result.EndOfMessage)
            {
                return (JsonObject)JsonNode.Parse(buffer.AsSpan(0, length))!;
            }
        }
    }

    /// <summary>
    /// Returns the next message to arrive, without matching any requestId, so calls must not
    /// overlap.
    /// </summary>
    public async Task<JsonObject> AskAsync(string text)
    {
        await SendAsync(text);
        return await ReceiveAsync();
    }

    public async Task SignInAsync(string deviceId)
    {
        var answer = await AskAsync($$"""{"@class":".DeviceAuthenticationRequest","requestId":"sign-in","deviceId":"{{deviceId}}","deviceRegion":"GB"}""");
        Assert.False(answer.ContainsKey("error"), answer.ToJsonString());
    }

    public ValueTask DisposeAsync()
    {
        _socket.Dispose();
        _invoker?.Dispose();
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// A new token per operation gives each its own full patience, rather than one limit for the
    /// connection's lifetime.
    /// </summary>
    private static CancellationToken Timeout() => new CancellationTokenSource(TestPlayer.Patience).Token;
}
