using System.Security.Cryptography;
using Oskerfell.Backend.Client;
using Oskerfell.Backend.Server;
using Oskerfell.Backend.Server.Verification;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Online;
using Oskerfell.Tests.Shared;
using Oskerfell.Game.Records;

namespace Oskerfell.EndToEnd.Tests.Online;

/// <summary>
/// The game as the executable puts it together, opened on the backend test screen with its own
/// service on 127.0.0.1, driven through the screen's keys.
/// </summary>
public sealed class BackendTestScreenTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly TestWorld _world = new();

    [Theory]
    [InlineData(false, "FCM Test responded with no errors so should send")]
    [InlineData(true, "FCM Test FAILED Returned an error (JSON): ")]
    public async Task The_screen_prints_ids_ranks_and_the_push_test_answer(bool addressSomeoneElse, string pushTestLine)
    {
        var settings = new BackendSettings
        {
            ApiKey = "e2e",
            ApiSecret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)),
            // The test screen submits whatever best the device holds; this test is about what it prints.
            Verification = VerificationMode.Off,
        };
        await using var service = await BackendHost.StartAsync(0, Path.Combine(_world.Folder, "backend.db"), settings);
        var connection = new OnlineConnection(service.Address, new BackendCredentials(settings.ApiKey, settings.ApiSecret))
        {
            DeviceRegion = "DE",
            // Somebody who is not a development account of this service: the service must refuse.
            DevelopmentPlayerId = addressSomeoneElse ? "0123456789abcdef01234567" : string.Empty,
        };
        var host = _world.AddHost(new SteppedTime(), null, _world.Folder);
        PlayerPrefsManager.SetLastScore(187);
        // The best goes with the record of its game; with verification off any record of the score will do.
        BestGameRecord.Save(host, new GameRecord(LaneRules.Version, 1, [], [], 187));
        using (var game = GameSetup.Install(host, new GameOptions { Headless = true, Scene = "GameSparksTest" }, connection))
        {
            host.Scenes.LoadScene(game.FirstScene);
            var output = TickUntil(host, () => host.FindByName("Output")?.Get<TextLabel>(), "the test screen");
            Assert.StartsWith("FirebaseToken: ", output.Text, StringComparison.Ordinal);
            Assert.Contains("\nExpected: " + connection.DevelopmentPlayerId, output.Text, StringComparison.Ordinal);
            TickUntil(host, () => GameSparkManager.instance is { authenticated: true, playerCountry: "DE" } ? output : null, "the sign-in");

            Press(host, Key.R);
            var calculating = Game.Localisation.LocalisationManager.instance!.GetLocalisedString("calculating");
            Assert.Contains($"\nCounrty Rank: {calculating}\nWorld Rank: {calculating}", output.Text, StringComparison.Ordinal);
            Assert.NotEqual("LocalisedTextNotFound", calculating);
            Press(host, Key.S);
            TickUntil(host, () => output.Text.Contains("World Rank: 1", StringComparison.Ordinal) ? output : null, "the ranks");
            Assert.Contains("\nScore submitted to GamesparkManager", output.Text, StringComparison.Ordinal);
            Assert.Contains("\nCounrty Rank: 1\nWorld Rank: 1", output.Text, StringComparison.Ordinal);

            Press(host, Key.T);
            TickUntil(host, () => output.Text.Contains(pushTestLine, StringComparison.Ordinal) ? output : null, "the push test answer");
            Assert.Contains("\nFCM Test event sent to gamespark.", output.Text, StringComparison.Ordinal);
            if (addressSomeoneElse) Assert.Contains("PLAYERID", output.Text, StringComparison.Ordinal);
        }
        Assert.Null(GameSparkManager.instance);
    }

    private static void Press(GameHost host, Key key)
    {
        var input = InputState.Of(host);
        input.PressKey(key);
        host.Tick(HeadlessRunner.FrameSeconds);
        input.ReleaseKey(key);
        host.Tick(HeadlessRunner.FrameSeconds);
    }

    private static T TickUntil<T>(GameHost host, Func<T?> probe, string waitingFor) where T : class
    {
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            if (probe() is { } found) return found;
            Assert.True(DateTime.UtcNow < deadline, "Gave up waiting for " + waitingFor);
            host.Tick(HeadlessRunner.FrameSeconds);
            Thread.Sleep(5);
        }
    }

    public void Dispose() => _world.Dispose();
}
