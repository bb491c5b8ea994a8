using Oskerfell.Backend.Client.Push;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;

namespace Oskerfell.Game.Online;

/// <summary>Shows each notification that arrives while the game runs as a short message across the top of the screen.</summary>
public sealed class PushToast : Component
{
    /// <summary>How long a message stays up, in seconds of real time.</summary>
    public float ShowSeconds = 4f;

    public SceneObject? Card;
    public TextLabel? Message;

    private PushInbox? _inbox;
    private double _hideAt;

    protected override void OnLoad() => SceneObject.KeepAcrossScenes();

    protected override void OnFirstFrame()
    {
        _inbox = Host.GetService<PushInbox>();
        _inbox?.Received.Subscribe(Show);
        Card?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (Card is { ActiveSelf: true } && Clock.RealTimeSinceStartup >= _hideAt) Card.SetActive(false);
    }

    protected override void OnDestroy() => _inbox?.Received.Unsubscribe(Show);

    private void Show(PushNotification notification)
    {
        if (Message is not null) Message.Text = notification.Title.Length == 0 ? notification.Body : notification.Title + "\n" + notification.Body;
        Card?.SetActive(true);
        _hideAt = Clock.RealTimeSinceStartup + ShowSeconds;
    }
}
