using System.Net.WebSockets;
using System.Text.Json.Nodes;

namespace Oskerfell.Backend.Tests;

public sealed class BadInputTests
{
    public static TheoryData<string, string, string> RefusedRequests => new()
    {
        { """{"@class":".LogEventRequest","requestId":"r","eventKey":"SUBMIT_SCORE","Score":"299"}""", "Score", "INVALID_TYPE" },
        { """{"@class":".LogEventRequest","requestId":"r","eventKey":"SUBMIT_SCORE","Score":301}""", "Score", "OUT_OF_RANGE" },
        { """{"@class":".LogEventRequest","requestId":"r","eventKey":"SUBMIT_SCORE","Score":-1}""", "Score", "OUT_OF_RANGE" },
        { """{"@class":".LogEventRequest","requestId":"r","eventKey":"SUBMIT_SCORE","Score":250.5}""", "Score", "INVALID_TYPE" },
        { """{"@class":".LogEventRequest","requestId":"r","eventKey":"SUBMIT_SCORE","Score":1e400}""", "Score", "OUT_OF_RANGE" },
        { """{"@class":".LogEventRequest","requestId":"r","eventKey":"SUBMIT_SCORE"}""", "Score", "REQUIRED" },
        { """{"@class":".LogEventRequest","requestId":"r","eventKey":"SUBMIT_SCORE","Score":280,"Country":"GBR"}""", "Country", "TOO_LONG" },
        { """{"@class":".LogEventRequest","requestId":"r","eventKey":"SUBMIT_SCORE","Score":280,"Country":"gb"}""", "Country", "INVALID" },
        { """{"@class":".LogEventRequest","requestId":"r","eventKey":"SUBMIT_SCORE","Score":280,"Country":7}""", "Country", "INVALID_TYPE" },
        { """{"@class":".LogEventRequest","requestId":"r","eventKey":["SUBMIT_SCORE"],"Score":280}""", "eventKey", "INVALID_TYPE" },
        { """{"@class":".LogEventRequest","requestId":"r","eventKey":"'; DROP TABLE scores; --","Score":280}""", "eventKey", "UNKNOWN" },
        { """{"@class":".DropTablesRequest","requestId":"r"}""", "@class", "UNKNOWN" },
        { """{"@class":7,"requestId":"r"}""", "@class", "INVALID_TYPE" },
        { """{"@class":".AroundMeLeaderboardRequest","requestId":"r","leaderboardShortCode":"HIGH_SCORE","entryCount":"5"}""", "entryCount", "INVALID_TYPE" },
        { """{"@class":".AroundMeLeaderboardRequest","requestId":"r","leaderboardShortCode":"HIGH_SCORE' OR 1=1 --"}""", "leaderboardShortCode", "UNKNOWN" },
        { """{"@class":".GetLeaderboardEntriesRequest","requestId":"r","leaderboards":["HIGH_SCORE"],"player":"0123456789abcdef01234567"}""", "player", "NOT_PERMITTED" },
        { """{"@class":".DeviceAuthenticationRequest","requestId":"r","deviceId":"short"}""", "deviceId", "INVALID" },
        { """{"@class":".DeviceAuthenticationRequest","requestId":"r","deviceId":"0123456789abcdef","deviceRegion":"Narnia"}""", "deviceRegion", "TOO_LONG" },
        { """{"@class":".PushRegistrationRequest","requestId":"r","deviceOS":"FCM","pushId":12}""", "pushId", "INVALID_TYPE" },
        { "{\"@class\":\".LogEventRequest\",\"requestId\":\"r\",", "message", "MALFORMED_JSON" },
        { "[1,2,3]", "message", "MALFORMED_JSON" },
        { "{\"@class\":\".LogEventRequest\",\"padding\":\"" + new string('x', 20_000) + "\"}", "message", "MESSAGE_TOO_LARGE" },
    };

    [Theory]
    [MemberData(nameof(RefusedRequests))]
    public async Task Refused_requests_get_an_error_change_nothing_and_leave_the_connection_usable(string request, string field, string code)
    {
        await using var service = await TestService.StartAsync();
        await using var connection = await RawConnection.OpenAsync(service);
        await connection.SignInAsync("device-under-attack-1");
        await connection.AskAsync("""{"@class":".LogEventRequest","requestId":"first","eventKey":"SUBMIT_SCORE","Score":120}""");

        var answer = await connection.AskAsync(request);
        Assert.Equal(code, answer["error"]?[field]?.GetValue<string>());

        // Same connection, still signed in, and the board still holds only the first score.
        var board = await connection.AskAsync("""{"@class":".LeaderboardDataRequest","requestId":"check","leaderboardShortCode":"HIGH_SCORE"}""");
        Assert.Equal("check", board["requestId"]?.GetValue<string>());
        var row = Assert.Single(board["data"]!.AsArray());
        Assert.Equal(120, row!["Score"]!.GetValue<int>());
    }

    [Fact]
    public async Task Requests_before_the_device_signs_in_are_refused()
    {
        await using var service = await TestService.StartAsync();
        await using var connection = await RawConnection.OpenAsync(service);
        var answer = await connection.AskAsync("""{"@class":".LogEventRequest","requestId":"r","eventKey":"SUBMIT_SCORE","Score":300}""");
        Assert.Equal("NOT_SIGNED_IN", answer["error"]?["authentication"]?.GetValue<string>());
    }

    /// <summary>Key and secret offered (null for the current one), whether a rotation from "old-key"/"old-secret" is under way, and whether the handshake passes.</summary>
    public static TheoryData<string?, string?, bool, bool> Credentials => new()
    {
        { null, null, false, true },
        { null, "guessed", false, false },
        { "old-key", "old-secret", true, true },
        { "old-key", "old-secret", false, false },
        // Each pair only as a pair.
        { "old-key", null, true, false },
        { null, "old-secret", true, false },
    };

    [Theory]
    [MemberData(nameof(Credentials))]
    public async Task A_connection_needs_the_games_key_and_secret_or_during_a_rotation_the_previous_pair(string? key, string? secret, bool rotating, bool accepted)
    {
        await using var service = await TestService.StartAsync(settings =>
        {
            if (rotating)
            {
                settings.PreviousApiKey = "old-key";
                settings.PreviousApiSecret = "old-secret";
            }
        });
        await using var connection = await RawConnection.OpenAsync(service, secret: secret, key: key);
        Assert.Equal(accepted ? null : "INVALID", connection.Handshake["error"]?["authentication"]?.GetValue<string>());
    }

    [Theory]
    [InlineData("/ws")]
    [InlineData("/push")]
    public async Task Either_socket_closes_a_failed_handshake_as_a_policy_violation(string path)
    {
        await using var service = await TestService.StartAsync();
        var uri = new UriBuilder(service.Host.SocketUri) { Path = path }.Uri;
        await using var connection = await RawConnection.OpenAsync(service, secret: "guessed", uri: uri);
        Assert.Equal("INVALID", connection.Handshake["error"]?["authentication"]?.GetValue<string>());
        var closing = await connection.ReceiveAsync();
        Assert.Equal((int)WebSocketCloseStatus.PolicyViolation, closing["closed"]?.GetValue<int>());
    }

    [Fact]
    public async Task A_connection_that_floods_the_service_is_slowed_down()
    {
        await using var service = await TestService.StartAsync(settings =>
        {
            settings.RequestBurst = 3;
            settings.RequestsPerSecond = 0.001;
        });
        await using var connection = await RawConnection.OpenAsync(service);
        await connection.SignInAsync("device-that-floods-1");
        var answers = new List<JsonObject>();
        for (var i = 0; i < 4; i++)
        {
            answers.Add(await connection.AskAsync("""{"@class":".AccountDetailsRequest","requestId":"r"}"""));
        }

        Assert.Equal(2, answers.Count(a => !a.ContainsKey("error")));
        Assert.Equal(2, answers.Count(a => a["error"]?["message"]?.GetValue<string>() == "RATE_LIMITED"));
    }
}
