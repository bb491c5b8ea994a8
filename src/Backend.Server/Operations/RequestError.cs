using System.Text.Json.Nodes;

namespace Oskerfell.Backend.Server.Operations;

/// <summary>A request the service will not carry out; becomes the answer's "error" object (field → code).</summary>
internal sealed class RequestError : Exception
{
    public RequestError(string field, string code)
        : base(field + ": " + code)
    {
        Field = field;
        Code = code;
    }

    public string Field { get; }

    public string Code { get; }

    public JsonObject ToJson() => new() { [Field] = Code };
}
