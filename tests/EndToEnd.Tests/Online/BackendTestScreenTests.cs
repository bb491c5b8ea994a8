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
        // The service's answers come in real time: a breath between frames lets them.
        var drive = new GameDriver(host, Patience, () => TimeSpan.FromMilliseconds(5));
        PlayerPrefsManager.SetLastScore(187);
        // The best goes with the record of its game; with verification off any record of the score will do.
        BestGameRecord.Save(host, new GameRecord(LaneRules.Version, 1, [], [], 187));
        using (var game = GameSetup.Install(host, new GameOptions { Headless = true, Scene = "GameSparksTest" }, connection))
        {
            host.Scenes.LoadScene(game.FirstScene);
            var output = drive.TickUntil(() => host.FindByName("Output")?.Get<TextLabel>(), "the test screen");
            Assert.StartsWith("FirebaseToken: ", output.Text, StringComparison.Ordinal);
            Assert.Contains("\nExpected: " + connection.DevelopmentPlayerId, output.Text, StringComparison.Ordinal);
            drive.TickUntil(() => GameSparkManager.instance is { authenticated: true, playerCountry: "DE" } ? output : null, "the sign-in");

            drive.Press(Key.R);
            var calculating = Game.Localisation.LocalisationManager.instance!.GetLocalisedString("calculating");
            Assert.Contains($"\nCounrty Rank: {calculating}\nWorld Rank: {calculating}", output.Text, StringComparison.Ordinal);
            Assert.NotEqual("LocalisedTextNotFound", calculating);
            drive.Press(Key.S);
            drive.TickUntil(() => output.Text.Contains("World Rank: 1", StringComparison.Ordinal) ? output : null, "the ranks");
            Assert.Contains("\nScore submitted to GamesparkManager", output.Text, StringComparison.Ordinal);
            Assert.Contains("\nCounrty Rank: 1\nWorld Rank: 1", output.Text, StringComparison.Ordinal);

            drive.Press(Key.T);
            drive.TickUntil(() => output.Text.Contains(pushTestLine, StringComparison.Ordinal) ? output : null, "the push test answer");
            Assert.Contains("\nFCM Test event sent to gamespark.", output.Text, StringComparison.Ordinal);
            if (addressSomeoneElse) Assert.Contains("PLAYERID", output.Text, StringComparison.Ordinal);
        }
        Assert.Null(GameSparkManager.instance);
    }

    public void Dispose() => _world.Dispose();
}
