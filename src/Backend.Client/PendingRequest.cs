using System.Text.Json.Nodes;

namespace Oskerfell.Backend.Client;

/// <summary>A request that was accepted for sending and has not been answered yet.</summary>
internal sealed class PendingRequest
{
    public PendingRequest(string id, byte[] payload, long deadline, Action<JsonObject>? complete, JsonObject? signIn, bool isResume)
    {
        Id = id;
        Payload = payload;
        Deadline = deadline;
        Complete = complete;
        SignIn = signIn;
        IsResume = isResume;
    }

    public string Id { get; }

    public byte[] Payload { get; }

    /// <summary>The client's clock's timestamp after which the request is answered with a time-out.</summary>
    public long Deadline { get; }

    public Action<JsonObject>? Complete { get; }

    /// <summary>For a device sign-in: its fields, kept to sign in again after a reconnect.</summary>
    public JsonObject? SignIn { get; }

    /// <summary>True for the client's own sign-in after a reconnect; its answer goes to no caller.</summary>
    public bool IsResume { get; }

    /// <summary>The connection it went out on (0 while still queued).</summary>
    public int SentOn { get; set; }
}
