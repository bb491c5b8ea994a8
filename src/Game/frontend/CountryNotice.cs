using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;

namespace Oskerfell.Game.Frontend;

/// <summary>
/// Says, when the player picks a country, what the pick does: their best moves to that country's
/// board, and the service takes a new country only once a day (a second pick the same day keeps
/// them where they were, so they should know before they try).
/// </summary>
public sealed class CountryNotice : Component
{
    public Dropdown? Chooser;

    public StatusToast? Toast;

    protected override void OnLoad() => Chooser?.OnValueChanged.Subscribe(_ => Toast?.Show(LanguageFont.Text("country_once_a_day")));
}
