using Oskerfell.Engine.Core;
using Oskerfell.Engine.Platform;

namespace Oskerfell.Game.Frontend;

/// <summary>
/// The one gateway to the player's stored settings and scores. Every read and write goes straight to
/// the current preference store, so nothing here can go stale; a missing key reads as its default
/// and an out-of-range score or volume is dropped without a word.
/// </summary>
public static class PlayerPrefsManager
{
    public const string MASTER_VOLUME_KEY = "master_Volume";
    public const string HIGH_SCORE_KEY = "high_Score";
    public const string LAST_SCORE_KEY = "last_Score";
    public const string BALL_COLOUR = "ball_Colour";
    public const string SHOW_INSTRUCTIONS = "show_instructios";
    public const string ZOMBIE_SOUNDS = "Zombie_Sounds";
    public const string QUALITY_SETTING = "Quality_Setting";
    public const string FIREBASE_TOKEN = "Firebase_Token";
    public const string GAMESPARK_REGID = "Gamespark_RegID";
    public const string PUSH_NOTIFICATION = "Push_Notification";
    public const string LANGUAGE = "Language";
    public const string SHOW_AIM_GUIDE = "show_aim_guide";
    public const string QUICK_LANE = "quick_lane";
    public const string INSTANT_REPLAY = "instant_replay";
    public const string COUNTRY = "Country";
    public const string DISPLAY_NAME = "Display_Name";

    private const float DefaultMasterVolume = 0.85f;
    private const string DefaultBallColour = "Black";

    /// <summary>The best total a game of ten-pin bowling can reach.</summary>
    private const int PerfectGame = 300;

    // Outside any game (nothing of the game's runs there) settings live in memory only.
    private static readonly PreferenceStore WithoutGame = new(null);

    /// <summary>The running game's store (see <see cref="GameHost.Current"/>).</summary>
    private static PreferenceStore Store => GameHost.Current is { } host ? PreferenceStore.Of(host) : WithoutGame;

    /// <summary>Stores a volume from 0 to 1; anything else, not-a-number included, is ignored.</summary>
    public static void SetMasterVolume(float volume)
    {
        if (volume >= 0f && volume <= 1f) Store.SetFloat(MASTER_VOLUME_KEY, volume);
    }

    public static float GetMasterVolume() => Store.GetFloat(MASTER_VOLUME_KEY, DefaultMasterVolume);

    public static void SetHighScore(int score)
    {
        if (IsGameTotal(score)) Store.SetInt(HIGH_SCORE_KEY, score);
    }

    public static int GetHighScore() => Store.GetInt(HIGH_SCORE_KEY, 0);

    /// <summary>Stores the total of the latest game and raises the best score when this one beats it; the only way the best score ever rises.</summary>
    public static void SetLastScore(int score)
    {
        if (!IsGameTotal(score)) return;
        Store.SetInt(LAST_SCORE_KEY, score);
        if (GetHighScore() < score) SetHighScore(score);
    }

    public static int GetLastScore() => Store.GetInt(LAST_SCORE_KEY, 0);

    public static void SetBallColour(string ballColour) => Store.SetString(BALL_COLOUR, ballColour);

    public static string GetBallColour() => Store.GetString(BALL_COLOUR, DefaultBallColour);

    public static bool GetShowInstructions() => GetFlag(SHOW_INSTRUCTIONS);

    public static void SetShowInstructions(bool showInst) => SetFlag(SHOW_INSTRUCTIONS, showInst);

    /// <summary>Whether the lane draws the aim guide while the player drags; on until switched off.</summary>
    public static bool GetShowAimGuide() => GetFlag(SHOW_AIM_GUIDE);

    public static void SetShowAimGuide(bool show) => SetFlag(SHOW_AIM_GUIDE, show);

    /// <summary>Whether the lane's machine and count run at the quick pace (on unless switched off).</summary>
    public static bool GetQuickLane() => GetFlag(QUICK_LANE);

    public static void SetQuickLane(bool quick) => SetFlag(QUICK_LANE, quick);

    /// <summary>Whether a strike is shown again in slow motion from the pin deck (on unless switched off).</summary>
    public static bool GetInstantReplay() => GetFlag(INSTANT_REPLAY);

    public static void SetInstantReplay(bool show) => SetFlag(INSTANT_REPLAY, show);

    public static bool GetZombieSounds() => GetFlag(ZOMBIE_SOUNDS);

    public static void SetZombieSounds(bool zombieSounds) => SetFlag(ZOMBIE_SOUNDS, zombieSounds);

    public static int GetQualitySetting() => Store.GetInt(QUALITY_SETTING, 0);

    public static void SetQualitySetting(int setting) => Store.SetInt(QUALITY_SETTING, setting);

    /// <summary>Whether the player has ever chosen a quality level (so the platform's own default should give way to it).</summary>
    public static bool HasQualitySetting() => Store.HasKey(QUALITY_SETTING);

    /// <summary>Remembers the device's push token, writing only when it changed.</summary>
    public static void SetPushToken(string firebaseToken)
    {
        if (!string.Equals(GetPushToken(), firebaseToken, StringComparison.Ordinal)) Store.SetString(FIREBASE_TOKEN, firebaseToken);
    }

    public static string GetPushToken() => Store.GetString(FIREBASE_TOKEN, string.Empty);

    /// <summary>Stores the backend's registration id for the push token; the empty string forgets the registration.</summary>
    public static void SetGameSparkPushRegID(string pushRegID) => Store.SetString(GAMESPARK_REGID, pushRegID);

    public static string GetGameSparkPushRegID() => Store.GetString(GAMESPARK_REGID, string.Empty);

    public static bool GetPushNotifications() => GetFlag(PUSH_NOTIFICATION);

    public static void SetPushNotifications(bool pushNotification) => SetFlag(PUSH_NOTIFICATION, pushNotification);

    /// <summary>Clears every stored key of the game, not only the ones named here.</summary>
    public static void DeleteAllPlayerPrefs() => Store.DeleteAll();

    public static string GetLanguage() => Store.GetString(LANGUAGE, string.Empty);

    public static void SetLanguage(string language) => Store.SetString(LANGUAGE, language);

    /// <summary>The country the player chose on the options screen (two letters), or empty to let the computer tell.</summary>
    public static string GetCountry() => Store.GetString(COUNTRY, string.Empty);

    public static void SetCountry(string country) => Store.SetString(COUNTRY, country);

    /// <summary>The name the player goes by on the leaderboards, or empty for none chosen.</summary>
    public static string GetDisplayName() => Store.GetString(DISPLAY_NAME, string.Empty);

    public static void SetDisplayName(string displayName) => Store.SetString(DISPLAY_NAME, displayName);

    private static bool IsGameTotal(int score) => score >= 0 && score <= PerfectGame;

    // A first run has no key yet and must behave as "on"; only a stored 1 counts as on after that.
    private static bool GetFlag(string key) => Store.GetInt(key, 1) == 1;

    private static void SetFlag(string key, bool value) => Store.SetInt(key, value ? 1 : 0);
}
