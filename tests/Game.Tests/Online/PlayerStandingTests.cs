using System.Globalization;
using Oskerfell.Backend.Client;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Platform;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Online;
using Oskerfell.Game.Scenes;
using Oskerfell.Tests.Shared;

namespace Oskerfell.Game.Tests.Online;

/// <summary>What the player is told of their standing (refused, no country, chosen country, a refused name) and how others see their name, against the real service.</summary>
[Collection(RunsAloneCollection.Name)]
public sealed class PlayerStandingTests : OnlineTestState
{
    public PlayerStandingTests() => World.Country = null;

    [Fact]
    public async Task A_refused_key_says_so_in_place_of_both_ranks_and_never_signs_in()
    {
        await using var service = await LocalService.StartAsync();
        var wrongKey = new OnlineConnection(service.Address, new BackendCredentials(service.Credentials.ApiKey, "not-the-secret"));
        using var device = new PlayerDevice(NewPlayerFolder(), wrongKey);

        device.TickUntil(() => device.Manager.Status == OnlineStatus.SignInRefused && CountLogged("Wait called for 5 seconds") > 0, "the refusal");
        Assert.Equal(("Couldn't sign in", "Couldn't sign in"), (device.Manager.WorldRankShown, device.Manager.CountryRankShown));
        Assert.Contains(Logged, entry => entry.Condition.Contains("CREDENTIALS_REFUSED", StringComparison.Ordinal));
        Assert.DoesNotContain(Logged, entry => entry.Condition.Contains("not-the-secret", StringComparison.Ordinal));
        Assert.False(device.Manager.authenticated);
    }

    [Fact]
    public async Task Without_a_country_the_rank_says_no_country_until_one_is_chosen_then_the_country_board_ranks_the_player()
    {
        await using var service = await LocalService.StartAsync();
        using var device = new PlayerDevice(NewPlayerFolder(), service.ConnectionFor(null));
        var manager = device.Manager;
        device.TickUntil(() => manager.AccountRead, "the sign-in");
        Assert.Null(manager.playerCountry);
        Assert.Equal("No country set", manager.CountryRankShown);
        Assert.Equal("Calculating...", manager.WorldRankShown);

        manager.ChooseCountry("DE");
        device.TickUntil(() => manager.playerCountry == "DE", "the sign-in with the chosen country");
        Assert.Equal("DE", PlayerPrefsManager.GetCountry());
        Assert.Equal("Calculating...", manager.CountryRankShown);

        var ranks = 0;
        manager.RankEvent += () => ranks++;
        StoredBest.Finish(120);
        manager.SubmitScoreToGameSparks();
        device.TickUntil(() => ranks > 0, "the ranks");
        Assert.Equal(("1", "1"), (manager.WorldRankShown, manager.CountryRankShown));
    }

    [Fact]
    public async Task Others_see_the_chosen_name_a_nameless_player_is_a_zombie_and_the_table_follows_the_text()
    {
        await using var service = await LocalService.StartAsync();
        string named;
        using (var first = new PlayerDevice(NewPlayerFolder(), service.ConnectionFor("GB")))
        {
            first.SignIn();
            first.Manager.SetDisplayName("  Señora Muerte ");
            first.TickUntil(() => first.Manager.confirmedDisplayName == "Señora Muerte", "the name on the service");
            named = first.Manager.PlayerID!;
            Submit(first, 250);
        }

        using var second = new PlayerDevice(NewPlayerFolder(), service.ConnectionFor("GB"));
        second.SignIn();
        Submit(second, 100);
        var manager = second.Manager;
        var listed = false;
        manager.LeaderboardEvent += () => listed = true;
        manager.GetLeaderboardEntries();
        second.TickUntil(() => listed, "the leaderboard");

        var zombie = "Zombie " + manager.PlayerID![^4..].ToUpperInvariant();
        Assert.Equal(
            [new LeaderboardTableRow("1", "Señora Muerte", "250", false, named), new LeaderboardTableRow("2", zombie, "100", true, manager.PlayerID)],
            manager.leaderboardRows);
        Assert.Equal(2, manager.LeaderboardText.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.NotEqual(named, manager.PlayerID);
    }

    [Fact]
    public async Task A_name_with_a_control_character_is_refused_by_the_service_and_the_old_one_stays()
    {
        await using var service = await LocalService.StartAsync();
        using var device = new PlayerDevice(NewPlayerFolder(), service.ConnectionFor("GB"));
        device.SignIn();
        device.Manager.SetDisplayName("Bone\u0007Rattler");
        device.TickUntil(() => Logged.Any(entry => entry.Condition.StartsWith("The game service did not take the display name", StringComparison.Ordinal)), "the refusal");
        Assert.Equal(string.Empty, device.Manager.confirmedDisplayName);
    }

    // "Zombie" and four hex digits is how the boards show a player without a name, so no player may take it.
    [Theory]
    [InlineData(SystemLanguage.English, "", "The leaderboard didn't take this name, so it shows you as {0}.")]
    [InlineData(SystemLanguage.English, "Ghoul Gary", "The leaderboard didn't take this name, so it shows you as {0}.")]
    [InlineData(SystemLanguage.Japanese, "Ghoul Gary", "ランキングはこの名前を受け付けませんでした。{0}として表示されます。")]
    public async Task A_name_the_service_refuses_is_told_in_the_options_with_the_name_the_board_shows_and_the_field_shows_that_name(
        SystemLanguage language, string earlierName, string message)
    {
        await using var service = await LocalService.StartAsync();
        World.Language = language;
        using var device = new PlayerDevice(NewPlayerFolder(), service.ConnectionFor("GB"));
        device.Host.SetService<IFontMetricsSource>(new FontMetricsLibrary(TestWorld.PackagedData));
        device.Host.Scenes.Register(OptionsScene.Name, OptionsScene.Build);
        device.SignIn();
        if (earlierName.Length > 0)
        {
            device.Manager.SetDisplayName(earlierName);
            device.TickUntil(() => device.Manager.confirmedDisplayName == earlierName, "the first name on the service");
        }

        device.Host.Scenes.LoadScene(OptionsScene.Name);
        device.TickFor(0.2f);
        var field = device.Host.FindByName(OptionsScene.DisplayNameField)!.Get<TextField>()!;
        WidgetTap.On(device.Host, field);
        device.TickFor(0.2f);
        var keys = InputState.Of(device.Host);
        while (field.Text.Length > 0) Press(device, keys, Key.Backspace);
        keys.TypeText("Zombie 1A2B");
        device.TickFor(0.1f);
        Press(device, keys, Key.Enter);
        var toast = device.Host.FindComponent<NameFieldNotice>()!.Toast!;
        device.TickUntil(() => toast.Showing is not null, "the name field's notice");

        var shownAs = earlierName.Length > 0 ? earlierName : "Zombie " + device.Manager.PlayerID![^4..].ToUpperInvariant();
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, message, shownAs), toast.Showing);
        Assert.Equal((earlierName, earlierName, earlierName), (device.Manager.confirmedDisplayName, field.Text, PlayerPrefsManager.GetDisplayName()));
    }

    private static void Press(PlayerDevice device, InputState keys, Key key)
    {
        keys.PressKey(key);
        device.TickFor(PlayerDevice.FrameSeconds);
        keys.ReleaseKey(key);
        device.TickFor(PlayerDevice.FrameSeconds);
    }

    private static void Submit(PlayerDevice device, int score)
    {
        var ranked = false;
        device.Manager.RankEvent += () => ranked = true;
        StoredBest.Finish(score);
        device.Manager.SubmitScoreToGameSparks();
        device.TickUntil(() => ranked, "the ranks");
    }
}
