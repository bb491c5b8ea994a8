using System.Net.WebSockets;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Oskerfell.Backend.Server.Connections;

/// <summary>
/// The way onto every socket route: the upgrade, the handshake, and the end of the connection.
/// A socket that fails the handshake is closed as a policy violation before its route sees it.
/// Once the service is stopping, new sockets are refused (503) and handshakes in progress
/// dropped; the routes close the sockets they serve once what is in flight is answered.
/// </summary>
internal sealed class SocketAcceptor
{
    private readonly BackendSettings _settings;
    private readonly IHostApplicationLifetime _lifetime;

    public SocketAcceptor(BackendSettings settings, IHostApplicationLifetime lifetime)
    {
        _settings = settings;
        _lifetime = lifetime;
    }

    /// <param name="route">Serves the connection once it has passed the handshake; the reader caps its messages at the configured size.</param>
    /// <param name="log">Where the end of a dropped connection is noted, as <paramref name="kind"/> "connection ended".</param>
    public async Task RunAsync(HttpContext http, SocketRoute route, ILogger log, string kind)
    {
        if (!http.WebSockets.IsWebSocketRequest)
        {
            http.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        var stopping = _lifetime.ApplicationStopping;
        if (stopping.IsCancellationRequested)
        {
            // The game tries again at once and finds another instance.
            http.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }

        using var socket = await AcceptAsync(http);
        if (socket is null)
        {
            return;
        }

        var reader = new MessageReader(socket, _settings.MaxMessageBytes);
        try
        {
            using (var handshake = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted, stopping))
            {
                if (!await ServerHandshake.RunAsync(socket, reader, _settings, handshake.Token))
                {
                    await socket.CloseOutputAsync(WebSocketCloseStatus.PolicyViolation, "handshake failed", handshake.Token);
                    return;
                }
            }

            await route(http, socket, reader, http.RequestAborted, stopping);
        }
        catch (Exception exception) when (exception is OperationCanceledException or WebSocketException)
        {
            log.LogDebug("{Kind} connection ended: {Reason}", kind, exception.Message);
        }
    }

    /// <summary>The request's WebSocket, or null (answered 503) when the service holds its cap of them and none proves less than this one.</summary>
    private static async Task<WebSocket?> AcceptAsync(HttpContext http)
    {
        try
        {
            return await http.WebSockets.AcceptWebSocketAsync();
        }
        catch (InvalidOperationException) when (!http.Response.HasStarted)
        {
            // The cap on sockets is full; the client tries again later.
            http.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return null;
        }
    }
}
