using Oskerfell.Backend.Client.Responses;

namespace Oskerfell.Backend.Client.Requests;

/// <summary>Base of the event requests: an event key and its attributes, each a top-level field.</summary>
public abstract class EventRequest<TSelf, TResponse> : BackendRequest<TSelf, TResponse>
    where TSelf : EventRequest<TSelf, TResponse>
    where TResponse : BackendResponse
{
    protected EventRequest(string operation)
        : base(operation)
    {
    }

    public TSelf SetEventKey(string eventKey) => SetString("eventKey", eventKey);

    /// <summary>A text attribute; null is sent as a JSON null.</summary>
    public TSelf SetEventAttribute(string name, string? value) => SetString(name, value);

    /// <summary>A number attribute, sent as a JSON integer.</summary>
    public TSelf SetEventAttribute(string name, long value) => SetNumber(name, value);
}
