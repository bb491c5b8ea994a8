using System.Text;
using System.Text.Json.Nodes;
using Oskerfell.Backend.Server.Leaderboards;
using Oskerfell.Backend.Server.Push;
using Oskerfell.Backend.Server.Storage;
using Oskerfell.Backend.Server.Verification;

namespace Oskerfell.Backend.Server.Operations;

/// <summary>The game's custom events: "SUBMIT_SCORE", "NO_PUSH", "FCM_TEST" and "GET_RECORD".</summary>
internal sealed class EventOperations
{
    /// <summary>A perfect game; no real score is higher.</summary>
    public const int MaxScore = 300;

    /// <summary>The event keys this service knows.</summary>
    public static readonly string[] EventKeys = ["SUBMIT_SCORE", "NO_PUSH", "FCM_TEST", RecordOperations.EventKey];

    private readonly IBackendStore _store;
    private readonly BackendSettings _settings;
    private readonly PushRelay _relay;
    private readonly ISubmissionQueue _submissions;
    private readonly RecordOperations _records;

    public EventOperations(IBackendStore store, BackendSettings settings, PushRelay relay, ISubmissionQueue submissions, RecordOperations records)
    {
        _records = records;
        _store = store;
        _settings = settings;
        _relay = relay;
        _submissions = submissions;
    }

    public Task<JsonObject> LogEventAsync(ConnectionState connection, JsonObject request, CancellationToken cancel)
    {
        var eventKey = RequestFields.RequiredString(request, "eventKey", 64);
        return eventKey switch
        {
            "SUBMIT_SCORE" => SubmitScoreAsync(connection, request, cancel),
            "NO_PUSH" => RemovePushAsync(connection, request, cancel),
            "FCM_TEST" => SendTestNotificationAsync(connection, request, cancel),
            RecordOperations.EventKey => _records.GetRecordAsync(connection, request, cancel),
            _ => throw new RequestError("eventKey", ErrorCodes.Unknown),
        };
    }

    /// <summary>This game runs no challenges, so every challenge id is unknown.</summary>
    public Task<JsonObject> LogChallengeEventAsync(ConnectionState connection, JsonObject request, CancellationToken cancel)
    {
        RequestFields.RequiredString(request, "challengeInstanceId", 64);
        throw new RequestError("challengeInstanceId", ErrorCodes.Invalid);
    }

    private async Task<JsonObject> SubmitScoreAsync(ConnectionState connection, JsonObject request, CancellationToken cancel)
    {
        var score = (int)RequestFields.RequiredInteger(request, "Score", 0, MaxScore);
        // The device's claim is checked but the country board is the one the service knows the
        // player by, so nobody files a score under a country of their choosing.
        RequestFields.OptionalCountry(request, "Country");
        // The game the score comes from, as its record's text; the message's own cap bounds it.
        var record = RequestFields.OptionalString(request, RefusalCodes.Field, int.MaxValue);

        var boards = connection.Country is { } country
            ? new[] { LeaderboardNames.WorldBoard, LeaderboardNames.CountryBoard(country) }
            : new[] { LeaderboardNames.WorldBoard };
        var job = new SubmissionJob(connection.PlayerId!, score, record is null ? null : Encoding.UTF8.GetBytes(record), boards);
        SubmissionOutcome outcome;
        try
        {
            outcome = await _submissions.SubmitAsync(job, cancel);
        }
        catch (VerificationBusyException)
        {
            throw new RequestError(RefusalCodes.Field, ErrorCodes.Busy);
        }

        if (outcome.Refusal is { } refusal) throw new RequestError(RefusalCodes.Field, RefusalCodes.Of(refusal));
        return new JsonObject { ["scriptData"] = new JsonObject { ["score"] = outcome.Score } };
    }

    private async Task<JsonObject> RemovePushAsync(ConnectionState connection, JsonObject request, CancellationToken cancel)
    {
        var registrationId = RequestFields.RequiredString(request, "REGID", 64);
        if (await _store.RemovePushRegistrationAsync(connection.PlayerId!, registrationId, cancel) == PushOutcome.OtherPlayer)
        {
            throw new RequestError("REGID", ErrorCodes.NotPermitted);
        }

        return new JsonObject { ["scriptData"] = new JsonObject { ["REGID"] = registrationId } };
    }

    private async Task<JsonObject> SendTestNotificationAsync(ConnectionState connection, JsonObject request, CancellationToken cancel)
    {
        var addressee = RequestFields.OptionalString(request, "PLAYERID", 64);
        var title = RequestFields.OptionalString(request, "TITLE", 100) ?? "Oskerfell";
        var body = RequestFields.OptionalString(request, "BODY", 500) ?? "Test notification";
        var target = addressee ?? connection.PlayerId!;
        if (target != connection.PlayerId && !_settings.TestNotificationPlayers.Contains(target, StringComparer.Ordinal))
        {
            throw new RequestError("PLAYERID", ErrorCodes.NotPermitted);
        }

        var tokens = await _store.GetPushTokensAsync(target, cancel);
        var sent = await _relay.SendAsync(tokens, title, body);
        return new JsonObject { ["scriptData"] = new JsonObject { ["sent"] = sent } };
    }
}
