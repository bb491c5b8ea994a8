using System.Diagnostics;
using System.Globalization;

namespace Oskerfell.Scale.Bench;

/// <summary>Runs redis-cli and redis-benchmark against one node of the cluster.</summary>
internal static class RedisBenchmark
{
    /// <summary>The node ("host:port") among <paramref name="nodes"/> that holds <paramref name="key"/>.</summary>
    public static string NodeOf(string nodes, string key) =>
        nodes.Split(',').First(node => Cli(node, "EXISTS", key).Trim() == "1");

    public static string Cli(string node, params string[] arguments)
    {
        var (host, port) = Split(node);
        return RunTool("redis-cli", ["-h", host, "-p", port, .. arguments]);
    }

    /// <summary>req/s, p50 and p99 in milliseconds of one command at <paramref name="clients"/> connections; __rand_int__ in it draws from 0 to <paramref name="randomRange"/> - 1.</summary>
    public static (double PerSecond, double P50, double P99) Run(string node, int clients, int requests, int randomRange, params string[] command)
    {
        var (host, port) = Split(node);
        var csv = RunTool("redis-benchmark", ["-h", host, "-p", port, "-c", clients.ToString(CultureInfo.InvariantCulture), "-n", requests.ToString(CultureInfo.InvariantCulture), "-r", randomRange.ToString(CultureInfo.InvariantCulture), "--csv", .. command]);
        // "test","rps","avg_latency_ms","min_latency_ms","p50_latency_ms","p95_latency_ms","p99_latency_ms","max_latency_ms"
        var fields = csv.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last().Split(',').Select(f => f.Trim('"')).ToArray();
        return (Parse(fields[1]), Parse(fields[4]), Parse(fields[6]));
    }

    private static double Parse(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    private static (string Host, string Port) Split(string node) => (node[..node.LastIndexOf(':')], node[(node.LastIndexOf(':') + 1)..]);

    private static string RunTool(string tool, string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }
}
