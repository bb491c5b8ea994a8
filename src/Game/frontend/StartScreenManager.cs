using System.Collections;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Platform;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Localisation;

namespace Oskerfell.Game.Frontend;

/// <summary>Runs the start screen's language chooser and relabels the screen once a newly chosen language has loaded.</summary>
public sealed class StartScreenManager : Component
{
    public Dropdown? languageDropDown;

    public LocalisedText[] textList = [];

    protected override void OnFirstFrame()
    {
        if (languageDropDown is not null)
        {
            FillLanguageNames();
            languageDropDown.SetValueWithoutNotify(FindLanguageIndex());
            FollowChosenFont();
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
        if (languageDropDown is null) return;
        FollowChosenFont();
        OnMyValueChanged(languageDropDown);
    }

    // Each entry names its language in that language, in a font that draws it; the screen's font
    // changes with the language in use, so the list is filled again then.
    private void FillLanguageNames()
    {
        if (languageDropDown is null || LocalisationManager.instance is null) return;
        var data = Path.Combine(AppPaths.Of(Host).PackagedData, "Data");
        var languages = LocalisationManager.LanguageList;
        languageDropDown.Options.Clear();
        foreach (var language in languages) languageDropDown.Options.Add(LanguageNames.OwnName(data, language));
        var font = LanguageFont.Current;
        languageDropDown.ItemFont = font;
        languageDropDown.ItemFontOf = index => LanguageNames.FontFor(languages[index], font);
        FollowChosenFont();
    }

    /// <summary>The box shows the chosen language's own name, so it takes that entry's font.</summary>
    private void FollowChosenFont()
    {
        if (languageDropDown?.CaptionLabel is not { } caption) return;
        var languages = LocalisationManager.LanguageList;
        caption.FontPath = LanguageNames.FontFor(languages[Math.Clamp(languageDropDown.Value, 0, languages.Length - 1)], LanguageFont.Current);
    }
}
