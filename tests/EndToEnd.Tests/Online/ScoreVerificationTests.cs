using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Oskerfell.Backend.Client;
using Oskerfell.Backend.Server;
using Oskerfell.Backend.Server.Verification;
using Oskerfell.Game.Records;
using Oskerfell.Tests.Shared;
using Oskerfell.Verification;

namespace Oskerfell.EndToEnd.Tests.Online;

/// <summary>
/// The service ranks a score only as its own replay of the game's record scores it: an honest game
/// bowled by the game's executable is ranked, and each forgery is refused with its code, kept for
/// review and left off the board.
/// </summary>
[Collection(GameProcessesCollection.Name)]
public sealed class ScoreVerificationTests : IAsyncLifetime
{
    private string _folder = "";
    private BackendHost _service = null!;
    private BackendSettings _settings = null!;
    private string _genuine = "";
    private int _genuineScore;

    public async Task InitializeAsync()
    {
        (_genuine, _genuineScore) = (await GenuineRecords.PlayAsync(21))[0];

        _folder = Directory.CreateTempSubdirectory("oskerfell-verify-").FullName;
        _settings = FreshServiceSettings.Create(s => s.Verification = VerificationMode.Required);
        _service = await BackendHost.StartAsync(0, Path.Combine(_folder, "backend.db"), _settings, verifier: new LaneVerifier());
    }

    public async Task DisposeAsync()
    {
        await _service.StopAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task Honest_games_are_ranked_and_every_forgery_is_refused_with_its_code_and_kept_for_review()
    {
        var honest = await ServiceDevice.SignInAsync(_service.SocketUri, new BackendCredentials(_settings.ApiKey, _settings.ApiSecret));
        var cheat = await ServiceDevice.SignInAsync(_service.SocketUri, new BackendCredentials(_settings.ApiKey, _settings.ApiSecret));

        Assert.Null(Error(await honest.SubmitAsync(_genuineScore, _genuine)));
        // The game submits its best after every game: the same game again is ranked again, not refused.
        Assert.Null(Error(await honest.SubmitAsync(_genuineScore, _genuine)));

        var record = GameRecordFormat.Read(_genuine);
        var forgeries = new (string Name, int Claimed, string? Record, string Code)[]
        {
            ("any score, no game", 300, null, "RECORD_REQUIRED"),
            ("a true game claiming 300", 300, _genuine, "SCORE_MISMATCH"),
            ("an edited bowl", _genuineScore, Edit(record with { Bowls = record.Bowls.Select((b, i) => i == 0 ? b with { Pins = 10 - b.Pins } : b).ToArray() }), "SCORE_MISMATCH"),
            // The last ball, sent into the gutter: nothing after it can come too early.
            ("an edited launch", _genuineScore, Edit(record with { Inputs = record.Inputs.Select((x, i) => i == record.Inputs.Count - 1 ? x with { Velocity = x.Velocity with { X = 0.6f } } : x).ToArray() }), "SCORE_MISMATCH"),
            ("a launch before the ball is back", _genuineScore, Edit(record with { Inputs = record.Inputs.Select((x, i) => i == 0 ? x with { Velocity = x.Velocity with { Z = 3.2f } } : x).ToArray() }), "IMPOSSIBLE_INPUT"),
            ("a launch out of range", _genuineScore, Edit(record with { Inputs = record.Inputs.Select((x, i) => i == 0 ? x with { SpinRpm = 5000 } : x).ToArray() }), "IMPOSSIBLE_INPUT"),
            ("another player's game", _genuineScore, _genuine, "RECORD_TAKEN"),
            ("a truncated record", _genuineScore, _genuine[..(_genuine.Length / 2)], "RECORD_MALFORMED"),
            ("an unknown version", _genuineScore, _genuine.Replace("\"format\":1", "\"format\":7"), "RECORD_VERSION"),
        };
        foreach (var (name, claimed, forged, code) in forgeries)
        {
            var answered = Error(await cheat.SubmitAsync(claimed, forged));
            Assert.True(answered == code, $"{name}: answered {answered ?? "ranked"}, not {code}");
        }

        var board = await honest.WorldBoardAsync();
        Assert.Equal([(honest.Id, _genuineScore)], board);
        var kept = KeptForReview();
        Assert.Equal(forgeries.Select(f => f.Code).Order(), kept.Where(k => k.Player == cheat.Id).Select(k => k.Code).Order());
        Assert.All(kept.Where(k => k.Code != "RECORD_REQUIRED"), k => Assert.True(k.HasRecord));
    }

    private static string Edit(GameRecord record) => GameRecordFormat.WriteText(record);

    private static string? Error(JsonObject answer) => answer["error"]?[RefusalCodes.Field]?.GetValue<string>() ?? answer["error"]?.ToJsonString();

    private List<(string Player, string Code, bool HasRecord)> KeptForReview()
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(_folder, "backend.db")};Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT player_id, code, record IS NOT NULL FROM refused_submissions";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, string, bool)>();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetString(1), reader.GetBoolean(2)));
        return rows;
    }
}
