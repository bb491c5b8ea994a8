/*
 * Reads the health, readiness and metrics pages over plain HTTP after producing one accepted and
 * one refused request. The traffic has to come first, because the metrics assertions look for
 * counters that those requests raise.
 */
using System.Net;
using Oskerfell.Backend.Client.Requests;

namespace Oskerfell.Backend.Tests;

public sealed class MonitoringTests
{
    [Fact]
    public async Task The_service_says_it_is_live_and_ready_and_counts_requests_by_operation()
    {
        await using var service = await TestService.StartAsync();
        await using var player = service.NewPlayer("GB");
        await player.SignInAsync();
        await player.SubmitScoreAsync(123);
        // A score of 301 is refused, which supplies the LogEvent request with outcome "error" that
        // the metrics must show.
        var refused = await player.CallAsync(new LogEventRequest().SetEventKey("SUBMIT_SCORE").SetEventAttribute("Score", 301L));
        Assert.True(refused.HasErrors);

        using var http = new HttpClient { BaseAddress = service.Host.Address };
        Assert.Equal("ok", await http.GetStringAsync("/health"));
        using var ready = await http.GetAsync("/ready");
        Assert.Equal(HttpStatusCode.OK, ready.StatusCode);
        Assert.Equal("{\"sqlite\":\"ok\"}", await ready.Content.ReadAsStringAsync());

        // Counts are not compared: services of other tests in this process feed the same meter.
        var metrics = await http.GetStringAsync("/metrics");
        // The pattern needs operation to come before outcome among the labels, and the closing
        // [1-9] rejects a count of zero.
        Assert.Matches("oskerfell_backend_requests_total\\{[^}]*operation=\"LogEvent\"[^}]*outcome=\"ok\"[^}]*\\} [1-9]", metrics);
        Assert.Matches("oskerfell_backend_requests_total\\{[^}]*operation=\"LogEvent\"[^}]*outcome=\"error\"[^}]*\\} [1-9]", metrics);
        Assert.Matches("oskerfell_backend_request_duration_seconds_count\\{[^}]*operation=\"DeviceAuthentication\"", metrics);
    }
}
