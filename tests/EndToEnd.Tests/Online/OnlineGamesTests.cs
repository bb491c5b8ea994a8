using System.Text.Json;

namespace Oskerfell.EndToEnd.Tests.Online;

[Collection(GameProcessesCollection.Name)]
public sealed class OnlineGamesTests
{
    private const string Secret = "e2e-secret-that-must-never-be-logged";

    // A C locale (no region) in a time zone of Britain: the country must come from the zone.
    private static readonly (string Name, string Value)[] RunEnvironment =
        [("LANG", "C.UTF-8"), ("LC_ALL", "C.UTF-8"), ("TZ", "Europe/London"), ("OSKERFELL_BACKEND_SECRET", Secret)];

    [Fact]
    public async Task Three_games_on_a_fresh_folder_against_the_game_s_own_service_each_show_real_ranks_and_rows()
    {
        var saved = RunEnvironment.Select(v => (v.Name, Environment.GetEnvironmentVariable(v.Name))).ToArray();
        HeadlessRun run;
        try
        {
            foreach (var (name, value) in RunEnvironment) Environment.SetEnvironmentVariable(name, value);
            run = await HeadlessRun.StartAsync("--headless", "--autoplay", "--games", "3", "--seed", "8");
        }
        finally
        {
            foreach (var (name, value) in saved) Environment.SetEnvironmentVariable(name, value);
        }

        Assert.True(run.ExitCode == 0, run.Log);
        Assert.Equal(3, run.Lines.Length);
        foreach (var line in run.Lines)
        {
            var game = JsonDocument.Parse(line).RootElement;
            Assert.True(int.TryParse(game.GetProperty("worldRank").GetString(), out _), line);
            Assert.True(int.TryParse(game.GetProperty("countryRank").GetString(), out _), line);
            Assert.Contains(" - Score = ", game.GetProperty("leaderboard").GetString());
            Assert.Contains(game.GetProperty("board").EnumerateArray(), row => row.GetProperty("own").GetBoolean() && row.GetProperty("player").GetString()!.StartsWith("Zombie ", StringComparison.Ordinal));
        }

        Assert.Contains("[service] Oskerfell: The game service is listening on http://127.0.0.1:", run.Log);
        Assert.Contains("Signed in to the game service as player ", run.Log);
        Assert.Contains("The game service has the player's country as GB", run.Log);
        Assert.DoesNotContain(Secret, run.Log);
    }
}
