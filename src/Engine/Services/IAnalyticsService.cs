namespace Oskerfell.Engine.Services;

/// <summary>Records custom events: a name and an optional dictionary of values. Callable from any thread.</summary>
public interface IAnalyticsService
{
    void CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? eventData = null);
}
