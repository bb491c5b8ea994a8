using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Logging;

namespace Oskerfell.Backend.Server.Connections;

/// <summary>
/// Kestrel's side of the connection limits: short time-outs for a request's headers and for an
/// unused keep-alive, and a gate on every accepted connection that closes it at once when its
/// address already holds its share, then gives it its place under the service's caps (which
/// make room by closing what proves least, rather than turning the newcomer away as Kestrel's
/// own caps would). A trusted proxy's connections are counted by the client address their
/// requests name, so the gate lets them through to be counted there.
/// </summary>
internal static class KestrelLimits
{
    public static void Apply(KestrelServerOptions options, BackendSettings settings, IAddressLimits addresses, ConnectionAdmission admission, TrustedProxyList proxies, ILoggerFactory logs, LogThrottle badInput)
    {
        var log = logs.CreateLogger(typeof(KestrelLimits).FullName!);
        var caps = admission.Caps;
        log.LogInformation(
            "Open-file limit {Limit}: at most {Plain} plain and {Upgraded} upgraded connections, {PerAddress} per address; past the caps, the connections that prove least make room",
            caps.OpenFileLimit, caps.Plain, caps.Upgraded, settings.MaxConnectionsPerAddress);

        options.Limits.MaxConcurrentConnections = null;
        options.Limits.MaxConcurrentUpgradedConnections = null;
        options.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(settings.RequestHeadersTimeoutSeconds);
        options.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(settings.KeepAliveTimeoutSeconds);

        var refusals = new LogThrottle(log, "Connection gate", settings.LogLinesPerConnectionPerMinute, badInput);
        options.ConfigureEndpointDefaults(listen => listen.Use(next => async connection =>
        {
            var peer = (connection.RemoteEndPoint as IPEndPoint)?.Address;
            var address = AddressKey.Of(peer);
            var viaProxy = proxies.Contains(peer);
            if (!viaProxy && !await addresses.TryOpenConnectionAsync(address, connection.ConnectionClosed))
            {
                refusals.Warn($"{address} already holds {settings.MaxConnectionsPerAddress} connections; one more was closed");
                return;
            }

            var admitted = admission.Admit(address, viaProxy, connection);
            try
            {
                await next(connection);
            }
            finally
            {
                admission.Release(admitted);
                if (!viaProxy)
                {
                    await addresses.CloseConnectionAsync(address);
                }
            }
        }));
    }
}
