/*
 * Walks through the menus once per language and looks for text that does not fit or has no
 * translation. CheckShownLabels is called after each change of what is on screen and adds its
 * findings to a shared list, which is judged at the end so that one run reports all the faults of
 * a language. The language must be stored before the first scene opens.
 */
using Oskerfell.Engine.Services;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Localisation;
using Oskerfell.Game.Scenes;

namespace Oskerfell.Game.Tests.Frontend;

/// <summary>Every text of the menus, in every language of the list, laid out with the shipped fonts' own metrics.</summary>
public class LabelFitTests : ScreenFixture
{
    public static TheoryData<string> Languages() => new(LocalisationManager.LanguageList.Select(l => l.ToString()));

    /// <summary>
    /// Holds both overflowing labels and missing texts, with the place where each was seen.
    /// </summary>
    private readonly List<string> _overflows = new();
    /// <summary>
    /// Proves that labels were really looked at; without it, an empty screen would pass.
    /// </summary>
    private int _checked;

    private void CheckShownLabels(string where)
    {
        foreach (var label in TextOverflow.Find(Host, Fonts)) _overflows.Add($"{where}/{label.Name}: \"{label.Text}\"");
        foreach (var label in Host.FindComponents<TextLabel>())
        {
            if (!label.IsActiveAndEnabled || label.Text.Length == 0) continue;
            _checked++;
            // The marker for a missing text may well fit its box, so the overflow search alone
            // would not find it.
            if (label.Text == "LocalisedTextNotFound") _overflows.Add($"{where}/{label.Name}: no text for its key");
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void No_label_of_any_menu_overflows_its_box(string language)
    {
        PlayerPrefsManager.SetLanguage(language);
        // The highest score in bowling, so the final screen is measured with three digits.
        PlayerPrefsManager.SetLastScore(300);

        Open(SplashScene.Name);
        CheckShownLabels(SplashScene.Name);

        Open(StartScene.Name);
        CheckShownLabels(StartScene.Name);
        var chooser = Find<Dropdown>(StartScene.LanguageChooser);
        chooser.Open();
        Tick(2);
        CheckShownLabels(StartScene.Name + " languages");
        chooser.Close();
        var toast = Host.FindComponent<StatusToast>()!;
        foreach (var key in new[] { "error_link_failed", "error_share_failed", "error_generic", "error_no_connection", "error_sign_in_failed" })
        {
            toast.Show(LanguageFont.Text(key));
            CheckShownLabels(StartScene.Name + " toast");
        }

        Open(OptionsScene.Name);
        CheckShownLabels(OptionsScene.Name);
        var quality = Find<Slider>("Quality");
        // Runs up to and including MaxValue, as the name of each level has a different width.
        for (var level = 0; level <= quality.MaxValue; level++)
        {
            quality.Value = level;
            CheckShownLabels(OptionsScene.Name + " quality " + level);
        }

        Open(FinishScene.Name);
        CheckShownLabels(FinishScene.Name);
        Click(FinishScene.ShowLeaderboardButton);
        Tick(40);
        CheckShownLabels(FinishScene.Name + " leaderboard");

        new InGameAdverts(Host, GameAdverts.Text, GameAdverts.Style, 1).Show();
        Tick(2);
        CheckShownLabels("advert");

        Assert.Empty(_overflows);
        Assert.True(_checked > 200, $"only {_checked} labels were laid out");
    }
}
