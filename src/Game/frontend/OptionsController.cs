using System.Globalization;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Platform;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Localisation;
using Oskerfell.Game.Online;

namespace Oskerfell.Game.Frontend;

/// <summary>
/// Binds the options screen's controls to the stored settings. Every change is stored at once; the
/// graphics quality is put into force when the player leaves the screen.
/// </summary>
public sealed class OptionsController : Component
{
    public const string DefaultBallColour = "Black";
    public const string BallButtonFormat = "btn{0}";
    public const string TickName = "Tick";

    /// <summary>Keys of the quality level names, lowest level first.</summary>
    public static readonly string[] QualityNameKeys =
        ["quality_very_low", "quality_low", "quality_medium", "quality_high", "quality_very_high", "quality_ultra"];

    public LevelManager? _levelManager;
    public ScrollView? _ballScroller;
    public string _ballColour = DefaultBallColour;
    public Toggle? _showInstructions;
    public Toggle? _ZombieSounds;
    public Slider? _QualitySlider;
    public TextLabel? _AppVersion;
    public Toggle? _notifications;
    public string[] qualityNames = [];
    public int currentQualityLvl;

    /// <summary>Shows the name of the level the slider points at.</summary>
    public TextLabel? _QualityName;

    /// <summary>Switches the background music on and off for this run.</summary>
    public Toggle? _music;

    /// <summary>The music volume, 0 to 1.</summary>
    public Slider? _volume;

    /// <summary>The name the player goes by on the leaderboards.</summary>
    public TextField? _displayName;

    /// <summary>The player's country: the first entry lets the computer tell, then the countries by name.</summary>
    public Dropdown? _country;

    private IReadOnlyList<CountryList.Country> _countries = [];

    protected override void OnFirstFrame()
    {
        qualityNames = QualitySettings.Of(Host).Names.ToArray();
        FillCountries();
        if (_QualitySlider is not null)
        {
            _QualitySlider.MinValue = 0;
            _QualitySlider.MaxValue = qualityNames.Length - 1;
        }
        GetOptions();
        ValidateQualitySetting();
        if (_AppVersion is not null) _AppVersion.Text = VersionText();
        if (_music is not null) _music.SetIsOnWithoutNotify(MusicPlayer.instance?.IsMusicPlaying() ?? false);
        _volume?.SetValueWithoutNotify(PlayerPrefsManager.GetMasterVolume());
    }

    /// <summary>The version line of the options and final screens: the localised caption, a colon, a space, the version.</summary>
    public static string VersionText() =>
        string.Format(CultureInfo.InvariantCulture, "{0}: {1}", LanguageFont.Text("version_label"), AppInfo.Version);

    public void SetBallColour(string ballColour)
    {
        _ballColour = ballColour;
        PlayerPrefsManager.SetBallColour(ballColour);
        SetBallTick();
    }

    public void SetShowInstructions(bool newValue) => PlayerPrefsManager.SetShowInstructions(newValue);

    public void SetZombieSounds(bool newvValue) => PlayerPrefsManager.SetZombieSounds(newvValue);

    public void SetNotifications(bool newValue)
    {
        PlayerPrefsManager.SetPushNotifications(newValue);
        GameSparkManager.instance?.CheckNotificationStatus(newValue);
    }

    public void SetQuality()
    {
        if (_QualitySlider is null) return;
        currentQualityLvl = (int)MathF.Truncate(_QualitySlider.Value);
        PlayerPrefsManager.SetQualitySetting(currentQualityLvl);
        ShowQualityName();
    }

    public void SaveAndExitOptions()
    {
        var quality = QualitySettings.Of(Host);
        if (currentQualityLvl != quality.Level) quality.SetLevel(currentQualityLvl);
        _levelManager?.ReturnToMainMenu();
    }

    /// <summary>
    /// Restores the defaults (push notifications stay as they are); the default quality is the
    /// platform's own. The slider and the level that leaving applies follow, so what the screen
    /// shows is what is kept.
    /// </summary>
    public void SetDefaults()
    {
        _ballColour = DefaultBallColour;
        PlayerPrefsManager.SetBallColour(DefaultBallColour);
        PlayerPrefsManager.SetZombieSounds(true);
        PlayerPrefsManager.SetShowInstructions(true);
        PlayerPrefsManager.SetQualitySetting(QualitySettings.Of(Host).DefaultLevel);
        SetBallTick();
        GetOptions();
        ValidateQualitySetting();
    }

    /// <summary>Clears the whole store, then shows the settings as a first run would have them.</summary>
    public void DeleteAllPlayerPrefs()
    {
        PlayerPrefsManager.DeleteAllPlayerPrefs();
        GetOptions();
        ValidateQualitySetting();
        _volume?.SetValueWithoutNotify(PlayerPrefsManager.GetMasterVolume());
    }

    public void SendFCMTestMessage() => GameSparkManager.instance?.SendFCMTestEvent();

    /// <summary>Whether a display name may hold <paramref name="c"/>: printable ASCII and the Latin-1 letters and signs, which every font of the game draws.</summary>
    public static bool IsNameCharacter(char c) => c is (>= ' ' and <= '~') or (>= '\u00A1' and <= '\u00FF' and not '\u00AD');

    /// <summary>Keeps the display name (bound to the name field's end of edit); the service hears of it once signed in.</summary>
    public void SetDisplayName(string displayName)
    {
        var name = AsBoardShows(displayName);
        // The field shows the name as the leaderboards will.
        _displayName?.SetTextWithoutNotify(name);
        if (GameSparkManager.instance is { IsDestroyed: false } manager) manager.SetDisplayName(name);
        else PlayerPrefsManager.SetDisplayName(name);
    }

    /// <summary>A typed name as it is kept: no spaces at either end, and a run of spaces (where signs were left out) closed up to one.</summary>
    public static string AsBoardShows(string typed) => string.Join(' ', typed.Split(' ', StringSplitOptions.RemoveEmptyEntries));

    /// <summary>Keeps the country picked from the list (bound to the country list); entry 0 lets the computer tell.</summary>
    public void SetCountry(int index)
    {
        var code = index > 0 && index <= _countries.Count ? _countries[index - 1].Code : string.Empty;
        if (GameSparkManager.instance is { IsDestroyed: false } manager) manager.ChooseCountry(code);
        else PlayerPrefsManager.SetCountry(code);
    }

    /// <summary>Music on or off for this run (bound to the music toggle).</summary>
    public void SetMusic(bool on) => MusicPlayer.instance?.ToggleMusic(on);

    /// <summary>The music volume (bound to the volume slider); kept as the master volume.</summary>
    public void SetVolume(float volume) => MusicPlayer.instance?.ChangeVolume(volume);

    private void GetOptions()
    {
        _ballColour = PlayerPrefsManager.GetBallColour();
        _showInstructions?.SetIsOnWithoutNotify(PlayerPrefsManager.GetShowInstructions());
        _ZombieSounds?.SetIsOnWithoutNotify(PlayerPrefsManager.GetZombieSounds());
        _notifications?.SetIsOnWithoutNotify(PlayerPrefsManager.GetPushNotifications());
        _displayName?.SetTextWithoutNotify(PlayerPrefsManager.GetDisplayName());
        if (_country is not null)
        {
            var chosen = PlayerPrefsManager.GetCountry();
            var index = 0;
            for (var i = 0; i < _countries.Count; i++)
                if (_countries[i].Code == chosen) index = i + 1;
            _country.SetValueWithoutNotify(index);
        }
        SetBallTick();
    }

    private void FillCountries()
    {
        if (_displayName is not null) _displayName.Placeholder = LanguageFont.Text("options_display_name_placeholder");
        if (_country is null) return;
        _countries = CountryList.Load(Path.Combine(AppPaths.Of(Host).PackagedData, "Data"));
        _country.Options.Clear();
        // Say what the computer tells, so a desktop that tells nothing shows why a country is missing.
        var detected = SystemLocale.Of(Host).Country();
        var automatic = LanguageFont.Text("options_country_automatic");
        var detectedName = _countries.FirstOrDefault(c => c.Code == detected)?.Name;
        _country.Options.Add(detectedName is null ? automatic : string.Format(CultureInfo.InvariantCulture, "{0} ({1})", automatic, detectedName));
        foreach (var country in _countries) _country.Options.Add(country.Name);
    }

    private void ValidateQualitySetting()
    {
        // Until the player has chosen a level the screen shows the one in force, so leaving it changes nothing.
        currentQualityLvl = PlayerPrefsManager.HasQualitySetting() ? PlayerPrefsManager.GetQualitySetting() : QualitySettings.Of(Host).Level;
        var last = qualityNames.Length - 1;
        if (currentQualityLvl > last)
        {
            currentQualityLvl = last;
            PlayerPrefsManager.SetQualitySetting(currentQualityLvl);
        }
        _QualitySlider?.SetValueWithoutNotify(currentQualityLvl);
        ShowQualityName();
    }

    private void SetBallTick()
    {
        if (_ballScroller is null) return;
        var chosen = string.Format(CultureInfo.InvariantCulture, BallButtonFormat, _ballColour);
        foreach (var button in _ballScroller.SceneObject.GetAllInChildren<Button>())
            foreach (var tick in TicksOf(button.SceneObject))
                tick.Enabled = button.Name == chosen;
    }

    private static IEnumerable<Image> TicksOf(SceneObject obj)
    {
        if (obj.Name == TickName && obj.Get<Image>() is { } image) yield return image;
        foreach (var child in obj.Transform.Children)
            foreach (var tick in TicksOf(child.SceneObject))
                yield return tick;
    }

    private void ShowQualityName()
    {
        if (_QualityName is null || qualityNames.Length == 0) return;
        var level = Math.Clamp(currentQualityLvl, 0, qualityNames.Length - 1);
        var manager = LocalisationManager.instance;
        _QualityName.Text = manager is not null && level < QualityNameKeys.Length && qualityNames.Length == QualityNameKeys.Length
            ? manager.GetLocalisedString(QualityNameKeys[level])
            : qualityNames[level];
        _QualityName.FontPath = LanguageFont.Current;
    }
}
