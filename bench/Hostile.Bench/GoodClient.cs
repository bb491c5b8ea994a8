using System.Diagnostics;
using System.Net;
using System.Text;
using Oskerfell.Backend.Bench;
using Oskerfell.Backend.Client.Requests;
using Oskerfell.Tests.Shared;

namespace Oskerfell.Hostile.Bench;

/// <summary>
/// The well-behaved player on 127.0.0.1: one request at a time, as the game makes them (its
/// ranks, the around-me page, a score), timed from send to answer; an operator's health
/// check every quarter second; and twice a second a new connection of the same player, which
/// must get through the handshake and sign in, as a player starting the game would.
/// </summary>
internal sealed class GoodClient(BenchPlayer player, Uri healthUri, Uri socketUri, (string ApiKey, string ApiSecret) key, string deviceId) : IDisposable
{
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(2) };
    private readonly HttpMessageInvoker _joining = BoundInvoker.From(IPAddress.Loopback);

    public async Task<Measured> MeasureAsync(TimeSpan duration, int maxRequests)
    {
        var latencies = new List<double>();
        var failures = 0;
        var random = new Random(7);
        var health = CheckHealthAsync(duration);
        var joins = JoinAsync(duration);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < duration && latencies.Count < maxRequests)
        {
            var failed = (bool?)null;
            var started = Stopwatch.GetTimestamp();
            switch (latencies.Count % 3)
            {
                case 0:
                    new GetLeaderboardEntriesRequest().SetLeaderboards(["HIGH_SCORE", "HIGH_SCORE_COUNTRY.Country." + player.Country]).SetPlayer(player.UserId)
                        .Send(player.Client, response => failed = response.HasErrors);
                    break;
                case 1:
                    new AroundMeLeaderboardRequest().SetLeaderboardShortCode("HIGH_SCORE").SetEntryCount(5)
                        .Send(player.Client, response => failed = response.HasErrors);
                    break;
                default:
                    new LogEventRequest().SetEventKey("SUBMIT_SCORE").SetEventAttribute("Score", random.Next(0, 301)).SetEventAttribute("Country", player.Country)
                        .Send(player.Client, response => failed = response.HasErrors);
                    break;
            }

            while (failed is null)
            {
                player.Client.Pump();
                await Task.Yield();
            }

            latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            failures += failed.Value ? 1 : 0;
            // Well inside one connection's allowance (20 a second): a player asks a few times a minute.
            await Task.Delay(60);
        }

        var (healthy, unhealthy) = await health;
        var (joined, turnedAway) = await joins;
        return new Measured(latencies, failures, healthy, unhealthy, joined, turnedAway);
    }

    private async Task<(int Joined, int TurnedAway)> JoinAsync(TimeSpan duration)
    {
        var signIn = Encoding.UTF8.GetBytes($$"""{"@class":".DeviceAuthenticationRequest","requestId":"join","deviceId":"{{deviceId}}"}""");
        var (joined, turnedAway) = (0, 0);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < duration)
        {
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            try
            {
                using var socket = await AttackerSocket.OpenAsync(socketUri, _joining, key, patience.Token);
                var answer = socket is null ? null : await socket.AskAsync(signIn, patience.Token);
                (joined, turnedAway) = answer is not null && !answer.Contains("\"error\"", StringComparison.Ordinal) ? (joined + 1, turnedAway) : (joined, turnedAway + 1);
            }
            catch (OperationCanceledException)
            {
                turnedAway++;
            }

            await Task.Delay(500);
        }

        return (joined, turnedAway);
    }

    private async Task<(int Healthy, int Unhealthy)> CheckHealthAsync(TimeSpan duration)
    {
        var (healthy, unhealthy) = (0, 0);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < duration)
        {
            try
            {
                healthy += await _http.GetStringAsync(healthUri) == "ok" ? 1 : 0;
            }
            catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException)
            {
                unhealthy++;
            }

            await Task.Delay(250);
        }

        return (healthy, unhealthy);
    }

    public sealed record Measured(List<double> Latencies, int Failures, int Healthy, int Unhealthy, int Joined, int TurnedAway)
    {
        public double P50 => Latencies.Count == 0 ? double.NaN : Backend.Bench.Latencies.Percentile(Latencies, 0.50);

        public double P99 => Latencies.Count == 0 ? double.NaN : Backend.Bench.Latencies.Percentile(Latencies, 0.99);
    }

    public void Dispose()
    {
        _http.Dispose();
        _joining.Dispose();
    }
}
