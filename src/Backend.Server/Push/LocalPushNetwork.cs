namespace Oskerfell.Backend.Server.Push;

/// <summary>A service of one instance: every connected device is here, so nothing crosses.</summary>
internal sealed class LocalPushNetwork : IPushNetwork
{
    public void Listen(Func<IReadOnlyList<string>, string, string, int> deliverHere, Func<IReadOnlyCollection<string>> connectedHere)
    {
    }

    public Task AnnounceAsync(string token) => Task.CompletedTask;

    public Task WithdrawAsync(string token) => Task.CompletedTask;

    public Task<int> ForwardAsync(IReadOnlyList<string> tokens, string title, string body) => Task.FromResult(0);
}
