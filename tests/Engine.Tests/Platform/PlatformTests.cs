using System.Globalization;
using System.Text.Json;
using Oskerfell.Engine.Log;
using Oskerfell.Engine.Platform;
using Oskerfell.Engine.Services;
using Oskerfell.Tests.Shared;

namespace Oskerfell.Engine.Tests.Platform;

public sealed class PlatformTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"oskerfell-platform-{Guid.NewGuid():N}");
    private readonly TestWorld _world = new();

    public PlatformTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        _world.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Chinese is told apart by region or script, so zh-CN and zh-Hans agree while zh-TW differs.
    /// An unlisted language such as sw gives Unknown, not a default language.
    /// </summary>
    [Theory]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("id-ID", SystemLanguage.Indonesian)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("hr-HR", SystemLanguage.SerboCroatian)]
    [InlineData("ja-JP", SystemLanguage.Japanese)]
    [InlineData("sw-KE", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.English)]
    public void System_cultures_map_to_the_game_languages(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguageDetector.FromCulture(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void Settings_survive_a_restart_and_a_damaged_file_is_read_as_empty_and_kept_aside()
    {
        var path = Path.Combine(_folder, "preferences.json");
        var store = new PreferenceStore(path);
        store.SetInt("high_Score", 187);
        store.SetFloat("master_Volume", 0.5f);
        store.SetString("Language", "日本語 \"quoted\"");

        // No save call comes before this, so each Set must already have reached the file that the
        // second store reads.
        var reopened = new PreferenceStore(path);
        Assert.Equal((187, 0.5f, "日本語 \"quoted\""), (reopened.GetInt("high_Score"), reopened.GetFloat("master_Volume"), reopened.GetString("Language")));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));

        // The text stops in the middle of a property name, as after an interrupted write, so it
        // cannot be parsed.
        File.WriteAllText(path, "{\"high_Score\": {\"type\": \"int\", \"val");
        var damaged = new PreferenceStore(path);
        Assert.False(damaged.HasKey("high_Score"));
        // The set-aside copy has a varying suffix, so it is found by pattern; Single also fails if
        // there is more than one.
        var aside = Assert.Single(Directory.GetFiles(_folder, "preferences.json.damaged-*"));
        Assert.StartsWith("{\"high_Score\"", File.ReadAllText(aside));
    }

    [Fact]
    public void A_store_that_cannot_write_keeps_its_values_and_reports_it()
    {
        // A file where the settings folder should be makes every write fail, as a full disk would.
        var blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var warnings = new List<string>();
        _world.Logger.MessageLogged += (condition, _, type) =>
        {
            if (type == LogType.Warning) warnings.Add(condition);
        };
        var store = new PreferenceStore(Path.Combine(blocker, "preferences.json"));
        store.SetInt("last_Score", 120);
        store.SetInt("high_Score", 150);
        Assert.Equal((120, 150), (store.GetInt("last_Score"), store.GetInt("high_Score")));
        Assert.Equal(0, store.WriteCount);
        Assert.Single(warnings, w => w.StartsWith("Settings could not be saved"));
    }

    [Fact]
    public void On_a_full_disk_the_log_and_analytics_drop_what_they_cannot_write_say_so_once_and_close_cleanly()
    {
        // Every write to /dev/full fails with "no space left on device", as on a full file system.
        const string full = "/dev/full";
        var warnings = new List<string>();
        _world.Logger.MessageLogged += (condition, _, type) =>
        {
            if (type == LogType.Warning) lock (warnings) warnings.Add(condition);
        };
        using (var analytics = new JsonLinesAnalytics(full))
        {
            for (var i = 0; i < 3; i++) analytics.CustomEvent("EndGame", new Dictionary<string, object?> { ["Score"] = i });
            Assert.True(analytics.Flush(TimeSpan.FromSeconds(10)));
        }
        Assert.Single(warnings, w => w.StartsWith("Analytics could not be written"));

        var logger = new Logger { WriteToConsole = false };
        logger.AttachFile(full);
        var heard = 0;
        logger.MessageLogged += (_, _, _) => heard++;
        for (var i = 0; i < 3; i++) logger.Write(LogType.Warning, "kept on the console", "");
        logger.Dispose();
        Assert.Equal(3, heard);
    }

    [Fact]
    public void Analytics_take_events_from_many_threads_and_write_one_json_line_each()
    {
        var path = Path.Combine(_folder, "analytics.jsonl");
        using (var analytics = new JsonLinesAnalytics(path))
        {
            // The loop index becomes the score, which gives each event a number of its own to be
            // traced by.
            Parallel.For(0, 400, i => analytics.CustomEvent("EndGame", new Dictionary<string, object?> { ["Frame"] = 10, ["Score"] = i }));
            // Flush must report success within its time limit before the file is read.
            Assert.True(analytics.Flush(TimeSpan.FromSeconds(10)));
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(400, lines.Length);
        // Threads finish in any order, so the scores are sorted first. A lost or doubled event
        // breaks the 0 to 399 sequence, and two lines written into each other fail to parse.
        var scores = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("data").GetProperty("Score").GetInt32()).Order();
        Assert.Equal(Enumerable.Range(0, 400), scores);
    }

    [Fact]
    public void The_log_writes_its_file_and_tells_listeners_on_the_writing_thread()
    {
        var path = Path.Combine(_folder, "Logs", "game.log");
        using var logger = new Logger { WriteToConsole = false };
        logger.AttachFile(path);
        var threads = new List<(int Thread, LogType Type, bool HasTrace)>();
        logger.MessageLogged += (_, trace, type) =>
        {
            // The handler runs on whichever thread writes, so the shared list needs the lock.
            lock (threads) threads.Add((Environment.CurrentManagedThreadId, type, trace.Length > 0));
        };
        var worker = new Thread(() => logger.Write(LogType.Error, "from a worker"));
        worker.Start();
        // Waiting for the worker fixes the order: its entry is threads[0] and the main thread's is
        // threads[1].
        worker.Join();
        logger.Write(LogType.Warning, "from the main thread", "");

        Assert.Equal(2, threads.Count);
        Assert.Equal(worker.ManagedThreadId, threads[0].Thread);
        // The worker passed no trace, so the logger has to supply one for the error itself.
        Assert.Equal((LogType.Error, true), (threads[0].Type, threads[0].HasTrace));
        Assert.Equal(Environment.CurrentManagedThreadId, threads[1].Thread);
        // The logger is still open here, so both lines must be in the file without waiting for
        // Dispose.
        var text = File.ReadAllText(path);
        Assert.Contains("[Error] from a worker", text);
        Assert.Contains("[Warning] from the main thread", text);
    }
}
