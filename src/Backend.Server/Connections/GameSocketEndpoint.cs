using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Oskerfell.Backend.Server.Operations;

namespace Oskerfell.Backend.Server.Connections;

/// <summary>
/// /ws: the game's request socket. After the handshake, each message is one request and gets one
/// answer, in order. Bad messages get error answers and the connection carries on.
/// </summary>
internal sealed class GameSocketEndpoint
{
    private readonly OperationDispatcher _dispatcher;
    private readonly BackendSettings _settings;
    private readonly IHostApplicationLifetime _lifetime;
    private readonly ILogger<GameSocketEndpoint> _log;

    public GameSocketEndpoint(OperationDispatcher dispatcher, BackendSettings settings, IHostApplicationLifetime lifetime, ILogger<GameSocketEndpoint> log)
    {
        _dispatcher = dispatcher;
        _settings = settings;
        _lifetime = lifetime;
        _log = log;
    }

    public async Task HandleAsync(HttpContext http)
    {
        if (!http.WebSockets.IsWebSocketRequest)
        {
            http.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        using var socket = await http.WebSockets.AcceptWebSocketAsync();
        // Stopping the service drops its connections at once, the way a crash would, so clients
        // go straight to reconnecting instead of holding the shutdown up.
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted, _lifetime.ApplicationStopping);
        var reader = new MessageReader(socket, _settings.MaxMessageBytes);
        try
        {
            if (!await ServerHandshake.RunAsync(socket, reader, _settings, cancel.Token))
            {
                await socket.CloseOutputAsync(WebSocketCloseStatus.PolicyViolation, "handshake failed", cancel.Token);
                return;
            }

            var connection = new ConnectionState();
            var limiter = new RateLimiter(_settings.RequestsPerSecond, _settings.RequestBurst);
            while (true)
            {
                var message = await reader.ReadAsync(cancel.Token);
                if (message.Closed)
                {
                    break;
                }

                JsonObject answer;
                if (message.TooLarge)
                {
                    limiter.TryTake();
                    answer = OperationDispatcher.Failure(null, null, "message", ErrorCodes.MessageTooLarge);
                }
                else
                {
                    answer = await _dispatcher.AnswerAsync(message.Bytes!, connection, limiter, cancel.Token);
                }

                if (_settings.ResponseDelayMilliseconds > 0)
                {
                    await Task.Delay(_settings.ResponseDelayMilliseconds, cancel.Token);
                }

                await SocketText.SendAsync(socket, answer, cancel.Token);
            }

            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, cancel.Token);
        }
        catch (Exception exception) when (exception is OperationCanceledException or WebSocketException)
        {
            _log.LogDebug("Game connection ended: {Reason}", exception.Message);
        }
    }
}
