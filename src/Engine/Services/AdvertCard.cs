using System.Globalization;
using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;

namespace Oskerfell.Engine.Services;

/// <summary>
/// A short advert drawn over everything as a modal card. Game time stands still while it shows; the
/// skip button (or Escape) closes it once <see cref="SkipAfterSeconds"/> of real time have passed,
/// and it closes by itself after <see cref="LengthSeconds"/>. It survives scene loads, since the
/// advert of a new game opens just before the lane is loaded.
/// </summary>
public sealed class AdvertCard : Component
{
    public const string ObjectName = "Advert";
    public const string SkipButtonName = "Skip";

    private float _shownAt;
    private float _pausedTimeScale = 1;
    private AdvertCardText _text = new("", "", "", "", "");
    private Button? _skip;
    private TextLabel? _skipCaption;
    private int _shownSecondsLeft = -1;

    /// <summary>Real seconds before the advert may be skipped.</summary>
    public float SkipAfterSeconds { get; private set; }

    /// <summary>Real seconds after which the advert closes by itself.</summary>
    public float LengthSeconds { get; private set; }

    /// <summary>The skip button, for a player's pointer and for tests.</summary>
    public Button? SkipButton => _skip;

    /// <summary>Whether the skip button can be pressed yet.</summary>
    public bool CanSkip => SecondsShown >= SkipAfterSeconds;

    /// <summary>Raised once when the card closes, skipped or run out.</summary>
    public event Action? Closed;

    private float SecondsShown => (float)Clock.RealTimeSinceStartup - _shownAt;

    /// <summary>Opens a card on <paramref name="host"/> at once, over whatever scene is showing or about to load.</summary>
    public static AdvertCard Open(GameHost host, AdvertCardText text, AdvertCardStyle style, float skipAfterSeconds, float lengthSeconds)
    {
        var root = host.KeptScene.CreateObject(ObjectName);
        root.Add<Canvas>(c =>
        {
            c.SortOrder = 500;
            c.Modal = true;
        });
        var card = root.Add<AdvertCard>(a =>
        {
            a._text = text;
            a.SkipAfterSeconds = Math.Max(0, skipAfterSeconds);
            a.LengthSeconds = Math.Max(a.SkipAfterSeconds, lengthSeconds);
        });
        card.Build(root, style);
        return card;
    }

    private void Build(SceneObject root, AdvertCardStyle style)
    {
        root.CreateChild("Backdrop").Add<Panel>(p =>
        {
            // Reaches past the page on wide windows so nothing of the game shows at the sides.
            p.Place(-4000, -4000, 9080, 9920);
            p.Roundness = 0;
            p.Color = style.Backdrop;
        });
        var card = root.CreateChild("Card").Add<Panel>(p =>
        {
            p.Place(90, 560, 900, 800);
            p.Color = style.Card;
            p.Roundness = 0.08f;
            p.BorderWidth = 5;
            p.BorderColor = style.Accent;
            p.ShadowOffset = new Vector2(0, 14);
            p.RaycastTarget = false;
        }).SceneObject;
        var tag = card.CreateChild("Tag").Add<Panel>(p =>
        {
            p.Place(40, 40, 220, 64);
            p.Color = style.Accent;
            p.Roundness = 1;
            p.RaycastTarget = false;
        });
        Label(tag.SceneObject, "Label", _text.Tag, 36, style.ButtonText, style.BodyFont).Stretch(12, 4, 12, 4);
        var headline = Label(card, "Headline", _text.Headline, 84, style.Text, style.HeadlineFont);
        headline.Place(50, 150, 800, 220);
        headline.Wrap = true;
        var body = Label(card, "Body", _text.Body, 44, style.Text, style.BodyFont);
        body.Place(60, 390, 780, 200);
        body.Wrap = true;
        _skip = card.CreateChild(SkipButtonName).Add<Button>(b =>
        {
            b.Place(250, 640, 400, 110);
            b.Color = style.Accent;
            b.Roundness = 0.5f;
        });
        _skip.OnClick.Subscribe(Skip);
        _skipCaption = Label(_skip.SceneObject, "Label", "", 48, style.ButtonText, style.BodyFont);
        _skipCaption.Stretch(20, 8, 20, 8);
        root.Get<Canvas>()!.BackAction.Subscribe(Skip);
        ShowCountdown();
    }

    private static TextLabel Label(SceneObject parent, string name, string text, float size, Vector4 color, string font) =>
        parent.CreateChild(name).Add<TextLabel>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Color = color;
            t.FontPath = font;
        });

    protected internal override void OnLoad()
    {
        _shownAt = (float)Clock.RealTimeSinceStartup;
        _pausedTimeScale = Clock.TimeScale;
        Clock.TimeScale = 0;
        ShowCountdown();
    }

    protected internal override void OnFrame()
    {
        if (SecondsShown >= LengthSeconds) Close();
        else ShowCountdown();
    }

    /// <summary>Closes the card if it may be skipped yet; otherwise nothing happens.</summary>
    public void Skip()
    {
        if (CanSkip) Close();
    }

    private void ShowCountdown()
    {
        if (_skip is null || _skipCaption is null) return;
        var left = Math.Max(0, (int)MathF.Ceiling(SkipAfterSeconds - SecondsShown));
        // The caption changes once a second; formatting it every frame would only make garbage.
        if (left == _shownSecondsLeft) return;
        _shownSecondsLeft = left;
        _skip.Interactable = left == 0;
        _skipCaption.Text = left == 0 ? _text.Skip : string.Format(CultureInfo.CurrentCulture, _text.SkipCountdown, left);
    }

    private void Close()
    {
        if (SceneObject.IsDestroyed) return;
        SceneObject.Destroy();
    }

    protected internal override void OnDestroy()
    {
        Clock.TimeScale = _pausedTimeScale;
        Closed?.Invoke();
    }
}
