namespace Oskerfell.Game.Online;

/// <summary>One push-subscription change the service has not confirmed yet.</summary>
public sealed record GamesparksAction
{
    /// <summary>"Subscribe" (register a push token) or "UnSubscribe" (drop a registration).</summary>
    public string? type { get; set; }

    /// <summary>The push token for "Subscribe"; the service's registration id for "UnSubscribe".</summary>
    public string? Id { get; set; }
}
