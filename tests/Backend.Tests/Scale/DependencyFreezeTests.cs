using System.Net;
using Oskerfell.Backend.Client.Requests;
using Oskerfell.Tests.Shared;

namespace Oskerfell.Backend.Tests.Scale;

/// <summary>
/// PostgreSQL, then Redis, frozen by SIGSTOP as a hung host would be: their sockets stay open and
/// nothing answers. The instance must stay live throughout, refuse submissions quickly with a
/// retryable code while the truth is frozen, serve from PostgreSQL while Redis is, and serve
/// again as soon as the frozen one resumes.
/// </summary>
[Collection(ServerFaultsCollection.Name)]
public sealed class DependencyFreezeTests
{
    private static readonly TimeSpan Freeze = TimeSpan.FromSeconds(30);

    // Stalls began late in a freeze and outlasted it; the probes go on this long after the resume.
    private static readonly TimeSpan AfterResume = TimeSpan.FromSeconds(15);

    // A liveness probe's usual patience: an instance that cannot answer /health within it would be restarted.
    private static readonly HttpClient Probe = new() { Timeout = TimeSpan.FromSeconds(2) };

    [ServerFact]
    public async Task A_frozen_postgres_then_a_frozen_redis_never_stall_the_instance()
    {
        await using var deployment = await Deployment.StartAsync(1);
        var ann = deployment.NewPlayer(0, "GB", TimeSpan.FromSeconds(15));
        var bert = deployment.NewPlayer(0, "GB", TimeSpan.FromSeconds(15));
        await ann.SignInAsync();
        await bert.SignInAsync();
        await ann.SubmitScoreAsync(100);
        await bert.SubmitScoreAsync(150);
        var instance = deployment.Instances[0];

        var duringPostgres = await WhileFrozenAsync("postgres", instance, async () =>
        {
            var answer = await ann.CallAsync(SubmitScore(ann, 200));
            return answer.Errors?["message"]?.GetValue<string>() ?? answer.Json.ToJsonString();
        });
        Assert.All(duringPostgres.Health, status => Assert.Equal(HttpStatusCode.OK, status));
        Assert.NotEmpty(duringPostgres.Answers);
        Assert.All(duringPostgres.Answers, answer => Assert.Equal("UNAVAILABLE", answer));
        await Settle.UntilAsync(async () => !(await ann.CallAsync(SubmitScore(ann, 200))).HasErrors);

        var duringRedis = await WhileFrozenAsync("redis", instance, async () =>
        {
            var answer = await bert.CallAsync(SubmitScore(bert, 250));
            return answer.HasErrors ? answer.Json.ToJsonString() : (await bert.RanksAsync()).World.ToString()!;
        });
        Assert.All(duringRedis.Health, status => Assert.Equal(HttpStatusCode.OK, status));
        // The truth answered throughout: every submission counted and the ranks came from it.
        Assert.NotEmpty(duringRedis.Answers);
        Assert.All(duringRedis.Answers, answer => Assert.Equal("1", answer));
        // Reads find the board behind and have it copied again.
        await Settle.UntilAsync(async () => (await ann.RanksAsync()).World == 2 && await deployment.BoardReadyAsync("HIGH_SCORE", ""));
        Assert.Equal(HttpStatusCode.OK, await instance.GetStatusAsync("/ready"));
    }

    private static LogEventRequest SubmitScore(TestPlayer player, long score) =>
        new LogEventRequest().SetEventKey("SUBMIT_SCORE").SetEventAttribute("Score", score).SetEventAttribute("Country", player.Client.Device.Region);

    /// <summary>
    /// Freezes <paramref name="server"/> for <see cref="Freeze"/>, making one request after another
    /// meanwhile, and probes /health every second from the freeze to a while after the resume.
    /// </summary>
    private static async Task<(List<HttpStatusCode?> Health, List<string> Answers)> WhileFrozenAsync(string server, ServiceProcess instance, Func<Task<string>> request)
    {
        var health = new List<HttpStatusCode?>();
        var answers = new List<string>();
        TestServers.Control("freeze-" + server);
        try
        {
            var until = DateTime.UtcNow + Freeze;
            var probing = Task.Run(async () =>
            {
                while (DateTime.UtcNow < until + AfterResume)
                {
                    health.Add(await StatusAsync(instance));
                    await Task.Delay(TimeSpan.FromSeconds(1));
                }
            });
            while (DateTime.UtcNow < until)
            {
                answers.Add(await request());
            }

            TestServers.Control("thaw-" + server);
            await probing;
        }
        catch
        {
            TestServers.Control("thaw-" + server);
            throw;
        }

        return (health, answers);
    }

    private static async Task<HttpStatusCode?> StatusAsync(ServiceProcess instance)
    {
        try
        {
            using var answer = await Probe.GetAsync(new Uri(instance.Address, "/health"));
            return answer.StatusCode;
        }
        catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException)
        {
            return null;
        }
    }
}
