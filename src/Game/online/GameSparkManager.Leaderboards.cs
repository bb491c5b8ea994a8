using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Oskerfell.Backend.Client.Requests;
using Oskerfell.Backend.Client.Responses;
using Oskerfell.Engine.Log;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Localisation;
using Oskerfell.Game.Records;

namespace Oskerfell.Game.Online;

// Score submission, the player's ranks and the leaderboard text of the final screen.
public sealed partial class GameSparkManager
{
    private const string WorldLeaderboard = "HIGH_SCORE";

    /// <summary>The submission's field the service names in the error of a game it did not rank.</summary>
    private const string SubmittedRecordField = "Record";

    /// <summary>The service's answer when too many games wait to be played again: a wait, not a verdict on the game.</summary>
    private const string BusyCode = "BUSY";

    /// <summary>How many of the client's usual waits a submission may take: the service plays its game again first.</summary>
    private const int VerificationWaits = 3;

    private SubmissionState _submission;

    /// <summary>Ranks above this one are shown after a "..." gap below the leader.</summary>
    private const int LastRankWithoutGap = 8;

    /// <summary>The world rank as a number, or the localised "calculating" text before one was read.</summary>
    public string WorldRanking => RankText(worldRank);

    /// <summary>The country rank as a number, or the localised "calculating" text before one was read.</summary>
    public string CountryRanking => RankText(countryRank);

    /// <summary>
    /// The world rank as the final screen shows it: "Verifying..." while the service plays the game
    /// again, a refusal when it did not rank it, else the number once read, or why there is none
    /// (offline, sign-in refused), or the "calculating" text.
    /// </summary>
    public string WorldRankShown => SubmissionText() ?? (worldRank > 0 ? WorldRanking : StatusText() ?? WorldRanking);

    /// <summary>The country rank as the final screen shows it; also says when the service knows no country for the player.</summary>
    public string CountryRankShown =>
        SubmissionText() ?? (countryRank > 0 ? CountryRanking
        : StatusText() ?? (AccountRead && playerCountry is null ? Localised("online_no_country") : CountryRanking));

    /// <summary>Where the submission of the best score stands.</summary>
    public SubmissionState Submission => _submission;

    /// <summary>The lines of the leaderboard around the player, one per row.</summary>
    public string LeaderboardText => leaderboardText.ToString();

    /// <summary>The same rows as <see cref="LeaderboardText"/> in the same order, with names, for a table; empty after a failed answer.</summary>
    public List<LeaderboardTableRow> leaderboardRows = new();

    /// <summary>
    /// Submits the stored best score with the record of the game that set it, which the service plays
    /// again before it ranks the score; its answer then asks for the player's ranks. A best without a
    /// record of its own (an edited settings file, a game from an older version) stays on this device:
    /// it is not submitted, and the ranks the service already holds are asked for.
    /// </summary>
    public void SubmitScoreToGameSparks()
    {
        if (!SignedInOrStartSignIn()) return;
        var best = PlayerPrefsManager.GetHighScore();
        if (BestGameRecord.Load(Host) is not { } record || record.Score != best)
        {
            Log.Info($"The best score {best} has no game record of its own, so it is not submitted.");
            _submission = SubmissionState.None;
            GameSparksGetLeaderBoardEntry();
            return;
        }
        _submission = SubmissionState.Verifying;
        new LogEventRequest_SUBMIT_SCORE { Timeout = Client.Options.RequestTimeout * VerificationWaits }
            .Set_Score(best)
            .Set_Country(playerCountry)
            .Set_Record(GameRecordFormat.WriteText(record))
            .Send(Client, GameSparksProcessScoreResponse);
    }

    public void GameSparksProcessScoreResponse(LogEventResponse response)
    {
        if (response.HasErrors)
        {
            // A refused game reads as a refusal; a busy service or any other failure leaves the ranks as they were.
            var code = response.Errors?[SubmittedRecordField] is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;
            _submission = code is not null && code != BusyCode ? SubmissionState.Refused : SubmissionState.None;
            Log.Info("There was an error submitting latest score.");
            return;
        }
        _submission = SubmissionState.None;
        GameSparksGetLeaderBoardEntry();
    }

    /// <summary>Asks for the player's rows on the world board and on their country's board.</summary>
    public void GameSparksGetLeaderBoardEntry()
    {
        try
        {
            new GetLeaderboardEntriesRequest()
                .SetLeaderboards([WorldLeaderboard, CountryLeaderboardName()])
                .SetPlayer(authenticatedUserID!)
                .Send(Client, GameSparksProcessLeaderboardReponse);
        }
        catch (Exception ex)
        {
            Log.Warning($"GameSparksProcessLeaderboardReponse - Exception: {ex.Message}");
        }
    }

    public void GameSparksProcessLeaderboardReponse(GetLeaderboardEntriesResponse response)
    {
        try
        {
            if (response.HasErrors) return;
            if (ReadRank(response, WorldLeaderboard) is { } world) worldRank = world;
            if (ReadRank(response, CountryLeaderboardName()) is { } country) countryRank = country;
            _rankEvent.Raise();
        }
        catch (Exception ex)
        {
            Log.Warning($"GameSparksProcessLeaderboardReponse - Exception: {ex.Message}");
        }
    }

    /// <summary>Asks for the rows around the player plus the leader, without waiting for a submission.</summary>
    public void GetLeaderboardEntries()
    {
        try
        {
            new AroundMeLeaderboardRequest_HIGH_SCORE()
                .SetIncludeFirst(1)
                .SetIncludeLast(0)
                .SetLeaderboardShortCode(WorldLeaderboard)
                .SetEntryCount(5)
                .Send(Client, ProcessLeaderboardRequest);
        }
        catch (Exception ex)
        {
            Log.Warning($"GetLeaderboardEntries - Exception: {ex.Message}");
        }
    }

    /// <summary>Rebuilds the leaderboard text: the leader, a "..." gap when the player is far below, then the rows around the player.</summary>
    public void ProcessLeaderboardRequest(AroundMeLeaderboardResponse_HIGH_SCORE response)
    {
        var rows = new StringBuilder();
        leaderboardText = new StringBuilder();
        leaderboardRows = new List<LeaderboardTableRow>();
        var tableRows = new List<LeaderboardTableRow>();
        if (response.HasErrors)
        {
            leaderboardText.AppendLine("Unable to read leaderboard...");
        }
        else
        {
            foreach (var leader in response.First_HIGH_SCORE)
            {
                leaderboardText.AppendLine(IsOwnRow(leader) ? OwnRowLine(leader, "Highest_score_text") : RowLine(leader));
                leaderboardRows.Add(TableRow(leader));
                break;
            }
            foreach (var row in response.Data_HIGH_SCORE)
            {
                var rank = row.Rank;
                if (rank == 1) continue;
                tableRows.Add(TableRow(row));
                if (!IsOwnRow(row))
                {
                    rows.AppendLine(RowLine(row));
                    continue;
                }
                if (rank > LastRankWithoutGap)
                {
                    leaderboardText.AppendLine("...");
                    leaderboardRows.Add(LeaderboardTableRow.Gap);
                }
                rows.AppendLine(OwnRowLine(row, "your_score"));
            }
            leaderboardText.AppendLine(rows.ToString());
            leaderboardRows.AddRange(tableRows);
        }
        _leaderboardEvent.Raise();
    }

    /// <summary>The partition of the country board that holds the player's country ("…Country." while no country is known).</summary>
    private string CountryLeaderboardName() => string.Format(CultureInfo.InvariantCulture, "HIGH_SCORE_COUNTRY.Country.{0}", playerCountry);

    /// <summary>
    /// The rank under <paramref name="board"/> when the answer has that key; a value there that is
    /// not a row is an error, a rank that is not a whole number reads as no rank.
    /// </summary>
    private static int? ReadRank(GetLeaderboardEntriesResponse response, string board)
    {
        if (!response.Json.TryGetPropertyValue(board, out var node)) return null;
        if (node is not JsonObject row) throw new InvalidDataException($"The answer under {board} is not a leaderboard row.");
        return new LeaderboardRow(row).Rank is { } rank and >= int.MinValue and <= int.MaxValue ? (int)rank : null;
    }

    private bool IsOwnRow(LeaderboardRow row) =>
        authenticatedUserID is not null && string.Equals(row.UserId, authenticatedUserID, StringComparison.Ordinal);

    private LeaderboardTableRow TableRow(_LeaderboardEntry_HIGH_SCORE row) => new(
        string.Format(CultureInfo.InvariantCulture, "{0}", row.Rank),
        NameOf(row),
        string.Format(CultureInfo.InvariantCulture, "{0}", row.Score),
        IsOwnRow(row),
        row.UserId);

    private static string RowLine(_LeaderboardEntry_HIGH_SCORE row) =>
        string.Format(CultureInfo.InvariantCulture, "{0} - Score = {1}", row.Rank, row.Score);

    private static string OwnRowLine(_LeaderboardEntry_HIGH_SCORE row, string markerKey) =>
        string.Format(CultureInfo.InvariantCulture, "{0} - Score = {1}  -- {2} --", row.Rank, row.Score, Localised(markerKey));

    private string? SubmissionText() => _submission switch
    {
        SubmissionState.Verifying => Localised("online_verifying"),
        SubmissionState.Refused => Localised("online_score_refused"),
        _ => null,
    };

    private string? StatusText() => Status switch
    {
        OnlineStatus.Offline or OnlineStatus.Unreachable => Localised("online_offline"),
        OnlineStatus.SignInRefused => Localised("online_sign_in_refused"),
        _ => null,
    };

    private static string RankText(int rank) => rank > 0 ? rank.ToString(CultureInfo.InvariantCulture) : Localised("calculating");

    private static string Localised(string key) =>
        LocalisationManager.instance is { IsDestroyed: false } localisation ? localisation.GetLocalisedString(key) : "LocalisedTextNotFound";
}
