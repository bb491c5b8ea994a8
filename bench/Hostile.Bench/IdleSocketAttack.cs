using System.Text;
using Oskerfell.Tests.Shared;

namespace Oskerfell.Hostile.Bench;

/// <summary>Game connections that shake hands with the key, sign in once and then say nothing, held for the whole attack.</summary>
internal sealed class IdleSocketAttack(int count, int perAddress, int block, (string ApiKey, string ApiSecret) key, string deviceId) : IAttack
{
    private readonly LoopbackAddresses _addresses = new(block);
    private readonly List<AttackerSocket> _sockets = [];
    private int _refused;

    public string Name => $"{count:N0} idle sockets, {(count + perAddress - 1) / perAddress} addr";

    public string Outcome => $"{_sockets.Count:N0} open and signed in, {_refused:N0} refused";

    public async Task StartAsync(Uri service, CancellationToken stop)
    {
        var signIn = Encoding.UTF8.GetBytes($$"""{"@class":".DeviceAuthenticationRequest","requestId":"idle","deviceId":"{{deviceId}}"}""");
        var invokers = Enumerable.Range(0, (count + perAddress - 1) / perAddress).Select(i => BoundInvoker.From(_addresses[i])).ToArray();
        using var opening = new SemaphoreSlim(100);
        await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
        {
            await opening.WaitAsync(stop);
            try
            {
                var socket = await AttackerSocket.OpenAsync(new UriBuilder(service) { Scheme = "ws", Path = "/ws" }.Uri, invokers[i / perAddress], key, stop);
                if (socket is not null && await socket.AskAsync(signIn, stop) is { } answer && !answer.Contains("\"error\"", StringComparison.Ordinal))
                {
                    lock (_sockets)
                    {
                        _sockets.Add(socket);
                    }
                }
                else
                {
                    socket?.Dispose();
                    Interlocked.Increment(ref _refused);
                }
            }
            finally
            {
                opening.Release();
            }
        }));
    }

    public Task StoppedAsync()
    {
        foreach (var socket in _sockets)
        {
            socket.Dispose();
        }

        return Task.CompletedTask;
    }
}
