using System.Text;
using Oskerfell.Game.Records;

namespace Oskerfell.EndToEnd.Tests.Online;

/// <summary>Honest games: each seed's one game bowled by the built-in player in the game's executable, and the record it kept.</summary>
internal static class GenuineRecords
{
    public static async Task<(string Text, int Score)[]> PlayAsync(params int[] seeds) =>
        await Task.WhenAll(seeds.Select(async seed =>
        {
            byte[]? record = null;
            var played = await HeadlessRun.StartAsync(
                new HeadlessRunSetup { Collect = paths => record = File.ReadAllBytes(Path.Combine(paths.PersistentData, BestGameRecord.FileName)) },
                "--headless", "--offline", "--autoplay", "--games", "1", "--seed", $"{seed}");
            Assert.True(played.ExitCode == 0, played.Log);
            var text = Encoding.UTF8.GetString(record!);
            return (text, GameRecordFormat.Read(text).Score);
        }));
}
