using System.Net;
using Oskerfell.Backend.Client.Requests;
using Oskerfell.Backend.Client.Responses;
using Oskerfell.Backend.Server.Storage;
using Oskerfell.Tests.Shared;

namespace Oskerfell.Backend.Tests.Scale;

/// <summary>Two instances meeting a flushed, a stopped Redis, a stopped PostgreSQL and a crash of their own.</summary>
[Collection(ServerFaultsCollection.Name)]
public sealed class ServerFaultTests
{
    [ServerFact]
    public async Task A_flushed_redis_is_copied_again_and_nothing_is_lost()
    {
        await using var deployment = await Deployment.StartAsync(2);
        var players = await PlayersWithScoresAsync(deployment, [150, 200, 150, 90]);
        await Settle.UntilAsync(BoardCopied(deployment, players[0]));

        await deployment.FlushRedisAsync();
        // Still answering (from PostgreSQL), and saying so; asking starts the copy.
        Assert.Contains("\"redis\":\"rebuilding\"", await deployment.Instances[1].GetTextAsync("/ready"));
        Assert.Equal(HttpStatusCode.OK, await deployment.Instances[1].GetStatusAsync("/ready"));
        await players[3].SubmitScoreAsync(170); // lands while the board is missing
        Assert.Equal((2L, 2L), await players[3].RanksAsync()); // from PostgreSQL meanwhile, already right

        await Settle.UntilAsync(BoardCopied(deployment, players[0]));
        Assert.Equal(await deployment.StoredBestAsync("HIGH_SCORE", ""), (await deployment.RedisBoardAsync("HIGH_SCORE", "")).ToDictionary(e => e.Key, e => SortKey.ScoreOf(e.Value)));
        Assert.Equal(new long?[] { 3, 1, 4, 2 }, await WorldRanksAsync(players));
        await Settle.UntilAsync(async () => (await deployment.Instances[1].GetTextAsync("/ready")).Contains("\"redis\":\"up\""));
    }

    [ServerFact]
    public async Task With_redis_stopped_answers_come_from_postgres_and_redis_is_refilled_when_back()
    {
        await using var deployment = await Deployment.StartAsync(2);
        var players = await PlayersWithScoresAsync(deployment, [120, 240]);
        await Settle.UntilAsync(BoardCopied(deployment, players[0]));
        try
        {
            TestServers.Control("stop-redis");
            // Still serving, from PostgreSQL: ready, but degraded, so the balancer keeps it.
            await Settle.UntilAsync(async () => await deployment.Instances[1].GetTextAsync("/ready") == "{\"status\":\"degraded\",\"postgres\":\"up\",\"redis\":\"down\"}");
            Assert.Equal(HttpStatusCode.OK, await deployment.Instances[0].GetStatusAsync("/ready"));
            await players[0].SubmitScoreAsync(260);
            Assert.Equal(new long?[] { 1, 2 }, await WorldRanksAsync(players));
        }
        finally
        {
            TestServers.Control("start-redis");
        }

        await Settle.UntilAsync(async () => await deployment.Instances[0].GetStatusAsync("/ready") == HttpStatusCode.OK);
        await players[1].SubmitScoreAsync(280);
        // Readers find the board missing from the restarted Redis and have it copied again.
        await Settle.UntilAsync(BoardCopied(deployment, players[0]));
        Assert.Equal(new long?[] { 2, 1 }, await WorldRanksAsync(players));
        Assert.Equal(2, (await deployment.RedisBoardAsync("HIGH_SCORE", "")).Count);
    }

    [ServerFact]
    public async Task With_postgres_stopped_submissions_fail_openly_and_the_instances_recover()
    {
        await using var deployment = await Deployment.StartAsync(2);
        var players = await PlayersWithScoresAsync(deployment, [100, 110]);
        try
        {
            TestServers.Control("stop-postgres");
            var refused = await players[0].CallAsync(new LogEventRequest().SetEventKey("SUBMIT_SCORE").SetEventAttribute("Score", 300L).SetEventAttribute("Country", "GB"));
            Assert.Equal("UNAVAILABLE", refused.Errors?["message"]?.GetValue<string>());
            await Settle.UntilAsync(async () => await deployment.Instances[1].GetStatusAsync("/ready") == HttpStatusCode.ServiceUnavailable);
            Assert.Contains("\"status\":\"unavailable\"", await deployment.Instances[1].GetTextAsync("/ready"));
            Assert.All(await Task.WhenAll(deployment.Instances.Select(i => i.IsLiveAsync())), Assert.True);
        }
        finally
        {
            TestServers.Control("start-postgres");
        }

        await Settle.UntilAsync(async () => await deployment.Instances[1].GetStatusAsync("/ready") == HttpStatusCode.OK);
        // The refused 300 never counted: Bert still leads until Ann's next game.
        Assert.Equal(new long?[] { 2, 1 }, await WorldRanksAsync(players));
        var last = "";
        await Settle.UntilAsync(
            async () =>
            {
                var answer = await players[0].CallAsync(new LogEventRequest().SetEventKey("SUBMIT_SCORE").SetEventAttribute("Score", 130L).SetEventAttribute("Country", "GB"));
                last = answer.Json.ToJsonString();
                return !answer.HasErrors;
            },
            () => "the last answer to a submission: " + last);
        Assert.Equal(new long?[] { 1, 2 }, await WorldRanksAsync(players));
    }

    [ServerFact]
    public async Task Every_acknowledged_score_survives_an_instance_killed_mid_flight()
    {
        await using var deployment = await Deployment.StartAsync(2);
        var players = new List<TestPlayer>();
        for (var i = 0; i < 8; i++)
        {
            // Even indexes connect to instance 0, which is killed, and odd ones to instance 1. The
            // round loop waits for an answer to each active request, including those the kill cuts
            // off, so the timeout is a short 3 seconds.
            var player = deployment.NewPlayer(i % 2, "FI", TimeSpan.FromSeconds(3));
            await player.SignInAsync();
            players.Add(player);
        }

        // -1 means that nothing has been acknowledged yet; 0 would not do, as it is a possible
        // score.
        var acknowledged = players.ToDictionary(p => p.UserId, _ => -1);
        var sent = 0;
        // The fixed seed repeats the same scores on each run, though not the timing of the kill.
        var random = new Random(11);
        // Rounds of one submission per player, all in flight together; the kill lands inside round 6,
        // after which only the players of the surviving instance go on.
        const int killRound = 6;
        for (var round = 0; round < 14; round++)
        {
            // Rounds 0 to 6 use all eight players, rounds 7 to 13 the four odd ones: 7 × 8 + 7 × 4
            // = 84 submissions.
            var active = Enumerable.Range(0, players.Count).Where(i => round <= killRound || i % 2 == 1).ToList();
            // Each round has its own array, which its callbacks capture, so a late answer cannot
            // be taken for one of the next round.
            var answers = new LogEventResponse?[players.Count];
            var scores = players.Select(_ => random.Next(0, 301)).ToArray();
            foreach (var i in active)
            {
                var index = i;
                new LogEventRequest().SetEventKey("SUBMIT_SCORE").SetEventAttribute("Score", scores[i]).SetEventAttribute("Country", "FI")
                    .Send(players[i].Client, response => answers[index] = response);
                sent++;
            }

            if (round == killRound)
            {
                // The kill comes after the sends and before the answers are pumped, so requests
                // are still in flight.
                deployment.Instances[0].Kill();
            }

            // The condition also pumps the other clients, since their callbacks would otherwise
            // not run and the wait could not end.
            await players[0].PumpUntilAsync(() =>
            {
                foreach (var player in players.Skip(1))
                {
                    player.Client.Pump();
                }

                return active.All(i => answers[i] is not null);
            });
            foreach (var i in active)
            {
                // An error does not tell whether the score was stored, so only successful answers
                // count as a promise to keep.
                if (!answers[i]!.HasErrors)
                {
                    acknowledged[players[i].UserId] = Math.Max(acknowledged[players[i].UserId], scores[i]);
                }
            }
        }

        var stored = await deployment.StoredBestAsync("HIGH_SCORE", "");
        var board = await deployment.RedisBoardAsync("HIGH_SCORE", "");
        foreach (var (player, best) in acknowledged.Where(pair => pair.Value >= 0))
        {
            // At least, not equal: a score whose answer was lost in the kill may still have been
            // committed and be higher than the best acknowledged one.
            Assert.True(stored[player] >= best, $"PostgreSQL lost an acknowledged {best}");
            Assert.True(SortKey.ScoreOf(board[player]) >= best, $"the board lost an acknowledged {best}");
        }

        Assert.True(sent > acknowledged.Count);
        Assert.Equal(HttpStatusCode.OK, await deployment.Instances[1].GetStatusAsync("/ready"));
    }

    [ServerFact]
    public async Task A_score_committed_by_an_instance_that_died_before_raising_it_reaches_the_board()
    {
        await using var deployment = await Deployment.StartAsync(1);
        var players = await PlayersWithScoresAsync(deployment, [100, 150]);
        await Settle.UntilAsync(BoardCopied(deployment, players[0]));

        // What the dead instance left: Ann's 200 committed in PostgreSQL, its note in Redis, the board not raised.
        await using (var truth = new PostgresBackendStore(deployment.Database, TimeProvider.System))
        {
            await truth.SubmitScoreAsync(players[0].UserId, [new("HIGH_SCORE", ""), new("HIGH_SCORE_COUNTRY", "GB")], 200, CancellationToken.None);
        }

        await deployment.Redis.GetDatabase().SortedSetAddAsync("{" + deployment.Prefix + ":intents}",
            "dead-instance\n" + players[0].UserId + "\nHIGH_SCORE\t\nHIGH_SCORE_COUNTRY\tGB", DateTimeOffset.UtcNow.AddSeconds(-30).ToUnixTimeMilliseconds());
        Assert.Equal(2L, (await players[0].RanksAsync()).World);

        await Settle.UntilAsync(async () => (await players[0].RanksAsync()) == (1L, 1L));
        Assert.Equal(200, SortKey.ScoreOf((await deployment.RedisBoardAsync("HIGH_SCORE_COUNTRY", "GB"))[players[0].UserId]));
    }

    /// <summary>
    /// Whether the board is copied into Redis, asking for a rank first as players do: a reader's ask
    /// is what starts a copy, so one that failed on a busy machine is started again.
    /// </summary>
    private static Func<Task<bool>> BoardCopied(Deployment deployment, TestPlayer reader) => async () =>
    {
        await reader.RanksAsync();
        return await deployment.BoardReadyAsync("HIGH_SCORE", "");
    };

    /// <summary>
    /// Spreads players over the instances in turn and awaits each submission before the next, so
    /// equal scores rank in list order. With two instances, players 0 and 2 use the first, 1 and 3
    /// the second.
    /// </summary>
    private static async Task<List<TestPlayer>> PlayersWithScoresAsync(Deployment deployment, int[] scores)
    {
        var players = new List<TestPlayer>();
        for (var i = 0; i < scores.Length; i++)
        {
            var player = deployment.NewPlayer(i % deployment.Instances.Count, "GB");
            await player.SignInAsync();
            await player.SubmitScoreAsync(scores[i]);
            players.Add(player);
        }

        return players;
    }

    private static async Task<long?[]> WorldRanksAsync(List<TestPlayer> players)
    {
        var ranks = new List<long?>();
        foreach (var player in players)
        {
            ranks.Add((await player.RanksAsync()).World);
        }

        return [.. ranks];
    }
}
