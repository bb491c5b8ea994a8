using System.Globalization;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Online;

namespace Oskerfell.Game.Frontend;

/// <summary>
/// Says why the name the player typed is not the name they get: the field is full, characters the
/// leaderboard cannot show were left out, or the game service refused the name.
/// </summary>
public sealed class NameFieldNotice : Component
{
    public TextField? Field;

    public StatusToast? Toast;

    private GameSparkManager? _manager;

    protected override void OnLoad() => Field?.OnRefused.Subscribe(SayWhy);

    protected override void OnFirstFrame()
    {
        _manager = GameSparkManager.instance;
        if (_manager is not null) _manager.DisplayNameRefused += SayRefused;
    }

    protected override void OnDestroy()
    {
        if (_manager is not null) _manager.DisplayNameRefused -= SayRefused;
    }

    private void SayWhy(TextRefusal refusal)
    {
        var full = refusal.Full ? Format("name_too_long", GameSparkManager.MaxDisplayNameLength) : null;
        var leftOut = refusal.NotAccepted > 0 ? Format("name_left_out", refusal.NotAccepted) : null;
        Toast?.Show(full is not null && leftOut is not null ? full + " " + leftOut : full ?? leftOut!);
    }

    private void SayRefused(string shownAs)
    {
        // The field goes back to the name that was kept, unless the player is already typing another.
        if (Field is { IsEditing: false }) Field.SetTextWithoutNotify(PlayerPrefsManager.GetDisplayName());
        Toast?.Show(Format("name_refused", shownAs));
    }

    private static string Format(string key, object value) => string.Format(CultureInfo.CurrentCulture, LanguageFont.Text(key), value);
}
