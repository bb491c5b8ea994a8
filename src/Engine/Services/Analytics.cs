using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Services;

/// <summary>The analytics service the game sends its events to: the one registered with the current host.</summary>
public static class Analytics
{
    private static readonly IAnalyticsService Dropped = new NullAnalytics();

    /// <summary>The service of <paramref name="host"/>; until the executable registers one, events are dropped.</summary>
    public static IAnalyticsService Of(GameHost? host) => host?.GetService<IAnalyticsService>() ?? Dropped;

    public static void CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? eventData = null) =>
        Of(GameHost.Current).CustomEvent(eventName, eventData);

    private sealed class NullAnalytics : IAnalyticsService
    {
        public void CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? eventData = null)
        {
        }
    }
}
