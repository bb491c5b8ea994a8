using System.Text.Json;
using Oskerfell.Game.Records;

namespace Oskerfell.EndToEnd.Tests;

/// <summary>
/// A game record shared as a file says what its game was: played again headless, it prints the line
/// the built-in player printed for that game, field for field.
/// </summary>
[Collection(GameProcessesCollection.Name)]
public sealed class RecordedGameLineTests
{
    private const int Games = 20;
    private const int AtOnce = 5;

    /// <summary>Fields of the played line that belong to the run around the game, not to the game: its final screen's.</summary>
    private static readonly string[] FinalScreenFields = ["scoreShown", "bestShown", "worldRank", "countryRank", "leaderboard", "board"];

    [Fact]
    public async Task Twenty_records_played_again_print_the_lines_their_games_printed()
    {
        using var turns = new SemaphoreSlim(AtOnce);
        var games = await Task.WhenAll(Enumerable.Range(101, Games).Select(async seed =>
        {
            await turns.WaitAsync();
            try
            {
                return await PlayAndReplayAsync(seed);
            }
            finally
            {
                turns.Release();
            }
        }));

        foreach (var (seed, played, replayed, record) in games)
        {
            var line = JsonDocument.Parse(Assert.Single(replayed)).RootElement;
            var names = line.EnumerateObject().Select(p => p.Name).ToArray();
            Assert.Equal(played.EnumerateObject().Select(p => p.Name).Except(FinalScreenFields), names);
            foreach (var field in line.EnumerateObject())
            {
                // The played line names the run's seed, from which the lane drew its own; the record keeps the lane's.
                var expected = field.Name == "seed" ? record.LaneSeed.ToString() : played.GetProperty(field.Name).GetRawText();
                Assert.True(expected == field.Value.GetRawText(), $"seed {seed}, {field.Name}: played {expected}, replayed {field.Value.GetRawText()}");
            }
        }
        Assert.Equal(Games, games.Select(g => g.Record.LaneSeed).Distinct().Count());
    }

    private static async Task<(int Seed, JsonElement Played, string[] Replayed, GameRecord Record)> PlayAndReplayAsync(int seed)
    {
        byte[]? kept = null;
        var played = await HeadlessRun.StartAsync(
            new HeadlessRunSetup { Collect = paths => kept = File.ReadAllBytes(Path.Combine(paths.PersistentData, BestGameRecord.FileName)) },
            "--headless", "--offline", "--autoplay", "--games", "1", "--seed", $"{seed}");
        Assert.True(played.ExitCode == 0, played.Log);
        var file = Path.Combine(Directory.CreateTempSubdirectory("oskerfell-line-").FullName, "game.json");
        try
        {
            await File.WriteAllBytesAsync(file, kept!);
            var replayed = await HeadlessRun.StartAsync("--headless", "--replay", file);
            Assert.True(replayed.ExitCode == 0, replayed.Log);
            return (seed, JsonDocument.Parse(Assert.Single(played.Lines)).RootElement, replayed.Lines, GameRecordFormat.Read(kept!));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
        }
    }
}
