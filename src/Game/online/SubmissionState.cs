namespace Oskerfell.Game.Online;

/// <summary>Where the submission of the best score stands, as the final screen tells it.</summary>
public enum SubmissionState
{
    /// <summary>None under way: the ranks say the rest.</summary>
    None,

    /// <summary>Sent; the service is playing the game again before it ranks it.</summary>
    Verifying,

    /// <summary>The service played the game again and did not rank the score.</summary>
    Refused,
}
