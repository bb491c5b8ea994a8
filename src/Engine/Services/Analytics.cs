namespace Oskerfell.Engine.Services;

/// <summary>The analytics service the game sends its events to.</summary>
public static class Analytics
{
    /// <summary>Set by the executable at start-up; until then events are dropped.</summary>
    public static IAnalyticsService Service { get; set; } = new NullAnalytics();

    public static void CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? eventData = null) =>
        Service.CustomEvent(eventName, eventData);

    private sealed class NullAnalytics : IAnalyticsService
    {
        public void CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? eventData = null)
        {
        }
    }
}
