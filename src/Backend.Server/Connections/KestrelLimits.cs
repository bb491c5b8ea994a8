using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Logging;

namespace Oskerfell.Backend.Server.Connections;

/// <summary>
/// Kestrel's side of the connection limits: overall caps for plain and upgraded connections,
/// short time-outs for a request's headers and for an unused keep-alive, and a gate on every
/// accepted connection that closes it at once when its address already holds its share.
/// </summary>
internal static class KestrelLimits
{
    public static void Apply(KestrelServerOptions options, BackendSettings settings, IAddressLimits addresses, ILoggerFactory logs, LogThrottle badInput)
    {
        var log = logs.CreateLogger(typeof(KestrelLimits).FullName!);
        var caps = ConnectionCaps.For(settings, OpenFileLimit.Read());
        log.LogInformation(
            "Open-file limit {Limit}: at most {Plain} plain and {Upgraded} upgraded connections, {PerAddress} per address; connections past these are closed at once",
            caps.OpenFileLimit, caps.Plain, caps.Upgraded, settings.MaxConnectionsPerAddress);

        options.Limits.MaxConcurrentConnections = caps.Plain;
        options.Limits.MaxConcurrentUpgradedConnections = caps.Upgraded;
        options.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(settings.RequestHeadersTimeoutSeconds);
        options.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(settings.KeepAliveTimeoutSeconds);

        var refusals = new LogThrottle(log, "Connection gate", settings.LogLinesPerConnectionPerMinute, badInput);
        options.ConfigureEndpointDefaults(listen => listen.Use(next => async connection =>
        {
            var address = AddressKey.Of((connection.RemoteEndPoint as IPEndPoint)?.Address);
            if (!await addresses.TryOpenConnectionAsync(address, connection.ConnectionClosed))
            {
                refusals.Warn($"{address} already holds {settings.MaxConnectionsPerAddress} connections; one more was closed");
                return;
            }

            try
            {
                await next(connection);
            }
            finally
            {
                await addresses.CloseConnectionAsync(address);
            }
        }));
    }
}
