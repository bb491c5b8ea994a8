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
        var refused = await player.CallAsync(new LogEventRequest().SetEventKey("SUBMIT_SCORE").SetEventAttribute("Score", 301L));
        Assert.True(refused.HasErrors);

        using var http = new HttpClient { BaseAddress = service.Host.Address };
        Assert.Equal("ok", await http.GetStringAsync("/health"));
        Assert.Equal("{\"status\":\"ok\",\"sqlite\":\"up\"}", await ReadyBodyAsync(http));

        // Counts are not compared: services of other tests in this process feed the same meter.
        var metrics = await http.GetStringAsync("/metrics");
        Assert.Matches("oskerfell_backend_requests_total\\{[^}]*error_code=\"\"[^}]*operation=\"LogEvent/SUBMIT_SCORE\"[^}]*outcome=\"ok\"[^}]*\\} [1-9]", metrics);
        // A player's mistake is told from a fault by its code.
        Assert.Matches("oskerfell_backend_requests_total\\{[^}]*error_code=\"OUT_OF_RANGE\"[^}]*operation=\"LogEvent/SUBMIT_SCORE\"[^}]*outcome=\"error\"[^}]*\\} [1-9]", metrics);
        Assert.Matches("oskerfell_backend_request_duration_seconds_count\\{[^}]*operation=\"DeviceAuthentication\"", metrics);
        // The state itself may be another test's service's (a damaged database, say): /ready above gives this one's.
        Assert.Matches("oskerfell_backend_dependency_state\\{[^}]*dependency=\"sqlite\"[^}]*\\} [0-2]", metrics);
        Assert.Matches("dotnet_thread_pool_thread_count[^ ]* [1-9]", metrics);
        Assert.Matches("dotnet_thread_pool_queue_length", metrics);
    }

    /// <summary>/ready's body once the instance has probed its store, as a balancer would wait for it.</summary>
    private static async Task<string> ReadyBodyAsync(HttpClient http)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (true)
        {
            using var ready = await http.GetAsync("/ready");
            if (ready.StatusCode == HttpStatusCode.OK || DateTime.UtcNow > deadline)
            {
                return await ready.Content.ReadAsStringAsync();
            }

            await Task.Delay(50);
        }
    }
}
