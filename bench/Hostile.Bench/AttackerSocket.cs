using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Oskerfell.Hostile.Bench;

/// <summary>A WebSocket that holds the game's key and secret and then sends whatever it is told, one message and answer at a time.</summary>
internal sealed class AttackerSocket : IDisposable
{
    private readonly ClientWebSocket _socket = new();
    private readonly byte[] _buffer = new byte[256 * 1024];

    private AttackerSocket()
    {
    }

    /// <summary>A connection past the handshake, or null when the service refused or dropped it.</summary>
    public static async Task<AttackerSocket?> OpenAsync(Uri uri, HttpMessageInvoker from, (string ApiKey, string ApiSecret) credentials, CancellationToken cancel)
    {
        var attacker = new AttackerSocket();
        try
        {
            attacker._socket.Options.KeepAliveInterval = TimeSpan.Zero;
            await attacker._socket.ConnectAsync(uri, from, cancel);
            var challenge = JsonNode.Parse(await attacker.ReceiveAsync(cancel) ?? "{}")?["nonce"]?.GetValue<string>();
            if (challenge is null)
            {
                attacker.Dispose();
                return null;
            }

            var proof = HMACSHA256.HashData(Encoding.UTF8.GetBytes(credentials.ApiSecret), Convert.FromBase64String(challenge));
            var reply = new JsonObject { ["@class"] = ".HandshakeRequest", ["apiKey"] = credentials.ApiKey, ["hmac"] = Convert.ToBase64String(proof) };
            if (await attacker.AskAsync(Encoding.UTF8.GetBytes(reply.ToJsonString()), cancel) is not { } answer || answer.Contains("\"error\"", StringComparison.Ordinal))
            {
                attacker.Dispose();
                return null;
            }

            return attacker;
        }
        catch (Exception exception) when (exception is WebSocketException or HttpRequestException or IOException)
        {
            attacker.Dispose();
            return null;
        }
    }

    /// <summary>Sends one message and waits for one answer; null when the connection is gone.</summary>
    public async Task<string?> AskAsync(byte[] message, CancellationToken cancel)
    {
        try
        {
            await _socket.SendAsync(message, WebSocketMessageType.Text, true, cancel);
            return await ReceiveAsync(cancel);
        }
        catch (Exception exception) when (exception is WebSocketException or IOException)
        {
            return null;
        }
    }

    public void Dispose() => _socket.Dispose();

    private async Task<string?> ReceiveAsync(CancellationToken cancel)
    {
        var length = 0;
        while (true)
        {
            var result = await _socket.ReceiveAsync(_buffer.AsMemory(length), cancel);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                return null;
            }

            length = Math.Min(length + result.Count, _buffer.Length - 1);
            if (result.EndOfMessage)
            {
                return Encoding.UTF8.GetString(_buffer, 0, length);
            }
        }
    }
}
