/*
 * Runs LocalisationManager in a test host and checks language choice, storage, fonts and recovery
 * from bad files. StartOnDevice sets the device language, adds the manager and a label, and ticks
 * once, after which tests read the label, the stored preference and the recorded events. A
 * preference that should count as stored earlier must be set before StartOnDevice is called.
 */
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Platform;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Localisation;

namespace Oskerfell.Game.Tests.Localisation;

public class LocalisationManagerTests : IsolatedGameState
{
    private (LocalisationManager Manager, TextLabel Label) StartOnDevice(SystemLanguage device, string key = "start_play")
    {
        // Set before the manager exists, so that its first look at the device already finds this
        // language.
        World.Language = device;
        var manager = Host.CreateObject("Localisation").Add<LocalisationManager>();
        var label = Host.CreateObject("Label");
        var text = label.Add<TextLabel>();
        // The key is set in the callback passed to Add, and the tick below then lets the label
        // take its text.
        label.Add<LocalisedText>(l => l.key = key);
        Host.Tick(0);
        return (manager, text);
    }

    /// <summary>
    /// Russian keeps its own name in storage although its texts come from the English file, and it
    /// uses the Noto font, not the one for English. Japanese shares that font path and differs by
    /// variant.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Portuguese, "Portuguese", "Fonts/NotoSansUI-Bold", "")]
    [InlineData(SystemLanguage.Russian, "Russian", "Fonts/NotoSansUI-Bold", "")]
    [InlineData(SystemLanguage.English, "English", "Fonts/punk kid", "")]
    [InlineData(SystemLanguage.Japanese, "Japanese", "Fonts/NotoSansUI-Bold", "ja")]
    public void A_first_run_takes_the_device_language_and_stores_its_name(SystemLanguage device, string stored, string font, string variant)
    {
        var (manager, label) = StartOnDevice(device);
        Assert.True(manager.GetIsReady());
        Assert.Equal(stored, PlayerPrefsManager.GetLanguage());
        Assert.Equal(font, label.FontPath);
        Assert.Equal(variant, FontSettings.Of(Host).Variant);
        Assert.NotEqual("LocalisedTextNotFound", label.Text);
        Assert.Contains(Recorded.Events, e => e.Name == "LangaugeLoaded" && (string)e.Data!["Language"]! == stored);
    }

    /// <summary>
    /// Indonesian uses the Malay file. Traditional Chinese doesn't share the Simplified file but
    /// gets English, as Russian does.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Indonesian, "localText_ms.json")]
    [InlineData(SystemLanguage.ChineseSimplified, "localText_zh.json")]
    [InlineData(SystemLanguage.ChineseTraditional, "localText_en.json")]
    [InlineData(SystemLanguage.Russian, "localText_en.json")]
    public void Languages_map_to_their_files(SystemLanguage language, string file) =>
        Assert.Equal(file, LocalisationManager.FileNameOf(language));

    /// <summary>
    /// Indexes 10 and -1 both end in English instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(3, "ChineseSimplified")]
    [InlineData(2, "Korean")]
    [InlineData(10, "English")]
    [InlineData(-1, "English")]
    public void Choosing_from_the_list_stores_the_language_and_reloads(int index, string stored)
    {
        var (manager, _) = StartOnDevice(SystemLanguage.English);
        manager.SetLanguageFromList(index);
        Assert.Equal(stored, PlayerPrefsManager.GetLanguage());
        Assert.True(manager.GetIsReady());
        Assert.Equal(stored, manager.GetCurrentLanguage().ToString());
    }

    [Fact]
    public void Missing_keys_a_second_manager_and_an_unknown_stored_language_are_handled()
    {
        // Stored before the start, so the manager meets a name it can't match. It settles on
        // English, not on the device's German, and overwrites the stored name.
        PlayerPrefsManager.SetLanguage("Klingon");
        var (manager, _) = StartOnDevice(SystemLanguage.German);
        Assert.Equal(SystemLanguage.English, manager.GetCurrentLanguage());
        Assert.Equal("English", PlayerPrefsManager.GetLanguage());
        Assert.Equal("LocalisedTextNotFound", manager.GetLocalisedString("no_such_key"));

        var second = Host.CreateObject("Localisation2").Add<LocalisationManager>();
        // Only the extra component is destroyed, already by the time Add returns. Its scene object
        // lives on, and the first manager stays the shared instance.
        Assert.True(second.IsDestroyed);
        Assert.False(second.SceneObject.IsDestroyed);
        Assert.Same(manager, LocalisationManager.instance);
    }

    [Fact]
    public void A_missing_file_reports_and_a_damaged_file_falls_back_to_english()
    {
        var (manager, _) = StartOnDevice(SystemLanguage.French);
        // The new GUID makes a path that won't exist.
        manager.LoadLanguageFile(Path.Combine(Path.GetTempPath(), $"missing-{Guid.NewGuid():N}.json"));
        Assert.True(manager.GetIsReady());
        // A missing file leaves no texts to look up, not even English ones, yet the manager still
        // counts as ready. The damaged files below do bring English back.
        Assert.Equal("LocalisedTextNotFound", manager.GetLocalisedString("start_play"));
        Assert.Contains(Recorded.Events, e => e.Name == "LocalisationFailedToFindFile" && (string)e.Data!["Language"]! == "French");

        // Broken JSON, a lone surrogate, and a file far too large to be a language file.
        foreach (var damage in new[] { "{\"items\": [ {\"key\": ", "{\"items\": [ {\"key\": \"start_play\", \"value\": \"\\udc00\"} ]}", null })
        {
            var damaged = Path.Combine(Path.GetTempPath(), $"damaged-{Guid.NewGuid():N}.json");
            // The block closes the file before the manager opens it, so the content is complete
            // and the handle is free.
            using (var file = File.Open(damaged, FileMode.Create))
            {
                // SetLength gives the file its 300 MB size without the test having to build that
                // much data.
                if (damage is null) file.SetLength(300L * 1024 * 1024);
                else file.Write(System.Text.Encoding.UTF8.GetBytes(damage));
            }

            try
            {
                manager.LoadLanguageFile(damaged);
            }
            finally
            {
                // Deleted even when loading throws, so that a failing run doesn't leave a huge
                // file behind.
                File.Delete(damaged);
            }
            Assert.True(manager.GetIsReady());
            // "Play" is the English text. In the first pass the table had just lost this key, so
            // English must have been loaded anew.
            Assert.Equal("Play", manager.GetLocalisedString("start_play"));
        }
    }
}
