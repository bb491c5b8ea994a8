namespace Oskerfell.Backend.Server.Push;

/// <summary>How notifications reach devices connected to other instances of the service.</summary>
public interface IPushNetwork
{
    /// <summary>Starts taking notifications that other instances forward here for this instance's devices.</summary>
    void Listen(Func<IReadOnlyList<string>, string, string, int> deliverHere, Func<IReadOnlyCollection<string>> connectedHere);

    /// <summary>This instance now holds the device with <paramref name="token"/>.</summary>
    Task AnnounceAsync(string token);

    /// <summary>This instance no longer holds it.</summary>
    Task WithdrawAsync(string token);

    /// <summary>Hands the notification to the instances holding these tokens; how many devices it was handed to.</summary>
    Task<int> ForwardAsync(IReadOnlyList<string> tokens, string title, string body);
}
