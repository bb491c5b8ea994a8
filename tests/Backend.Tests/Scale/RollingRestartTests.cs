using System.Collections.Concurrent;
using System.Diagnostics;
using Oskerfell.Backend.Client.Requests;
using Oskerfell.Tests.Shared;
using Xunit.Abstractions;

namespace Oskerfell.Backend.Tests.Scale;

/// <summary>Two instances behind nginx restarted one after the other (SIGTERM, then a successor) while games keep submitting.</summary>
[Collection(ServerFaultsCollection.Name)]
public sealed class RollingRestartTests
{
    private readonly ITestOutputHelper _output;

    public RollingRestartTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [ServerFact]
    public async Task A_rolling_restart_behind_the_balancer_fails_no_submission_and_loses_no_acknowledged_score()
    {
        await using var deployment = await Deployment.StartAsync(2);
        await using var balancer = await NginxProxy.StartAsync(TestServers.Nginx, ServiceProcess.FreePort(), deployment.Instances.Select(instance => instance.Address), tryNextInstance: true);
        var players = new List<TestPlayer>();
        for (var i = 0; i < 6; i++)
        {
            var player = deployment.NewPlayer(balancer.SocketUri, "FI");
            await player.SignInAsync();
            players.Add(player);
        }

        var best = new int[players.Count];
        var longest = new TimeSpan[players.Count];
        var failures = new ConcurrentQueue<string>();
        using var restarted = new CancellationTokenSource();
        var games = players.Select((player, index) => Task.Run(async () =>
        {
            var random = new Random(index);
            while (!restarted.IsCancellationRequested)
            {
                var score = random.Next(0, 301);
                var clock = Stopwatch.StartNew();
                var answer = await player.CallAsync(new LogEventRequest().SetEventKey("SUBMIT_SCORE").SetEventAttribute("Score", score).SetEventAttribute("Country", "FI"));
                longest[index] = TimeSpan.FromTicks(Math.Max(longest[index].Ticks, clock.Elapsed.Ticks));
                if (answer.HasErrors)
                {
                    failures.Enqueue(answer.Json.ToJsonString());
                }
                else
                {
                    best[index] = Math.Max(best[index], score);
                }

                await Task.Delay(20);
            }
        })).ToList();

        foreach (var instance in deployment.Instances.ToList())
        {
            instance.Terminate();
            Assert.Equal(0, await instance.ExitCodeAsync());
            await deployment.StartInstanceAsync(new Dictionary<string, string>(), address: instance.Address);
        }

        await Task.Delay(TimeSpan.FromSeconds(1));
        await restarted.CancelAsync();
        await Task.WhenAll(games);

        Assert.Empty(failures);
        var stored = await deployment.StoredBestAsync("HIGH_SCORE", "");
        for (var i = 0; i < players.Count; i++)
        {
            Assert.True(stored[players[i].UserId] >= best[i], $"PostgreSQL lost an acknowledged {best[i]}");
        }

        _output.WriteLine($"longest wait for an answer: {longest.Max().TotalMilliseconds:0} ms");
    }
}
