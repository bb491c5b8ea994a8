using Oskerfell.Engine.Platform;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Localisation;
using Oskerfell.Game.Records;
using Oskerfell.Game.Scenes;

namespace Oskerfell.Game.Tests.Frontend;

public class LinksAndSharingTests : ScreenFixture
{
    /// <summary>Writes a small file where the window's picture would go, counting the requests.</summary>
    private sealed class FileCapture : IScreenCapture
    {
        public int Requests;

        public bool CaptureToPng(string pngPath)
        {
            Requests++;
            // The test looks at whether the file exists, so the content need not be a whole image.
            File.WriteAllBytes(pngPath, [0x89, (byte)'P', (byte)'N', (byte)'G']);
            return true;
        }
    }

    private StatusToast Toast => Host.FindComponent<StatusToast>()!;

    [Fact]
    public void Two_shares_within_a_second_take_one_picture_kept_with_its_text_and_the_player_is_told_where()
    {
        var capture = new FileCapture();
        Host.SetService<IScreenCapture>(capture);
        PlayerPrefsManager.SetLastScore(143);
        Open(FinishScene.Name);

        Click("Share");
        // Comes while the first share is still processing and must not ask for another picture.
        Click("Share");
        TickUntil(() => !Host.FindComponent<NativeShare>()!.isProcessing);

        var picture = Path.Combine(Folder, "screenshot.png");
        Assert.Equal(1, capture.Requests);
        Assert.True(File.Exists(picture));
        // The text lies beside the picture under the same name, with .txt in place of .png.
        Assert.StartsWith("I scored 143 knocking down zombies", File.ReadAllText(Path.ChangeExtension(picture, ".txt")));
        Assert.Equal("Screenshot saved to " + picture, Toast.Showing);
    }

    [Fact]
    public void The_final_screen_s_share_keeps_the_game_s_record_beside_the_picture_and_no_earlier_one()
    {
        Host.SetService<IScreenCapture>(new FileCapture());
        var game = new GameRecord(LaneRules.Version, 77, [new RecordedInput(120, RecordedInputKind.Leave)], [], 0);
        Open(FinishScene.Name);
        var recordFile = Path.Combine(Folder, "screenshot-game.json");
        File.WriteAllText(recordFile, "an earlier game's record");

        // Before any game has finished there is no record to keep, and none that passes for one.
        Click("Share");
        TickUntil(() => !Host.FindComponent<NativeShare>()!.isProcessing);
        Assert.False(File.Exists(recordFile));

        Host.KeptScene.CreateObject("PersistScore").Add<Oskerfell.Game.Lane.PersistScore>().Record = game;
        Click("Share");
        TickUntil(() => !Host.FindComponent<NativeShare>()!.isProcessing);
        Assert.Equal(GameRecordFormat.WriteText(game), File.ReadAllText(recordFile));
    }

    [Fact]
    public void Without_pixels_to_capture_the_share_says_it_failed_and_becomes_ready_again()
    {
        Open(StartScene.Name);
        // No FileCapture is set in this test, so the share has nothing to take a picture with.
        Click("Share");
        TickUntil(() => !Host.FindComponent<NativeShare>()!.isProcessing);
        Assert.Equal("Couldn't share the screenshot.", Toast.Showing);
        // The toast has to go away by itself within ten seconds.
        TickUntil(() => Toast.Showing is null, maxSeconds: 10);
    }

    [Fact]
    public void The_links_open_the_store_page_the_feedback_mail_and_the_publisher_s_games()
    {
        Open(StartScene.Name);
        Click("Rate");
        Click("Feedback");
        Click("MoreGames");

        var settings = PublisherSettings.Load(PublisherSettings.DefaultPath(Host));
        Assert.Equal(
            [
                "https://play.google.com/store/apps/details?id=" + settings.StorePackageId,
                "mailto:" + settings.FeedbackAddress + "?subject=Feedback-Oskerfell&body=Hello! Here is what I think of Oskerfell:",
                settings.PublisherWebPage,
            ],
            Urls.Opened);
        // A toast would mean that one of the links had failed to open.
        Assert.Null(Toast.Showing);
    }

    [Fact]
    public void Feedback_without_its_text_mails_the_missing_text_marker_and_links_without_settings_say_so()
    {
        var host = Host.CreateObject("Links");
        // The web page is left unset on purpose: the mail link has its address, the website link
        // has none.
        var links = host.Add<PublisherManager>(p => p.Settings = new PublisherSettings { FeedbackAddress = "crypt@tarnwick.example" });
        // A language file that lacks the feedback text, in the only manager there is.
        LocalisationManager.instance = null;
        // With an empty item list every lookup misses, so the mail body becomes the marker text
        // and the mail is still sent.
        Host.CreateObject("Localisation").Add<LocalisationManager>().ConvertStringToLocalisationData("""{"items":[]}""");

        links.SendFeedback();
        links.OpenTarnwickWebsite();

        // A single address shows that the website call opened nothing; its trace is the log entry
        // checked next.
        Assert.Equal(["mailto:crypt@tarnwick.example?subject=Feedback-Oskerfell&body=LocalisedTextNotFound"], Urls.Opened);
        Assert.Contains(Logged, entry => entry.Condition.StartsWith("No address is set", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases are a whole file, one cut off in the middle and, for null, no file at all. Load
    /// must return settings in all three and not throw.
    /// </summary>
    [Theory]
    [InlineData("""{"storePackageId":"a.b","feedbackAddress":"x@y.example","publisherWebPage":"https://y.example"}""", "a.b")]
    [InlineData("""{"storePackageId":""", "")]
    [InlineData(null, "")]
    public void The_settings_file_is_read_and_a_damaged_or_missing_one_leaves_the_addresses_empty(string? json, string packageId)
    {
        var path = Path.Combine(Folder, "publisher.json");
        if (json is not null) File.WriteAllText(path, json);
        Assert.Equal(packageId, PublisherSettings.Load(path).StorePackageId);
    }
}
