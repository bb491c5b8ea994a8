using System.Net.WebSockets;
using Microsoft.AspNetCore.Http;

namespace Oskerfell.Backend.Server.Connections;

internal static class SocketUpgrade
{
    /// <summary>The request's WebSocket, or null (answered 503) when the service holds its cap of them already.</summary>
    public static async Task<WebSocket?> AcceptAsync(HttpContext http)
    {
        try
        {
            return await http.WebSockets.AcceptWebSocketAsync();
        }
        catch (InvalidOperationException) when (!http.Response.HasStarted)
        {
            // Kestrel's cap on upgraded connections is reached; the client tries again later.
            http.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return null;
        }
    }
}
