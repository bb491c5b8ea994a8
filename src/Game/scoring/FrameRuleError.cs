namespace Oskerfell.Game.Scoring;

/// <summary>
/// A bowl, number or link that the rules of ten-pin scoring do not allow. Its message is one of the
/// fixed rule texts, so the score keeper can tell a broken rule apart from any other failure.
/// </summary>
public sealed class FrameRuleError : Exception
{
    public FrameRuleError(string message)
        : base(message)
    {
    }
}
