using System.Collections.Concurrent;
using Oskerfell.Engine.Services;

namespace Oskerfell.Tests.Shared;

/// <summary>An analytics service that keeps every event it receives, from any thread, in arrival order.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    private readonly ConcurrentQueue<(string Name, IReadOnlyDictionary<string, object?>? Data)> _events = new();

    public IReadOnlyList<(string Name, IReadOnlyDictionary<string, object?>? Data)> Events => _events.ToArray();

    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? eventData = null) =>
        _events.Enqueue((eventName, eventData));
}
