using Microsoft.Extensions.DependencyInjection;

namespace Oskerfell.Backend.Server;

/// <summary>
/// The clock every part of the service reads for dates, rate limits, time-outs and pauses, handed to
/// each: a host that registered one before (a test's stepped clock) keeps it, anything else gets the
/// machine's. The only place the service reads the machine's clock itself.
/// </summary>
internal static class ServiceClock
{
    public static TimeProvider AddServiceClock(this IServiceCollection services)
    {
        if (services.LastOrDefault(service => service.ServiceType == typeof(TimeProvider)) is { } registered)
            return registered.ImplementationInstance as TimeProvider
                ?? throw new InvalidOperationException("The service's clock is handed to parts made before its container: register it as an instance.");
#pragma warning disable RS0030 // the machine's clock, handed to every part from here
        var machine = TimeProvider.System;
#pragma warning restore RS0030
        services.AddSingleton(machine);
        return machine;
    }
}
