using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Oskerfell.Backend.Server.Operations;

namespace Oskerfell.Backend.Server.Connections;

/// <summary>
/// /ws: the game's request socket. After the handshake, each message is one request and gets one
/// answer, in order. Every message spends the connection's and its address's allowance before
/// anything reads it, so broken and oversized ones cost a flood as much as good ones. Bad messages
/// get error answers and the connection carries on. A connection idle too long is closed, and
/// only answered requests count as use: refusals, errors and pings sent to hold a socket open do not.
/// </summary>
internal sealed class GameSocketEndpoint
{
    /// <summary>The close status of a connection closed for sending nothing; the game then reconnects only when it has a request.</summary>
    public const WebSocketCloseStatus IdleCloseStatus = (WebSocketCloseStatus)4000;

    private static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(5);

    private readonly SocketAcceptor _acceptor;
    private readonly ConnectionAdmission _admission;
    private readonly FairShare _fairShare;
    private readonly OperationDispatcher _dispatcher;
    private readonly BackendSettings _settings;
    private readonly IAddressLimits _addresses;
    private readonly TimeProvider _time;
    private readonly ILogger<GameSocketEndpoint> _log;
    private readonly LogThrottle _badInput;
    private readonly Func<HttpContext, WebSocket, MessageReader, CancellationToken, Task> _serve;

    public GameSocketEndpoint(SocketAcceptor acceptor, ConnectionAdmission admission, FairShare fairShare, OperationDispatcher dispatcher, BackendSettings settings, IAddressLimits addresses, TimeProvider time, ILogger<GameSocketEndpoint> log, LogThrottle badInput)
    {
        _acceptor = acceptor;
        _admission = admission;
        _fairShare = fairShare;
        _badInput = badInput;
        _dispatcher = dispatcher;
        _settings = settings;
        _addresses = addresses;
        _time = time;
        _log = log;
        _serve = ServeAsync;
    }

    public Task HandleAsync(HttpContext http) => _acceptor.RunAsync(http, _serve, _log, "Game");

    private async Task ServeAsync(HttpContext http, WebSocket socket, MessageReader reader, CancellationToken cancel)
    {
        var address = AddressKey.Of(http.Connection.RemoteIpAddress);
        var connection = new ConnectionState(address, new LogThrottle(_log, "Game connection from " + address, _settings.LogLinesPerConnectionPerMinute, _badInput));
        try
        {
            await AnswerRequestsAsync(socket, reader, connection, AdmittedConnection.Of(http), cancel);
        }
        finally
        {
            connection.Log.Flush();
        }
    }

    private async Task AnswerRequestsAsync(WebSocket socket, MessageReader reader, ConnectionState connection, AdmittedConnection? admitted, CancellationToken cancel)
    {
        var limiter = new TokenBucket(_settings.RequestsPerSecond, _settings.RequestBurst, _time);
        var idleTimeout = TimeSpan.FromSeconds(_settings.IdleTimeoutSeconds);
        var lastUse = _time.GetTimestamp();
        while (true)
        {
            var reading = reader.ReadAsync(cancel);
            var idleLeft = idleTimeout - _time.GetElapsedTime(lastUse);
            if (idleLeft <= TimeSpan.Zero || !await ArrivesWithinAsync(reading, idleLeft, cancel))
            {
                await CloseIdleAsync(socket, reading, cancel);
                return;
            }

            var message = await reading;
            if (message.Closed)
            {
                break;
            }

            var (answer, refused) = await AnswerAsync(message, connection, limiter, cancel);
            if (!answer.ContainsKey("error"))
            {
                lastUse = _time.GetTimestamp();
                if (admitted is not null && connection.PlayerId is not null)
                {
                    _admission.NoteWork(admitted);
                }
            }

            if (_settings.ResponseDelayMilliseconds > 0)
            {
                await Task.Delay(_settings.ResponseDelayMilliseconds, cancel);
            }

            await SocketText.SendAsync(socket, answer, cancel);
            if (refused && _settings.RateLimitedPauseSeconds > 0)
            {
                // A client past its allowance waits before it is heard again, so a flood costs the
                // service one refusal a pause instead of one per message it can send.
                await Task.Delay(TimeSpan.FromSeconds(_settings.RateLimitedPauseSeconds), cancel);
            }
        }

        await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, cancel);
    }

    /// <returns>The answer, and whether it refuses the request for the rate limit or as busy.</returns>
    private async Task<(JsonObject Answer, bool RateLimited)> AnswerAsync(IncomingMessage message, ConnectionState connection, TokenBucket limiter, CancellationToken cancel)
    {
        if (!limiter.TryTake() || !await _addresses.TryTakeAsync(connection.Address, AddressBudget.Requests, cancel))
        {
            connection.Log.Warn("requests beyond the rate limit refused");
            return (OperationDispatcher.Failure(null, RequestIdScanner.Find(message.Bytes, complete: !message.TooLarge), "message", ErrorCodes.RateLimited), true);
        }

        if (!_fairShare.TryTake(connection.Address))
        {
            connection.Log.Warn("requests beyond the address's part of its network's share of a busy service refused");
            return (OperationDispatcher.Failure(null, RequestIdScanner.Find(message.Bytes, complete: !message.TooLarge), "message", ErrorCodes.Busy), true);
        }

        if (message.TooLarge)
        {
            connection.Log.Warn($"a message over {_settings.MaxMessageBytes} bytes refused");
            return (OperationDispatcher.Failure(null, RequestIdScanner.Find(message.Bytes, complete: false), "message", ErrorCodes.MessageTooLarge), false);
        }

        var answer = await _dispatcher.AnswerAsync(message.Bytes!, connection, cancel);
        // Refused for want of a page turn: as good as rate-limited for the one asking.
        return (answer, answer["error"]?["message"] is JsonValue code && code.TryGetValue(out string? text) && text == ErrorCodes.Busy);
    }

    private static async Task<bool> ArrivesWithinAsync(Task<IncomingMessage> reading, TimeSpan timeout, CancellationToken cancel)
    {
        if (reading.IsCompleted)
        {
            return true;
        }

        // One timer per wait, no linked token source: this runs for every request.
        try
        {
            await reading.WaitAsync(timeout, cancel);
        }
        catch (TimeoutException) when (!reading.IsCompleted)
        {
            return false;
        }

        return true;
    }

    // Cancelling a read would abort the socket without a close frame, so the read stays pending
    // while the close goes out; the peer's close (or the grace time) ends it.
    private static async Task CloseIdleAsync(WebSocket socket, Task<IncomingMessage> reading, CancellationToken cancel)
    {
        _ = reading.ContinueWith(static read => _ = read.Exception, TaskContinuationOptions.OnlyOnFaulted);
        await socket.CloseOutputAsync(IdleCloseStatus, "idle", cancel);
        await Task.WhenAny(reading, Task.Delay(CloseGrace, cancel));
    }
}
