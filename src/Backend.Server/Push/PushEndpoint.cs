using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Oskerfell.Backend.Server.Connections;
using Oskerfell.Backend.Server.Operations;

namespace Oskerfell.Backend.Server.Push;

/// <summary>
/// /push: a device shakes hands, asks for a token ({"@class":".PushTokenRequest","token":earlier or null}),
/// gets {"@class":".PushTokenResponse","token":...}, then receives {"@class":".PushNotification","title","body"} messages.
/// </summary>
internal sealed class PushEndpoint
{
    private readonly SocketAcceptor _acceptor;
    private readonly ConnectionAdmission _admission;
    private readonly PushRelay _relay;
    private readonly BackendSettings _settings;
    private readonly IAddressLimits _addresses;
    private readonly ILogger<PushEndpoint> _log;
    private readonly LogThrottle _refusals;
    private readonly SocketRoute _serve;
    private readonly TimeProvider _time;

    public PushEndpoint(SocketAcceptor acceptor, ConnectionAdmission admission, PushRelay relay, BackendSettings settings, IAddressLimits addresses, ILogger<PushEndpoint> log, LogThrottle badInput, TimeProvider time)
    {
        _time = time;
        _acceptor = acceptor;
        _admission = admission;
        _relay = relay;
        _settings = settings;
        _addresses = addresses;
        _log = log;
        _refusals = new LogThrottle(log, "Push relay", settings.LogLinesPerConnectionPerMinute, badInput);
        _serve = ServeAsync;
    }

    public Task HandleAsync(HttpContext http) => _acceptor.RunAsync(http, _serve, _log, "Push device");

    private async Task ServeAsync(HttpContext http, WebSocket socket, MessageReader reader, CancellationToken cancel, CancellationToken stopping)
    {
        string? token = null;
        var device = new PushDevice();
        var address = AddressKey.Of(http.Connection.RemoteIpAddress);
        try
        {
            var first = await reader.ReadWithinAsync(TimeSpan.FromSeconds(_settings.HandshakeTimeoutSeconds), cancel);
            if (first.TooLarge || first.Bytes is null || SocketText.ParseObject(first.Bytes) is not { } request)
            {
                return;
            }

            string? earlier;
            try
            {
                earlier = RequestFields.OptionalString(request, "token", 128);
            }
            catch (RequestError)
            {
                earlier = null;
            }

            token = await _relay.ClaimTokenAsync(earlier, () => _addresses.TryTakeAsync(address, AddressBudget.PushTokens, cancel), cancel);
            if (token is null)
            {
                _refusals.Warn($"a new token refused to {address}, which was issued its allowance of new tokens");
                await SocketText.SendAsync(socket, new JsonObject { ["@class"] = ".PushTokenResponse", ["error"] = new JsonObject { ["token"] = ErrorCodes.RateLimited } }, cancel);
                await socket.CloseOutputAsync(WebSocketCloseStatus.PolicyViolation, "too many new tokens", cancel);
                return;
            }

            _relay.Attach(token, device);
            // A device holding its token is as proven as a signed-in player.
            if (AdmittedConnection.Of(http) is { } admitted)
            {
                _admission.NoteWork(admitted);
            }

            await SocketText.SendAsync(socket, new JsonObject { ["@class"] = ".PushTokenResponse", ["token"] = token }, cancel);

            var sender = SendNotificationsAsync(socket, device, cancel, stopping);
            // The device has nothing more to say; reading only notices when it goes away.
            var reading = ReadUntilClosedAsync(reader, cancel);
            try
            {
                await reading.WaitAsync(stopping);
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested && !reading.IsCompleted)
            {
                // The sender closes the socket as restarting; the device's own close then ends the read.
                device.Complete();
                await sender;
                await Task.WhenAny(reading, Task.Delay(TimeSpan.FromSeconds(_settings.ShutdownSeconds), _time, cancel));
                return;
            }

            device.Complete();
            await sender;
        }
        finally
        {
            if (token is not null)
            {
                _relay.Detach(token, device);
            }

            device.Complete();
        }
    }

    private static async Task ReadUntilClosedAsync(MessageReader reader, CancellationToken cancel)
    {
        while (!(await reader.ReadAsync(cancel)).Closed)
        {
        }
    }

    private static async Task SendNotificationsAsync(WebSocket socket, PushDevice device, CancellationToken cancel, CancellationToken stopping)
    {
        await foreach (var notification in device.Outgoing.ReadAllAsync(cancel))
        {
            await SocketText.SendAsync(socket, notification, cancel);
        }

        // Replaced by a newer connection of the same device, or the service is stopping: let this one go.
        if (socket.State == WebSocketState.Open)
        {
            await (stopping.IsCancellationRequested
                ? socket.CloseOutputAsync(SocketClose.RestartStatus, "restarting", cancel)
                : socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "replaced", cancel));
        }
    }
}
