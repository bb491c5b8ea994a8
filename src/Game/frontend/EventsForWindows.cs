namespace Oskerfell.Game.Frontend;

/// <summary>Notifications for a Windows store host that embeds the game; nobody listens on other platforms.</summary>
public static class EventsForWindows
{
    public static event EventHandler? ShowAd;
    public static event EventHandler? LoadAd;
    public static event EventHandler? SendFeedback;
    public static event EventHandler? RegisterPush;

    public static void FireShowAd() => ShowAd?.Invoke(null, EventArgs.Empty);

    public static void FireLoadAd() => LoadAd?.Invoke(null, EventArgs.Empty);

    public static void FireSendFeedback() => SendFeedback?.Invoke(null, EventArgs.Empty);

    public static void FireRegisterPush() => RegisterPush?.Invoke(null, EventArgs.Empty);
}
