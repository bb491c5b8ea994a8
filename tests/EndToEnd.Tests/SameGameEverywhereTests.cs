using System.Text.Json;
using Oskerfell.Game.Records;

namespace Oskerfell.EndToEnd.Tests;

/// <summary>
/// A seeded game is one game on every processor: the runtime's switches turn off the vector and
/// fused instructions this machine has, as an older or another kind of processor lacks them, and
/// every bowl and the fingerprint of the whole world at every count must stay the same.
/// </summary>
[Collection(GameProcessesCollection.Name)]
public class SameGameEverywhereTests
{
    private static readonly Dictionary<string, string>[] Processors =
    [
        new(),
        new() { ["DOTNET_EnableAVX2"] = "0" },
        new() { ["DOTNET_EnableAVX512F"] = "0" },
        new() { ["DOTNET_EnableHWIntrinsic"] = "0" },
        new() { ["DOTNET_PreferredVectorBitWidth"] = "128" },
    ];

    [Theory]
    [InlineData(21)]
    [InlineData(8)]
    public async Task Seeded_games_fall_bit_for_bit_alike_whatever_instructions_the_processor_has(int seed)
    {
        var runs = await Task.WhenAll(Processors.Select(environment => HeadlessRun.StartAsync(
            new HeadlessRunSetup { Environment = environment },
            "--headless", "--offline", "--autoplay", "--games", "3", "--seed", $"{seed}")));

        Assert.All(runs, r => Assert.True(r.ExitCode == 0, r.Log));
        Assert.Equal(3, runs[0].Lines.Length);
        for (var i = 1; i < runs.Length; i++)
            Assert.True(runs[0].Lines.SequenceEqual(runs[i].Lines),
                $"with {string.Join(' ', Processors[i].Select(p => $"{p.Key}={p.Value}"))} seed {seed} played\n{string.Join('\n', runs[i].Lines)}\ninstead of\n{string.Join('\n', runs[0].Lines)}");
    }

    [Fact]
    public async Task The_best_games_record_bowls_the_same_game_again_in_a_fresh_process_on_any_processor()
    {
        byte[]? record = null;
        var played = await HeadlessRun.StartAsync(
            new HeadlessRunSetup { Collect = paths => record = File.ReadAllBytes(Path.Combine(paths.PersistentData, BestGameRecord.FileName)) },
            "--headless", "--offline", "--autoplay", "--games", "3", "--seed", "13");
        Assert.True(played.ExitCode == 0, played.Log);
        var best = played.Lines.Select(l => JsonDocument.Parse(l).RootElement).MaxBy(l => l.GetProperty("score").GetInt32());

        var file = Path.Combine(Directory.CreateTempSubdirectory("oskerfell-record-").FullName, "best.json");
        await File.WriteAllBytesAsync(file, record!);
        var replays = await Task.WhenAll(Processors.Take(1).Concat(Processors.TakeLast(2)).Select(environment =>
            HeadlessRun.StartAsync(new HeadlessRunSetup { Environment = environment }, "--headless", "--replay", file)));

        foreach (var replay in replays)
        {
            Assert.True(replay.ExitCode == 0, replay.Log);
            var line = JsonDocument.Parse(Assert.Single(replay.Lines)).RootElement;
            foreach (var field in new[] { "bowls", "marks", "totals", "score", "laneHashes" })
                Assert.Equal(best.GetProperty(field).GetRawText(), line.GetProperty(field).GetRawText());
        }
    }
}
