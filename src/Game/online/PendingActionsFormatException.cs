namespace Oskerfell.Game.Online;

/// <summary>The pending-actions bytes are damaged or not a list of actions; nothing of them was used.</summary>
public sealed class PendingActionsFormatException : Exception
{
    public PendingActionsFormatException(string message)
        : base(message)
    {
    }
}
