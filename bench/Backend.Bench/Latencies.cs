namespace Oskerfell.Backend.Bench;

internal static class Latencies
{
    public static double Percentile(List<double> samples, double fraction)
    {
        var sorted = samples.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    public static string Describe(List<double> samples) =>
        $"p50 {Percentile(samples, 0.50):F3} ms, p99 {Percentile(samples, 0.99):F3} ms over {samples.Count} queries";
}
