/*
 * Plays short games against a running service and compares the ranks and leaderboard rows it
 * returns. Each test starts its own service, so the boards begin empty and exact ranks can be
 * asserted. Players sign in first and then submit scores one awaited call at a time, which makes
 * the order of arrival, and so the order of ties, predictable. World and country boards are
 * addressed by short code, the latter ending in the country.
 */
using Oskerfell.Backend.Client.Requests;

namespace Oskerfell.Backend.Tests;

public sealed class LeaderboardTests
{
    [Fact]
    public async Task Players_see_the_world_on_the_world_board_and_only_compatriots_on_their_country_board()
    {
        // Locals declared with await using are disposed in reverse order, so the players go before
        // the service they are connected to.
        await using var service = await TestService.StartAsync();
        await using var ann = service.NewPlayer("GB");
        await using var bert = service.NewPlayer("DE");
        await using var cleo = service.NewPlayer("GB");
        foreach (var player in new[] { ann, bert, cleo })
        {
            await player.SignInAsync();
        }

        await ann.SubmitScoreAsync(150);
        await bert.SubmitScoreAsync(200);
        await cleo.SubmitScoreAsync(150); // same as Ann, but later: ranks behind her
        await ann.SubmitScoreAsync(90);   // a worse game keeps the best

        // The pairs are (world, country) ranks. Ann's 150 is second to Bert's 200 in the world but
        // first in GB; Bert is alone in DE, so he leads both.
        Assert.Equal((2L, 1L), await ann.RanksAsync());
        Assert.Equal((1L, 1L), await bert.RanksAsync());
        Assert.Equal((3L, 2L), await cleo.RanksAsync());

        // IncludeFirst asks for the top row apart from the window around the caller, so Bert is
        // expected both in Data and in First.
        var world = await cleo.CallAsync(new AroundMeLeaderboardRequest().SetIncludeFirst(1).SetIncludeLast(0).SetLeaderboardShortCode("HIGH_SCORE").SetEntryCount(5));
        Assert.False(world.HasErrors);
        Assert.Equal(
            new[] { (1L, bert.UserId, 200L), (2L, ann.UserId, 150L), (3L, cleo.UserId, 150L) },
            world.Data.Select(row => (row.Rank!.Value, row.UserId!, row.GetLong("Score")!.Value)));
        Assert.Equal(bert.UserId, Assert.Single(world.First).UserId);

        // The world leader's 200 must be missing here, because this board holds the GB players
        // only.
        var country = await cleo.CallAsync(new AroundMeLeaderboardRequest().SetLeaderboardShortCode("HIGH_SCORE_COUNTRY.Country.GB").SetEntryCount(5));
        Assert.Equal(new[] { ann.UserId, cleo.UserId }, country.Data.Select(row => row.UserId));
        Assert.All(country.Data, row => Assert.Equal("GB", row.GetString("Country")));
    }

    [Fact]
    public async Task Around_me_centres_the_player_on_a_long_board()
    {
        await using var service = await TestService.StartAsync();
        var players = new List<TestPlayer>();
        // The players are made in a loop, so await using cannot hold them; the finally block
        // disposes those created so far even when a sign-in or an assertion fails.
        try
        {
            // Scores fall from 200 to 10, so the player at index i ends at rank i + 1: players[11]
            // submits 90 and is ranked 12.
            for (var score = 20; score >= 1; score--)
            {
                var player = service.NewPlayer("FR");
                players.Add(player);
                await player.SignInAsync();
                await player.SubmitScoreAsync(score * 10);
            }

            // The player ranked 12 sees ranks 10 to 14; the player ranked 20 sees the last five.
            var middle = await players[11].CallAsync(new AroundMeLeaderboardRequest().SetLeaderboardShortCode("HIGH_SCORE").SetEntryCount(5));
            Assert.Equal(new long[] { 10, 11, 12, 13, 14 }, middle.Data.Select(row => row.Rank!.Value));
            Assert.Equal(players[11].UserId, middle.Data.ElementAt(2).UserId);

            // Centring rank 20 would need ranks 21 and 22, which do not exist, so the window keeps
            // its five rows by reaching up to 16.
            var last = await players[19].CallAsync(new AroundMeLeaderboardRequest().SetLeaderboardShortCode("HIGH_SCORE").SetEntryCount(5));
            Assert.Equal(new long[] { 16, 17, 18, 19, 20 }, last.Data.Select(row => row.Rank!.Value));

            // Offset 18 skips ranks 1 to 18, leaving two rows although five are asked for.
            var page = await players[0].CallAsync(new LeaderboardDataRequest().SetLeaderboardShortCode("HIGH_SCORE").SetOffset(18).SetEntryCount(5).SetIncludeLast(1));
            Assert.Equal(new long[] { 19, 20 }, page.Data.Select(row => row.Rank!.Value));
            Assert.Equal(players[19].UserId, Assert.Single(page.Last).UserId);
        }
        finally
        {
            foreach (var player in players)
            {
                await player.DisposeAsync();
            }
        }
    }

    [Fact]
    public async Task A_device_keeps_its_player_and_learns_its_country_from_the_account()
    {
        await using var service = await TestService.StartAsync();
        var folder = Directory.CreateTempSubdirectory("oskerfell-device-").FullName;
        var first = new TestPlayer(service, folder, "SE", null);
        await first.SignInAsync();
        var firstId = first.UserId;
        // The first client is stopped before a second one opens the same device folder, so the two
        // never run side by side.
        await first.Client.StopAsync();

        // Only the folder links this player to the first, so an equal user id shows that the
        // identity is restored from what the folder holds.
        await using var again = new TestPlayer(service, folder, "SE", null);
        await again.SignInAsync();
        Assert.Equal(firstId, again.UserId);

        var account = await again.CallAsync(new AccountDetailsRequest());
        Assert.Equal("SE", account.Country);
        Assert.Equal(firstId, account.UserId);
    }

    [Fact]
    public async Task A_player_without_a_country_has_a_world_rank_and_an_empty_country_board()
    {
        await using var service = await TestService.StartAsync();
        await using var nomad = service.NewPlayer(null);
        await nomad.SignInAsync();
        // Zero is a valid score and still earns a rank: the expected world rank below is 1.
        await nomad.SubmitScoreAsync(0);

        var account = await nomad.CallAsync(new AccountDetailsRequest());
        Assert.False(account.HasErrors);
        Assert.Null(account.Location);

        // With no country, the board's short code ends at the dot. The request as a whole must
        // succeed, and only that board's entry is null.
        var ranks = await nomad.CallAsync(new GetLeaderboardEntriesRequest().SetLeaderboards(["HIGH_SCORE", "HIGH_SCORE_COUNTRY.Country."]).SetPlayer(nomad.UserId));
        Assert.False(ranks.HasErrors, ranks.Json.ToJsonString());
        Assert.Equal(1L, ranks.GetEntry("HIGH_SCORE")?.Rank);
        Assert.Null(ranks.GetEntry("HIGH_SCORE_COUNTRY.Country."));
    }
}
