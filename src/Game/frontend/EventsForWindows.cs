using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Frontend;

/// <summary>
/// Notifications for a Windows store host that embeds the game; nobody listens on other platforms.
/// Each running game has its own listeners; a host application that subscribes before the game
/// starts is told of every game's notifications.
/// </summary>
public static class EventsForWindows
{
    private static readonly Listeners BeforeAnyGame = new();

    public static event EventHandler? ShowAd { add => Subscribers.ShowAd += value; remove => Subscribers.ShowAd -= value; }
    public static event EventHandler? LoadAd { add => Subscribers.LoadAd += value; remove => Subscribers.LoadAd -= value; }
    public static event EventHandler? SendFeedback { add => Subscribers.SendFeedback += value; remove => Subscribers.SendFeedback -= value; }
    public static event EventHandler? RegisterPush { add => Subscribers.RegisterPush += value; remove => Subscribers.RegisterPush -= value; }

    public static void FireShowAd() => Fire(static l => l.ShowAd);

    public static void FireLoadAd() => Fire(static l => l.LoadAd);

    public static void FireSendFeedback() => Fire(static l => l.SendFeedback);

    public static void FireRegisterPush() => Fire(static l => l.RegisterPush);

    private static Listeners Subscribers => GameHost.Current is { } host ? host.GetOrAddService(static _ => new Listeners()) : BeforeAnyGame;

    private static void Fire(Func<Listeners, EventHandler?> which)
    {
        var game = Subscribers;
        which(game)?.Invoke(null, EventArgs.Empty);
        if (game != BeforeAnyGame) which(BeforeAnyGame)?.Invoke(null, EventArgs.Empty);
    }

    private sealed class Listeners
    {
        public EventHandler? ShowAd;
        public EventHandler? LoadAd;
        public EventHandler? SendFeedback;
        public EventHandler? RegisterPush;
    }
}
