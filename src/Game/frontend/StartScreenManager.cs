using System.Collections;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Localisation;

namespace Oskerfell.Game.Frontend;

/// <summary>Runs the start screen's language chooser and relabels the screen once a newly chosen language has loaded.</summary>
public sealed class StartScreenManager : Component
{
    public const string LanguageNameKeyPrefix = "language_name_";

    public Dropdown? languageDropDown;

    public LocalisedText[] textList = [];

    protected override void OnFirstFrame()
    {
        if (languageDropDown is not null)
        {
            FillLanguageNames();
            languageDropDown.SetValueWithoutNotify(FindLanguageIndex());
            languageDropDown.OnValueChanged.Subscribe(OnLanguagePicked);
        }
        textList = Host.FindComponents<LocalisedText>().ToArray();
    }

    protected override void OnDestroy() => languageDropDown?.OnValueChanged.Clear();

    /// <summary>
    /// The list index of the stored language; a language outside the list shows English. With no
    /// stored language at all (the data was just cleared) the list shows the language still in use.
    /// </summary>
    public int FindLanguageIndex()
    {
        var stored = PlayerPrefsManager.GetLanguage();
        if (stored.Length == 0) return LocalisationManager.instance?.CurrentListIndex ?? 0;
        var index = Array.FindIndex(LocalisationManager.LanguageList, language => language.ToString() == stored);
        return Math.Max(0, index);
    }

    public void OnMyValueChanged(Dropdown dropDown)
    {
        LocalisationManager.instance?.SetLanguageFromList(dropDown.Value);
        StartRoutine(RefreshScreenOnceLanguageLoads());
    }

    public IEnumerator RefreshScreenOnceLanguageLoads()
    {
        while (LocalisationManager.instance is { } manager && !manager.GetIsReady()) yield return null;
        foreach (var text in textList)
            if (!text.IsDestroyed) text.Refresh();
        FillLanguageNames();
    }

    private void OnLanguagePicked(int _)
    {
        if (languageDropDown is not null) OnMyValueChanged(languageDropDown);
    }

    // The entries name each language in the language in use, so they change with it.
    private void FillLanguageNames()
    {
        var manager = LocalisationManager.instance;
        if (languageDropDown is null || manager is null) return;
        languageDropDown.Options.Clear();
        foreach (var language in LocalisationManager.LanguageList)
            languageDropDown.Options.Add(manager.GetLocalisedString(LanguageNameKeyPrefix + language));
        var font = LanguageFont.Current;
        languageDropDown.ItemFont = font;
        if (languageDropDown.CaptionLabel is { } caption) caption.FontPath = font;
    }
}
