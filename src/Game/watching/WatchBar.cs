using System.Globalization;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;

namespace Oskerfell.Game.Watching;

/// <summary>
/// The watched game's name line and its controls: pause, speed, next bowl and back. Their words
/// follow the state of the watch and the language, and are written only when either changes.
/// </summary>
public sealed class WatchBar : Component
{
    public GameWatch? Watch;
    public TextLabel? Title;
    public TextLabel? PauseCaption;
    public TextLabel? SpeedCaption;
    public TextLabel? NextCaption;
    public TextLabel? BackCaption;
    public Button? NextButton;

    private (bool Paused, int Speed, bool Over, string Font, string Language) _shown;

    protected override void OnFrame()
    {
        if (Watch is null || Watch.IsDestroyed) return;
        // The language's own text for a key that is always there tells when the language file is in.
        (bool Paused, int Speed, bool Over, string Font, string Language) state =
            (Watch.IsPaused, Watch.Speed, Watch.IsOver, LanguageFont.Current, LanguageFont.Text("watch_back"));
        if (state == _shown) return;
        _shown = state;
        Write(Title, string.Format(CultureInfo.CurrentCulture, LanguageFont.Text("watch_title"), Watch.PlayerName));
        Write(PauseCaption, LanguageFont.Text(state.Paused ? "watch_resume" : "watch_pause"));
        Write(SpeedCaption, string.Format(CultureInfo.CurrentCulture, LanguageFont.Text("watch_speed"), state.Speed));
        Write(NextCaption, LanguageFont.Text("watch_next_bowl"));
        Write(BackCaption, LanguageFont.Text("watch_back"));
        if (NextButton is not null) NextButton.Interactable = !state.Over;
    }

    private static void Write(TextLabel? label, string text)
    {
        if (label is null) return;
        label.Text = text;
        label.FontPath = LanguageFont.Current;
    }
}
