using Oskerfell.Engine.Platform;
using Oskerfell.Game.Frontend;

namespace Oskerfell.Game.Tests.Frontend;

public class PlayerPrefsManagerTests : IsolatedGameState
{
    private readonly string _folder = Directory.CreateTempSubdirectory("oskerfell-prefs-").FullName;

    public PlayerPrefsManagerTests()
    {
        Host.SetService(new PreferenceStore(SettingsFile));
    }

    private string SettingsFile => Path.Combine(_folder, "preferences.json");

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_first_run_reads_every_default()
    {
        AssertFirstRun();
        Assert.False(File.Exists(SettingsFile));
    }

    [Theory]
    [InlineData(null, 301, null, null)]
    [InlineData(null, -1, null, null)]
    [InlineData(null, 300, 300, 300)]
    [InlineData(299, 300, 300, 300)]
    [InlineData(150, 0, 0, 150)]
    [InlineData(null, 0, 0, null)]
    [InlineData(150, 120, 120, 150)]
    [InlineData(120, 120, 120, 120)]
    [InlineData(100, 120, 120, 120)]
    [InlineData(150, 301, null, 150)]
    public void The_last_score_is_kept_in_range_and_raises_a_lower_best(int? bestBefore, int score, int? lastAfter, int? bestAfter)
    {
        if (bestBefore is int best) PlayerPrefsManager.SetHighScore(best);

        PlayerPrefsManager.SetLastScore(score);

        Assert.Equal(lastAfter, Stored(PlayerPrefsManager.LAST_SCORE_KEY));
        Assert.Equal(bestAfter, Stored(PlayerPrefsManager.HIGH_SCORE_KEY));
    }

    [Theory]
    [InlineData(301)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_best_score_out_of_range_is_dropped(int score)
    {
        PlayerPrefsManager.SetHighScore(200);
        PlayerPrefsManager.SetHighScore(score);

        Assert.Equal(200, PlayerPrefsManager.GetHighScore());
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.01f, 0.85f)]
    [InlineData(-0.01f, 0.85f)]
    [InlineData(float.NaN, 0.85f)]
    [InlineData(float.PositiveInfinity, 0.85f)]
    public void The_volume_is_stored_only_from_zero_to_one(float volume, float readBack)
    {
        PlayerPrefsManager.SetMasterVolume(volume);

        Assert.Equal(readBack, PlayerPrefsManager.GetMasterVolume());
    }

    [Theory]
    [InlineData(PlayerPrefsManager.SHOW_INSTRUCTIONS, 1, true)]
    [InlineData(PlayerPrefsManager.SHOW_INSTRUCTIONS, 0, false)]
    [InlineData(PlayerPrefsManager.SHOW_INSTRUCTIONS, 2, false)]
    [InlineData(PlayerPrefsManager.ZOMBIE_SOUNDS, 2, false)]
    [InlineData(PlayerPrefsManager.ZOMBIE_SOUNDS, -1, false)]
    [InlineData(PlayerPrefsManager.ZOMBIE_SOUNDS, 1, true)]
    [InlineData(PlayerPrefsManager.PUSH_NOTIFICATION, 2, false)]
    [InlineData(PlayerPrefsManager.PUSH_NOTIFICATION, 1, true)]
    public void Only_a_stored_one_reads_as_on(string key, int stored, bool on)
    {
        PreferenceStore.Of(Host).SetInt(key, stored);

        Assert.Equal(on, ReadFlag(key));
    }

    [Theory]
    [InlineData(PlayerPrefsManager.SHOW_INSTRUCTIONS)]
    [InlineData(PlayerPrefsManager.ZOMBIE_SOUNDS)]
    [InlineData(PlayerPrefsManager.PUSH_NOTIFICATION)]
    public void A_flag_is_stored_as_one_or_zero(string key)
    {
        WriteFlag(key, false);
        Assert.Equal(0, Stored(key));
        Assert.False(ReadFlag(key));

        WriteFlag(key, true);
        Assert.Equal(1, Stored(key));
        Assert.True(ReadFlag(key));
    }

    [Fact]
    public void A_push_token_is_written_only_when_it_changes()
    {
        PlayerPrefsManager.SetPushToken("");
        Assert.False(PreferenceStore.Of(Host).HasKey(PlayerPrefsManager.FIREBASE_TOKEN));

        PlayerPrefsManager.SetPushToken("token-A");
        var writes = PreferenceStore.Of(Host).WriteCount;
        PlayerPrefsManager.SetPushToken("token-A");
        Assert.Equal(writes, PreferenceStore.Of(Host).WriteCount);

        PlayerPrefsManager.SetPushToken("TOKEN-A");
        Assert.Equal("TOKEN-A", PlayerPrefsManager.GetPushToken());
        PlayerPrefsManager.SetPushToken("");
        Assert.Equal("", PlayerPrefsManager.GetPushToken());
    }

    [Fact]
    public void What_was_stored_is_read_back_after_a_restart()
    {
        WriteEverySetting();

        Host.SetService(new PreferenceStore(SettingsFile));

        AssertEverySettingWritten();
    }

    [Fact]
    public void Deleting_everything_brings_back_a_first_run_and_drops_other_keys_too()
    {
        WriteEverySetting();
        PreferenceStore.Of(Host).SetString("someone_else", "x");

        PlayerPrefsManager.DeleteAllPlayerPrefs();
        Host.SetService(new PreferenceStore(SettingsFile));

        Assert.False(PreferenceStore.Of(Host).HasKey("someone_else"));
        AssertFirstRun();
    }

    public static TheoryData<string, string?> DamagedSettings => new()
    {
        { "cut short", "{\"high_Score\": {\"type\": \"int\", \"value\": 2" },
        { "a repeated key", "{\"high_Score\": {\"type\": \"int\", \"value\": 2}, \"high_Score\": {\"type\": \"int\", \"value\": 3}}" },
        { "a value of the wrong type", "{\"high_Score\": {\"type\": \"int\", \"value\": \"lots\"}}" },
        { "a lone surrogate", "{\"Firebase_Token\": {\"type\": \"string\", \"value\": \"\\ud800\"}}" },
        { "too deep", new string('[', 100_000) },
        { "300 MB", null },
    };

    [Theory]
    [MemberData(nameof(DamagedSettings))]
    public void A_damaged_settings_file_reads_as_a_first_run_and_is_kept_aside(string damage, string? damaged)
    {
        WriteEverySetting();
        if (damaged is null)
        {
            // Sparse: the size is real to every reader, the disk holds nothing.
            using var huge = File.Open(SettingsFile, FileMode.Create);
            huge.SetLength(300L * 1024 * 1024);
        }
        else
        {
            File.WriteAllText(SettingsFile, damaged);
        }

        Host.SetService(new PreferenceStore(SettingsFile));

        AssertFirstRun();
        var aside = Assert.Single(Directory.GetFiles(_folder, "preferences.json.damaged-*"));
        if (damaged is not null) Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(Logged, e => e.Condition.Contains("kept aside", StringComparison.Ordinal));
        PlayerPrefsManager.SetLastScore(42);
        Assert.True(new PreferenceStore(SettingsFile).GetInt(PlayerPrefsManager.LAST_SCORE_KEY) == 42, damage);
    }

    private static void AssertFirstRun()
    {
        Assert.Equal(0, PlayerPrefsManager.GetHighScore());
        Assert.Equal(0, PlayerPrefsManager.GetLastScore());
        Assert.Equal("Black", PlayerPrefsManager.GetBallColour());
        Assert.True(PlayerPrefsManager.GetShowInstructions());
        Assert.True(PlayerPrefsManager.GetZombieSounds());
        Assert.True(PlayerPrefsManager.GetPushNotifications());
        Assert.Equal(0, PlayerPrefsManager.GetQualitySetting());
        Assert.Equal(0.85f, PlayerPrefsManager.GetMasterVolume());
        Assert.Equal("", PlayerPrefsManager.GetPushToken());
        Assert.Equal("", PlayerPrefsManager.GetGameSparkPushRegID());
        Assert.Equal("", PlayerPrefsManager.GetLanguage());
    }

    private static void WriteEverySetting()
    {
        PlayerPrefsManager.SetMasterVolume(0.3f);
        PlayerPrefsManager.SetLastScore(187);
        PlayerPrefsManager.SetLastScore(95);
        PlayerPrefsManager.SetBallColour("Green");
        PlayerPrefsManager.SetShowInstructions(false);
        PlayerPrefsManager.SetZombieSounds(false);
        PlayerPrefsManager.SetQualitySetting(3);
        PlayerPrefsManager.SetPushToken("token-1");
        PlayerPrefsManager.SetGameSparkPushRegID("reg-7");
        PlayerPrefsManager.SetPushNotifications(false);
        PlayerPrefsManager.SetLanguage("ChineseSimplified");
    }

    private static void AssertEverySettingWritten()
    {
        Assert.Equal(0.3f, PlayerPrefsManager.GetMasterVolume());
        Assert.Equal(187, PlayerPrefsManager.GetHighScore());
        Assert.Equal(95, PlayerPrefsManager.GetLastScore());
        Assert.Equal("Green", PlayerPrefsManager.GetBallColour());
        Assert.False(PlayerPrefsManager.GetShowInstructions());
        Assert.False(PlayerPrefsManager.GetZombieSounds());
        Assert.Equal(3, PlayerPrefsManager.GetQualitySetting());
        Assert.Equal("token-1", PlayerPrefsManager.GetPushToken());
        Assert.Equal("reg-7", PlayerPrefsManager.GetGameSparkPushRegID());
        Assert.False(PlayerPrefsManager.GetPushNotifications());
        Assert.Equal("ChineseSimplified", PlayerPrefsManager.GetLanguage());
    }

    private int? Stored(string key) =>
        PreferenceStore.Of(Host).HasKey(key) ? PreferenceStore.Of(Host).GetInt(key) : null;

    private static bool ReadFlag(string key) => key switch
    {
        PlayerPrefsManager.SHOW_INSTRUCTIONS => PlayerPrefsManager.GetShowInstructions(),
        PlayerPrefsManager.ZOMBIE_SOUNDS => PlayerPrefsManager.GetZombieSounds(),
        _ => PlayerPrefsManager.GetPushNotifications(),
    };

    private static void WriteFlag(string key, bool on)
    {
        switch (key)
        {
            case PlayerPrefsManager.SHOW_INSTRUCTIONS: PlayerPrefsManager.SetShowInstructions(on); break;
            case PlayerPrefsManager.ZOMBIE_SOUNDS: PlayerPrefsManager.SetZombieSounds(on); break;
            default: PlayerPrefsManager.SetPushNotifications(on); break;
        }
    }
}
