using System.Security.Cryptography;
using System.Text.Json;
using Oskerfell.Backend.Client;
using Oskerfell.Backend.Server;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Services;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Online;
using Oskerfell.Game.Scenes;
using Oskerfell.Tests.Shared;
using Oskerfell.Verification;

namespace Oskerfell.EndToEnd.Tests.Frontend;

/// <summary>
/// The game as the executable puts it together, headless, walked from the splash through the
/// menus, a game and the final screen: by the built-in player's pointer against the game's own
/// service on 127.0.0.1, and by the keyboard alone.
/// </summary>
public sealed class ScreenFlowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(180);

    private readonly TestWorld _world = new();
    private readonly List<string> _events = new();

    /// <summary>A run of the game in this test's world, with its settings file in the world's folder.</summary>
    private GameHost NewHost()
    {
        var host = _world.AddHost(new SteppedTime(), null, _world.Folder);
        host.SetService<IAnalyticsService>(new EventNames(_events));
        return host;
    }

    private sealed class EventNames(List<string> names) : IAnalyticsService
    {
        public void CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? eventData = null)
        {
            lock (names) names.Add(eventName);
        }
    }

    [Fact]
    public async Task The_built_in_player_goes_from_the_splash_through_two_games_and_reads_the_ranks()
    {
        var settings = new BackendSettings { ApiKey = "flow", ApiSecret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)) };
        // The service plays each best game again on the lane before it ranks it, as the game's own does.
        await using var service = await BackendHost.StartAsync(0, Path.Combine(_world.Folder, "backend.db"), settings, verifier: new LaneVerifier());
        var connection = new OnlineConnection(service.Address, new BackendCredentials(settings.ApiKey, settings.ApiSecret)) { DeviceRegion = "NO" };
        var output = new StringWriter();
        var host = NewHost();
        var scenes = new List<string>();
        host.Scenes.SceneLoaded += scene => scenes.Add(scene.Name);

        using (var game = GameSetup.Install(host, new GameOptions { Headless = true, Autoplay = true, Games = 2 }, connection))
        {
            host.FindComponent<MenuAutoplay>()!.Output = output;
            host.Scenes.LoadScene(game.FirstScene);
            TickUntil(host, () => host.QuitRequested, "two games");
        }

        Assert.Equal([SplashScene.Name, StartScene.Name, LevelManager.GameScene, FinishScene.Name, LevelManager.GameScene, FinishScene.Name], scenes);
        lock (_events) Assert.Equal(2, _events.Count(e => e == "NewGameStarted"));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        var results = lines.Select(line => JsonDocument.Parse(line).RootElement).ToArray();
        var best = 0;
        foreach (var result in results)
        {
            // The lane's report of the game and the final screen's texts of the same game agree.
            var score = result.GetProperty("score").GetInt32();
            best = Math.Max(best, score);
            Assert.Equal(10, result.GetProperty("marks").GetArrayLength());
            Assert.Equal(score.ToString(), result.GetProperty("totals")[9].GetString());
            Assert.Equal(score.ToString(), result.GetProperty("scoreShown").GetString());
            Assert.Equal(best.ToString(), result.GetProperty("bestShown").GetString());
            Assert.Equal("1", result.GetProperty("worldRank").GetString());
            Assert.StartsWith($"1 - Score = {best}", result.GetProperty("leaderboard").GetString());
        }
    }

    [Fact]
    public void The_keyboard_alone_reaches_the_options_a_game_the_final_screen_and_home_again()
    {
        var host = NewHost();
        using var game = GameSetup.Install(host, new GameOptions { Headless = true }, online: null);
        host.Scenes.LoadScene(game.FirstScene);
        TickUntil(host, () => host.Scenes.Current.Name == StartScene.Name, "the start screen");
        Tick(host, 3);

        var events = WidgetEventSystem.Of(host);
        while (events.Focused?.Name != StartScene.OptionsButton) Press(host, Key.Tab);
        Press(host, Key.Enter);
        Assert.Equal(OptionsScene.Name, host.Scenes.Current.Name);

        Press(host, Key.Escape);
        Assert.Equal(StartScene.Name, host.Scenes.Current.Name);

        Press(host, Key.Enter);
        Assert.Equal(LevelManager.GameScene, host.Scenes.Current.Name);
        // On the lane the player's hand is on the pointer: leaving the game early is a tap, and a
        // second one to say yes to the question.
        Tap(host, host.FindByName("LeaveButton")!.Get<Widget>()!);
        Tap(host, host.FindByName(GameScenePause.ConfirmLeaveButton)!.Get<Widget>()!);
        TickUntil(host, () => host.FindComponent<FinalSceneController>() is { LeaderboardSettled: true }, "the final screen");
        Assert.Equal(PlayerPrefsManager.GetLastScore().ToString(), host.FindByName("Score")!.Get<TextLabel>()!.Text);

        Press(host, Key.Escape);
        Assert.Equal(StartScene.Name, host.Scenes.Current.Name);
    }

    private static void Tick(GameHost host, int frames)
    {
        for (var i = 0; i < frames; i++) host.Tick(HeadlessRunner.FrameSeconds);
    }

    private static void Press(GameHost host, Key key)
    {
        var input = InputState.Of(host);
        input.PressKey(key);
        Tick(host, 1);
        input.ReleaseKey(key);
        Tick(host, 2);
    }

    private static void Tap(GameHost host, Widget widget)
    {
        WidgetTap.On(host, widget);
        Tick(host, 4);
    }

    private static void TickUntil(GameHost host, Func<bool> done, string waitingFor)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "Gave up waiting for " + waitingFor);
            host.Tick(HeadlessRunner.FrameSeconds);
            // Frames come as fast as the processor allows; the final screen's wait for the service
            // is counted in frames, so give the service's answers a moment of real time there.
            if (host.Scenes.Current.Name == FinishScene.Name) Thread.Sleep(1);
        }
    }

    public void Dispose() => _world.Dispose();
}
