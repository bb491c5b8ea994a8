using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;

namespace Oskerfell.Game.Frontend;

/// <summary>A short message at the foot of the screen that fades away by itself.</summary>
public sealed class StatusToast : Component
{
    /// <summary>Real seconds a message stays.</summary>
    public float ShowSeconds = 4f;

    public SceneObject? Card;
    public TextLabel? Message;

    private double _hideAt = double.NegativeInfinity;

    /// <summary>The message shown now, or null.</summary>
    public string? Showing => Card is { ActiveSelf: true } && Message is not null ? Message.Text : null;

    protected override void OnLoad() => Card?.SetActive(false);

    public void Show(string text)
    {
        if (Card is null || Message is null) return;
        Message.Text = text;
        Message.FontPath = LanguageFont.Current;
        Card.SetActive(true);
        _hideAt = Clock.RealTimeSinceStartup + ShowSeconds;
    }

    protected override void OnFrame()
    {
        if (Card is { ActiveSelf: true } && Clock.RealTimeSinceStartup >= _hideAt) Card.SetActive(false);
    }
}
