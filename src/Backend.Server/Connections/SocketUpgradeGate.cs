using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Oskerfell.Backend.Server.Connections;

/// <summary>
/// Stands in front of the framework's WebSocket upgrade on every socket route: counts a socket
/// behind a trusted proxy under the client's own address, takes the socket's place under the
/// connection cap (making room as <see cref="ConnectionAdmission"/> decides), and puts the
/// control-frame budget between the socket and its bytes.
/// </summary>
internal sealed class SocketUpgradeGate
{
    private readonly BackendSettings _settings;
    private readonly ConnectionAdmission _admission;
    private readonly IAddressLimits _addresses;
    private readonly TimeProvider _time;
    private readonly LogThrottle _log;

    public SocketUpgradeGate(BackendSettings settings, ConnectionAdmission admission, IAddressLimits addresses, TimeProvider time, LogThrottle log)
    {
        _settings = settings;
        _admission = admission;
        _addresses = addresses;
        _time = time;
        _log = log;
    }

    public async Task InvokeAsync(HttpContext http, RequestDelegate next)
    {
        var admitted = AdmittedConnection.Of(http);
        var upgrade = http.Features.Get<IHttpUpgradeFeature>();
        if (admitted is null || upgrade is not { IsUpgradableRequest: true })
        {
            await next(http);
            return;
        }

        string? counted = null;
        if (admitted.ViaProxy)
        {
            // The forwarded-headers step has put the client's address in place of the proxy's.
            var client = AddressKey.Of(http.Connection.RemoteIpAddress);
            if (!await _addresses.TryOpenConnectionAsync(client, http.RequestAborted))
            {
                _log.Warn($"{client} already holds {_settings.MaxConnectionsPerAddress} connections through a proxy; one more was refused");
                http.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                return;
            }

            counted = client;
            _admission.Readdress(admitted, client);
        }

        http.Features.Set<IHttpUpgradeFeature>(new GuardedUpgrade(upgrade, admitted, this));
        try
        {
            await next(http);
        }
        finally
        {
            if (counted is not null)
            {
                await _addresses.CloseConnectionAsync(counted);
            }
        }
    }

    private sealed class GuardedUpgrade(IHttpUpgradeFeature inner, AdmittedConnection admitted, SocketUpgradeGate gate) : IHttpUpgradeFeature
    {
        public bool IsUpgradableRequest => inner.IsUpgradableRequest;

        public async Task<Stream> UpgradeAsync()
        {
            if (!gate._admission.TryUpgrade(admitted))
            {
                // Read as the cap being full: the route answers 503 and the client tries again later.
                throw new InvalidOperationException("The service holds its cap of sockets.");
            }

            var stream = await inner.UpgradeAsync();
            var allowance = new TokenBucket(gate._settings.ControlFramesPerSecond, gate._settings.ControlFrameBurst, gate._time);
            return new ControlFrameGuard(stream, allowance, () => gate._log.Warn($"a socket of {admitted.Address} closed for a flood of ping or pong frames"));
        }
    }
}
