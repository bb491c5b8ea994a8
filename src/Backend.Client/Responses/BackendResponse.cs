using System.Text.Json.Nodes;

namespace Oskerfell.Backend.Client.Responses;

/// <summary>
/// A service answer: the raw JSON object plus typed reads of its fields. It has failed when it
/// holds an "error" entry. The typed getters answer null for a field that is absent or of
/// another kind, never throw.
/// </summary>
public class BackendResponse
{
    public BackendResponse(JsonObject json)
    {
        Json = json;
    }

    /// <summary>The whole answer as the service sent it (or as the client made it for a local failure).</summary>
    public JsonObject Json { get; }

    /// <summary>True when the answer holds "error": the request failed and nothing else in it counts.</summary>
    public bool HasErrors => Json.ContainsKey("error");

    /// <summary>The "error" entry, usually an object from field name to error code.</summary>
    public JsonNode? Errors => Json["error"];

    public string? RequestId => GetString("requestId");

    /// <summary>Extra values the service's scripts put in the answer.</summary>
    public JsonObject? ScriptData => GetObject("scriptData");

    public string? GetString(string key) => JsonFields.GetString(Json, key);

    public long? GetLong(string key) => JsonFields.GetLong(Json, key);

    public int? GetInt(string key) => JsonFields.GetInt(Json, key);

    public bool? GetBool(string key) => JsonFields.GetBool(Json, key);

    public JsonObject? GetObject(string key) => Json[key] as JsonObject;

    public JsonArray? GetArray(string key) => Json[key] as JsonArray;

    /// <summary>A text from "scriptData", or null.</summary>
    public string? GetScriptString(string key) => ScriptData is { } data ? JsonFields.GetString(data, key) : null;
}
