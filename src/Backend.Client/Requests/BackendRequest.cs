using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Responses;

namespace Oskerfell.Backend.Client.Requests;

/// <summary>
/// Base of every request builder, typed by the builder itself (so setters chain) and by the
/// response it answers with. A request is a JSON object whose "@class" is the operation name with
/// a leading full stop; the client adds "requestId" when sending. Setting a field again replaces it.
/// </summary>
public abstract class BackendRequest<TSelf, TResponse>
    where TSelf : BackendRequest<TSelf, TResponse>
    where TResponse : BackendResponse
{
    protected BackendRequest(string operation)
    {
        Operation = operation;
        Body = new JsonObject { ["@class"] = "." + operation };
    }

    /// <summary>The operation name, without the full stop.</summary>
    public string Operation { get; }

    /// <summary>The request's fields as they will be sent.</summary>
    public JsonObject Body { get; }

    /// <summary>How long this request waits for its answer, for one the service takes time over; the client's usual time-out when null.</summary>
    public TimeSpan? Timeout { get; init; }

    /// <summary>
    /// Sends the request. Returns at once; <paramref name="callback"/> receives the typed answer
    /// from <see cref="BackendClient.Pump"/>, also when the request fails or times out (test
    /// <see cref="BackendResponse.HasErrors"/> first). With no callback the answer is dropped.
    /// </summary>
    public void Send(BackendClient client, Action<TResponse>? callback)
    {
        PrepareForSend(client.Device);
        client.Dispatch(Operation, Body, callback is null ? null : raw => callback(BuildResponse(raw)), Timeout);
    }

    /// <summary>Wraps the service's raw answer in this request's response type.</summary>
    protected abstract TResponse BuildResponse(JsonObject response);

    /// <summary>Last chance to add the fields the library fills in itself.</summary>
    protected virtual void PrepareForSend(DeviceIdentity device)
    {
    }

    protected TSelf SetField(string key, JsonNode? value)
    {
        Body[key] = value;
        return (TSelf)this;
    }

    /// <summary>Writes a JSON string, or a JSON null for a null text.</summary>
    protected TSelf SetString(string key, string? value) => SetField(key, value is null ? null : JsonValue.Create(value));

    protected TSelf SetNumber(string key, long value) => SetField(key, JsonValue.Create(value));

    protected TSelf SetBoolean(string key, bool value) => SetField(key, JsonValue.Create(value));

    protected TSelf SetStringList(string key, IEnumerable<string> values)
    {
        var list = new JsonArray();
        foreach (var value in values)
        {
            list.Add(value);
        }

        return SetField(key, list);
    }
}
