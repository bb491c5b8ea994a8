using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Frontend;

/// <summary>Lets a button of the Windows build ask its host for the feedback form.</summary>
public sealed class WindowsInteractionsScript : Component
{
    public void SendFeedback() => EventsForWindows.FireSendFeedback();
}
