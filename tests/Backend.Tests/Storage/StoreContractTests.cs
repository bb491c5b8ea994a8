using Oskerfell.Backend.Server.Storage;

namespace Oskerfell.Backend.Tests.Storage;

/// <summary>What every store must do, run against each kind of store.</summary>
public sealed class StoreContractTests
{
    private static readonly BoardPartition World = new("HIGH_SCORE", "");
    private static readonly CancellationToken None = CancellationToken.None;

    /// <summary>
    /// The country code is the partition, so each country has a board of its own under the one
    /// board name.
    /// </summary>
    private static BoardPartition Country(string code) => new("HIGH_SCORE_COUNTRY", code);

    [Theory]
    [MemberData(nameof(OpenStore.Kinds), MemberType = typeof(OpenStore))]
    public async Task A_device_is_one_player_whose_country_is_the_first_reported_and_changes_at_most_once_a_day(string kind)
    {
        await using var open = await OpenStore.CreateAsync(kind);
        var store = open.Store;

        Assert.Null(await store.SignInDeviceAsync("device-0001", "GB", mayCreate: false, None));
        var first = (await store.SignInDeviceAsync("device-0001", "GB", mayCreate: true, None))!;
        Assert.True(first.IsNew);
        Assert.Matches("^[0-9a-f]{24}$", first.Id);
        Assert.Equal("GB", first.Country);

        var silent = (await store.SignInDeviceAsync("device-0001", null, mayCreate: false, None))!;
        Assert.Equal((first.Id, first.DisplayName, "GB", false), (silent.Id, silent.DisplayName, silent.Country, silent.IsNew));

        var moved = (await store.SignInDeviceAsync("device-0001", "SE", mayCreate: true, None))!;
        Assert.Equal(("SE", "GB"), (moved.Country, moved.MovedFrom));
        Assert.Equal("SE", (await store.GetPlayerAsync(first.Id, None))?.Country);
        var again = (await store.SignInDeviceAsync("device-0001", "FR", mayCreate: true, None))!;
        Assert.Equal(("SE", null), (again.Country, again.MovedFrom));
        Assert.Null(await store.GetPlayerAsync("000000000000000000000000", None));

        var other = (await store.SignInDeviceAsync("device-0002", null, mayCreate: true, None))!;
        Assert.NotEqual(first.Id, other.Id);
        Assert.Null(other.Country);
    }

    [Theory]
    [MemberData(nameof(OpenStore.Kinds), MemberType = typeof(OpenStore))]
    public async Task A_change_of_country_moves_the_best_to_the_new_countrys_board_and_never_copies_it(string kind)
    {
        await using var open = await OpenStore.CreateAsync(kind);
        var store = open.Store;
        var rover = (await store.SignInDeviceAsync("device-rover", "GB", mayCreate: true, None))!;
        var local = (await store.SignInDeviceAsync("device-local", "DE", mayCreate: true, None))!;
        await store.SubmitScoreAsync(rover.Id, [World, Country("GB")], 150, None);
        await store.SubmitScoreAsync(local.Id, [World, Country("DE")], 120, None);

        await store.SignInDeviceAsync("device-rover", "DE", mayCreate: true, None);
        Assert.Null(await store.GetEntryAsync(Country("GB"), rover.Id, None));
        Assert.Equal(new[] { (rover.Id, 150, 1L), (local.Id, 120, 2L) },
            (await store.GetRowsFromRankAsync(Country("DE"), 1, 10, None)).Select(e => (e.PlayerId, e.Score, e.Rank)));
        Assert.Equal(1, (await store.GetEntryAsync(World, rover.Id, None))?.Rank);

        // Within a day of the move the board stays put; a day later the player may move on, and the best goes with them.
        open.Clock.Advance(CountryChanges.Interval - TimeSpan.FromSeconds(1));
        Assert.Equal("DE", (await store.SignInDeviceAsync("device-rover", "FR", mayCreate: true, None))!.Country);
        Assert.Equal(1, (await store.GetEntryAsync(Country("DE"), rover.Id, None))?.Rank);
        open.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal("FR", (await store.SignInDeviceAsync("device-rover", "FR", mayCreate: true, None))!.Country);
        Assert.Null(await store.GetEntryAsync(Country("DE"), rover.Id, None));
        Assert.Equal((150, 1L), (await store.GetEntryAsync(Country("FR"), rover.Id, None)) is { } fr ? (fr.Score, fr.Rank) : default);
        Assert.Equal(1, (await store.GetEntryAsync(Country("DE"), local.Id, None))?.Rank);
    }

    [Theory]
    [MemberData(nameof(OpenStore.Kinds), MemberType = typeof(OpenStore))]
    public async Task Each_board_keeps_the_best_and_ranks_ties_by_who_got_there_first(string kind)
    {
        await using var open = await OpenStore.CreateAsync(kind);
        var store = open.Store;
        var ann = await SignInAsync(store, "ann", "GB");
        var bert = await SignInAsync(store, "bert", "DE");
        var cleo = await SignInAsync(store, "cleo", "GB");

        // The result tells whether the score improved the player's best, and a first score counts
        // as an improvement.
        Assert.True(await store.SubmitScoreAsync(ann, [World, Country("GB")], 150, None));
        Assert.True(await store.SubmitScoreAsync(bert, [World, Country("DE")], 200, None));
        Assert.True(await store.SubmitScoreAsync(cleo, [World, Country("GB")], 150, None));
        Assert.False(await store.SubmitScoreAsync(ann, [World, Country("GB")], 90, None));
        Assert.False(await store.SubmitScoreAsync(ann, [World, Country("GB")], 150, None)); // a tie is no improvement: Ann keeps her place ahead of Cleo

        // Ann and Cleo both have 150 but get ranks 2 and 3, not a shared one: ties are split by
        // arrival. Ann's later 90 and 150 changed neither her score nor her place.
        Assert.Equal(new[] { (1L, bert, 200), (2L, ann, 150), (3L, cleo, 150) }, Ranks(await store.GetRowsFromRankAsync(World, 1, 10, None)));
        Assert.Equal(new[] { (1L, ann, 150), (2L, cleo, 150) }, Ranks(await store.GetRowsFromRankAsync(Country("GB"), 1, 10, None)));

        var cleoInGb = await store.GetEntryAsync(Country("GB"), cleo, None);
        // Cleo is third in the world but second here, so the rank is counted within the partition
        // asked for.
        Assert.Equal((2L, 150, "GB"), (cleoInGb!.Rank, cleoInGb.Score, cleoInGb.Partition));
        // Ann has a score, but none on this board, so there is no entry.
        Assert.Null(await store.GetEntryAsync(Country("DE"), ann, None));

        // Cleo overtakes with a better game; the boards she is not on stay as they were.
        Assert.True(await store.SubmitScoreAsync(cleo, [World, Country("GB")], 250, None));
        Assert.Equal(new[] { cleo, bert, ann }, (await store.GetRowsFromRankAsync(World, 1, 10, None)).Select(e => e.PlayerId));
        Assert.Equal(1L, (await store.GetEntryAsync(Country("DE"), bert, None))?.Rank);
    }

    [Theory]
    [MemberData(nameof(OpenStore.Kinds), MemberType = typeof(OpenStore))]
    public async Task Pages_around_a_player_stay_full_near_either_end(string kind)
    {
        await using var open = await OpenStore.CreateAsync(kind);
        var store = open.Store;
        var players = new List<string>();
        for (var i = 0; i < 20; i++)
        {
            players.Add(await SignInAsync(store, "p" + i, "FR"));
            // Scores fall from 200 to 10 in steps of 10 without ties, so players[i] stands at rank
            // i + 1. The expected pages below rest on that.
            await store.SubmitScoreAsync(players[i], [World], 200 - i * 10, None);
        }

        // Signed in but without a score, for the case where there is no place to centre a page on.
        var nobody = await SignInAsync(store, "nobody", "FR");
        (string Player, int Count, long[] Ranks)[] cases =
        [
            (players[11], 5, [10, 11, 12, 13, 14]),
            (players[0], 5, [1, 2, 3, 4, 5]),
            (players[1], 4, [1, 2, 3, 4]),
            (players[19], 5, [16, 17, 18, 19, 20]),
            (players[18], 6, [15, 16, 17, 18, 19, 20]),
            (players[5], 30, Enumerable.Range(1, 20).Select(r => (long)r).ToArray()),
            (nobody, 3, [1, 2, 3]),
        ];
        // A page is centred on the player and shifted where it would run off the board.
        // players[11] has rank 12, so five rows are 10 to 14. players[19] has rank 20, where 18 to
        // 22 would overrun, so the page becomes 16 to 20. A count of 30 gives all 20 rows, and a
        // player without a score gets the top.
        foreach (var (player, count, ranks) in cases)
        {
            var page = await store.GetAroundAsync(World, player, count, None);
            Assert.Equal(ranks, page.Select(e => e.Rank));
            Assert.All(page, e => Assert.Equal(players[(int)e.Rank - 1], e.PlayerId));
        }

        // The two lists are independent: the top two come along although the page around rank 12
        // does not reach them.
        var (around, top) = await store.GetAroundAndTopAsync(World, players[11], 5, 2, None);
        Assert.Equal(new long[] { 10, 11, 12, 13, 14 }, around.Select(e => e.Rank));
        Assert.Equal(new[] { (1L, players[0]), (2L, players[1]) }, top.Select(e => (e.Rank, e.PlayerId)));

        // Five rows from rank 19 are cut to the two that exist, and a start beyond the last rank
        // gives an empty page, not an error.
        Assert.Equal(new long[] { 19, 20 }, (await store.GetRowsFromRankAsync(World, 19, 5, None)).Select(e => e.Rank));
        Assert.Empty(await store.GetRowsFromRankAsync(World, 21, 5, None));
        // The last rows still come in ascending rank, not from the bottom up.
        Assert.Equal(new[] { (18L, players[17]), (19L, players[18]), (20L, players[19]) },
            (await store.GetLastAsync(World, 3, None)).Select(e => (e.Rank, e.PlayerId)));
        // The scores went only to the world board, so this board is empty and there is no top to
        // fall back on.
        Assert.Empty(await store.GetAroundAsync(Country("FR"), players[0], 5, None));
    }

    [Theory]
    [MemberData(nameof(OpenStore.Kinds), MemberType = typeof(OpenStore))]
    public async Task Racing_submissions_from_two_instances_lose_no_best_score(string kind)
    {
        await using var open = await OpenStore.CreateAsync(kind);
        // Two stores over one database: nothing held in the memory of one can protect the other's
        // writes.
        var stores = new[] { open.Store, await open.AnotherInstanceAsync() };
        var players = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            players.Add(await SignInAsync(open.Store, "racer" + i, "NO"));
        }

        var random = new Random(7);
        // ToList draws all 180 scores before the race starts. The Random is then used by one
        // thread only, and the same list gives the expected best scores afterwards.
        var games = players.SelectMany(p => Enumerable.Range(0, 30).Select(_ => (Player: p, Score: random.Next(0, 301)))).ToList();
        // Even positions go to the first store and odd ones to the second. Each player has 30
        // consecutive games, so 15 go through each store, with up to 12 submissions under way at
        // once.
        await Parallel.ForEachAsync(games.Select((game, i) => (game, i)), new ParallelOptions { MaxDegreeOfParallelism = 12 }, async (item, cancel) =>
            await stores[item.i % 2].SubmitScoreAsync(item.game.Player, [World, Country("NO")], item.game.Score, cancel));

        foreach (var board in new[] { World, Country("NO") })
        {
            var rows = await open.Store.GetRowsFromRankAsync(board, 1, 10, None);
            // Up to ten rows are asked for and exactly six must come, so no player appears twice
            // however the submissions interleaved.
            Assert.Equal(Enumerable.Range(1, 6).Select(r => (long)r), rows.Select(e => e.Rank));
            foreach (var row in rows)
            {
                Assert.Equal(games.Where(g => g.Player == row.PlayerId).Max(g => g.Score), row.Score);
                // The page came from the first store, and the second must give the same rank for
                // that player.
                Assert.Equal(row.Rank, (await stores[1].GetEntryAsync(board, row.PlayerId, None))?.Rank);
            }

            // Pairs each row with the next one. Equal scores are allowed, as the random draws can
            // tie.
            Assert.True(rows.Zip(rows.Skip(1)).All(pair => pair.First.Score >= pair.Second.Score));
        }
    }

    [Theory]
    [MemberData(nameof(OpenStore.Kinds), MemberType = typeof(OpenStore))]
    public async Task Push_tokens_belong_to_the_player_who_registered_them(string kind)
    {
        await using var open = await OpenStore.CreateAsync(kind);
        var store = open.Store;
        var ann = await SignInAsync(store, "ann", "GB");
        var bert = await SignInAsync(store, "bert", "GB");

        Assert.Equal(PushOutcome.UnknownToken, (await store.RegisterPushAsync(ann, "never-issued", "FCM", None)).Outcome);
        await store.AddPushTokenAsync("token-a", None);
        await store.AddPushTokenAsync("token-a", None);
        await store.AddPushTokenAsync("token-b", None);
        Assert.True(await store.PushTokenExistsAsync("token-a", None));
        Assert.False(await store.PushTokenExistsAsync("token-c", None));

        var (outcome, registration) = await store.RegisterPushAsync(ann, "token-a", "FCM", None);
        Assert.Equal(PushOutcome.Done, outcome);
        Assert.Equal((PushOutcome.Done, registration), await store.RegisterPushAsync(ann, "token-a", "FCM", None));
        Assert.Equal((PushOutcome.OtherPlayer, null), await store.RegisterPushAsync(bert, "token-a", "FCM", None));
        Assert.Equal(PushOutcome.Done, (await store.RegisterPushAsync(ann, "token-b", "w8", None)).Outcome);
        Assert.Equal(new[] { "token-a", "token-b" }, (await store.GetPushTokensAsync(ann, None)).Order());

        Assert.Equal(PushOutcome.OtherPlayer, await store.RemovePushRegistrationAsync(bert, registration!, None));
        Assert.Equal(PushOutcome.Done, await store.RemovePushRegistrationAsync(ann, registration!, None));
        Assert.Equal(PushOutcome.Done, await store.RemovePushRegistrationAsync(ann, registration!, None));
        Assert.Equal(new[] { "token-b" }, await store.GetPushTokensAsync(ann, None));
        Assert.Equal(PushOutcome.Done, (await store.RegisterPushAsync(bert, "token-a", "FCM", None)).Outcome);

        // Only issued tokens nobody registered go; registered ones stay whatever their age.
        await store.AddPushTokenAsync("token-c", None);
        Assert.Equal(1, await store.RemoveUnclaimedPushTokensAsync(open.Clock.GetUtcNow().AddMinutes(1), None));
        Assert.False(await store.PushTokenExistsAsync("token-c", None));
        Assert.True(await store.PushTokenExistsAsync("token-a", None));
    }

    [Theory]
    [MemberData(nameof(OpenStore.Kinds), MemberType = typeof(OpenStore))]
    public async Task Instances_starting_together_migrate_the_schema_once(string kind)
    {
        await using var open = await OpenStore.CreateAsync(kind);
        // AnotherInstanceAsync adds to the shared lists before its first await, and Select makes
        // the calls one after another, so only the initialising can overlap. An await placed
        // before those additions would let the calls race on the lists.
        var more = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => open.AnotherInstanceAsync()));
        var player = await SignInAsync(more[3], "late", "IT");
        // Signed in through one store, scored through a second and read through a third, so all of
        // them must work on the same data.
        Assert.True(await more[0].SubmitScoreAsync(player, [World], 120, None));
        Assert.Equal(1L, (await open.Store.GetEntryAsync(World, player, None))?.Rank);
    }

    [Theory]
    [MemberData(nameof(OpenStore.Kinds), MemberType = typeof(OpenStore))]
    public async Task A_new_player_has_no_name_until_they_choose_one_and_then_every_board_shows_it(string kind)
    {
        await using var open = await OpenStore.CreateAsync(kind);
        var store = open.Store;
        var ann = await SignInAsync(store, "ann", "GB");
        // A missing name is an empty string and not null, both on the player and on board entries.
        Assert.Equal("", (await store.GetPlayerAsync(ann, None))!.DisplayName);
        await store.SubmitScoreAsync(ann, [World, Country("GB")], 150, None);
        Assert.Equal("", (await store.GetEntryAsync(World, ann, None))!.DisplayName);

        // The name is set after the score was stored, so the boards must pick it up without a new
        // submission. The three reads below take different ways to the row: one entry, a page by
        // rank and a page around the player.
        var named = await store.SetDisplayNameAsync(ann, "Señora Muerte", None);
        Assert.Equal(("Señora Muerte", "GB"), (named!.DisplayName, named.Country));
        Assert.Equal("Señora Muerte", (await store.GetEntryAsync(World, ann, None))!.DisplayName);
        Assert.Equal("Señora Muerte", Assert.Single(await store.GetRowsFromRankAsync(Country("GB"), 1, 10, None)).DisplayName);
        Assert.Equal("Señora Muerte", Assert.Single(await store.GetAroundAsync(World, ann, 5, None)).DisplayName);
        // Naming an unknown player gives null and is no error.
        Assert.Null(await store.SetDisplayNameAsync("000000000000000000000000", "Nobody", None));
    }

    [Theory]
    [MemberData(nameof(OpenStore.Kinds), MemberType = typeof(OpenStore))]
    public async Task A_filed_game_keeps_its_record_and_a_score_finds_the_first_game_that_reached_it(string kind)
    {
        await using var open = await OpenStore.CreateAsync(kind);
        var store = open.Store;
        var ann = await SignInAsync(store, "ann", "GB");
        var bert = await SignInAsync(store, "bert", "GB");
        byte[] first = [1, 2, 3], tie = [4, 5], better = [6], bertsCopy = [7, 7];

        Assert.Equal(ann, await store.ClaimRecordAsync("key-first", ann, 150, first, None));
        Assert.Equal(ann, await store.ClaimRecordAsync("key-tie", ann, 150, tie, None));
        Assert.Equal(ann, await store.ClaimRecordAsync("key-better", ann, 210, better, None));
        // The same game filed by another keeps its first filer's record; filed again by its own player, it stays as it was.
        Assert.Equal(ann, await store.ClaimRecordAsync("key-first", bert, 150, bertsCopy, None));
        Assert.Equal(ann, await store.ClaimRecordAsync("key-first", ann, 150, [9], None));

        (string Player, int Score, byte[]? Record)[] cases =
        [
            (ann, 150, first),
            (ann, 210, better),
            (ann, 90, null),
            (bert, 150, null),
        ];
        foreach (var (player, score, record) in cases)
            Assert.Equal(record, await store.FindFirstRecordAsync(player, score, None));
        Assert.Equal((ann, 150), await store.FindFiledRecordAsync("key-first", None));
    }

    private static async Task<string> SignInAsync(IBackendStore store, string name, string country) =>
        (await store.SignInDeviceAsync("device-" + name, country, mayCreate: true, None))!.Id;

    /// <summary>
    /// Leaves out the display name, so the expected rows can be written as rank, player and score.
    /// </summary>
    private static IEnumerable<(long, string, int)> Ranks(IEnumerable<LeaderboardEntry> rows) => rows.Select(e => (e.Rank, e.PlayerId, e.Score));
}
