using System.Net.WebSockets;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Oskerfell.Backend.Server.Connections;

internal static class SocketText
{
    public static Task SendAsync(WebSocket socket, JsonObject message, CancellationToken cancel) =>
        socket.SendAsync(JsonSerializer.SerializeToUtf8Bytes(message), WebSocketMessageType.Text, endOfMessage: true, cancel);

    /// <summary>The same bytes as <see cref="SendAsync(WebSocket, JsonObject, CancellationToken)"/>, written into the connection's own buffer, which a socket that answers every request keeps rather than making a new one an answer.</summary>
    public static ValueTask SendAsync(WebSocket socket, JsonObject message, AnswerBuffer buffer, CancellationToken cancel) =>
        socket.SendAsync(buffer.Write(message), WebSocketMessageType.Text, endOfMessage: true, cancel);

    /// <summary>The message as a JSON object, or null when it is not valid JSON, not an object or repeats a key.</summary>
    public static JsonObject? ParseObject(byte[] bytes)
    {
        try
        {
            return JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { MaxDepth = 16, AllowDuplicateProperties = false }) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
