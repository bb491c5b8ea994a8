using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using Oskerfell.Tests.Shared;

namespace Oskerfell.Hostile.Bench;

/// <summary>
/// Many game connections, each sending one kind of message as fast as the answers come back (or
/// <c>perSecond</c> a second, each well inside its own allowances) and reconnecting when dropped;
/// the answers are tallied by their error code.
/// </summary>
internal sealed class MessageFlood(string name, int block, int connections, int perAddress, (string ApiKey, string ApiSecret) key, string? signInDevice, Func<Random, byte[]> message, double perSecond = 0) : IAttack
{
    private static readonly string[] Codes = ["RATE_LIMITED", "MALFORMED_JSON", "MESSAGE_TOO_LARGE", "BUSY", "INTERNAL_ERROR"];
    private readonly LoopbackAddresses _addresses = new(block);
    private readonly ConcurrentDictionary<string, long> _answers = new();
    private Task[] _loops = [];

    public string Name => name;

    public string Outcome => string.Join(", ", _answers.OrderByDescending(a => a.Value).Select(a => $"{a.Value:N0} {a.Key}"));

    public Task StartAsync(Uri service, CancellationToken stop)
    {
        var invokers = Enumerable.Range(0, (connections + perAddress - 1) / perAddress).Select(i => BoundInvoker.From(_addresses[i])).ToArray();
        _loops = [.. Enumerable.Range(0, connections).Select(i => Task.Run(() => FloodAsync(service, invokers[i / perAddress], i, stop)))];
        // A thousand connections take a while to open and sign in.
        return Task.Delay(connections > 500 ? 5000 : 1000, CancellationToken.None);
    }

    public Task StoppedAsync() => Task.WhenAll(_loops);

    private async Task FloodAsync(Uri service, HttpMessageInvoker from, int seed, CancellationToken stop)
    {
        var random = new Random(seed);
        var signIn = signInDevice is null ? null : Encoding.UTF8.GetBytes($$"""{"@class":".DeviceAuthenticationRequest","requestId":"s","deviceId":"{{signInDevice}}"}""");
        try
        {
            while (!stop.IsCancellationRequested)
            {
                using var socket = await AttackerSocket.OpenAsync(new UriBuilder(service) { Scheme = "ws", Path = "/ws" }.Uri, from, key, stop);
                if (socket is null)
                {
                    Tally("connection refused");
                    await Task.Delay(100, stop);
                    continue;
                }

                if (signIn is not null)
                {
                    await socket.AskAsync(signIn, stop);
                }

                var paced = Stopwatch.StartNew();
                var sent = 0L;
                while (await socket.AskAsync(message(random), stop) is { } answer)
                {
                    if (perSecond > 0 && TimeSpan.FromSeconds(++sent / perSecond) - paced.Elapsed is { TotalMilliseconds: > 1 } ahead)
                    {
                        await Task.Delay(ahead, stop);
                    }

                    Tally(Codes.FirstOrDefault(code => answer.Contains(code, StringComparison.Ordinal)) ?? (answer.Contains("\"error\"", StringComparison.Ordinal) ? "other error" : "answered"));
                }

                Tally("dropped");
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private void Tally(string outcome) => _answers.AddOrUpdate(outcome, 1, (_, n) => n + 1);
}
