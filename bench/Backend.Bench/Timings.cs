namespace Oskerfell.Backend.Bench;

/// <summary>The latencies of one kind of request in one case, with the clients that sent them and the rate they reached.</summary>
internal sealed record Timings(List<double> Milliseconds, int Clients, double PerSecond);
