namespace Oskerfell.Backend.Server.Connections;

/// <summary>
/// The runtime's own half of inline socket scheduling: a socket's completions run on the thread
/// that polls the sockets instead of being handed to the thread pool. It is a setting of the whole
/// process, read when the first socket is polled, so only the standalone service sets it, before
/// anything opens a socket; an operator's own DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS wins.
/// </summary>
internal static class InlineSocketCompletions
{
    private const string Variable = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";

    public static void ApplyToProcess(BackendSettings settings)
    {
        if (settings.InlineSocketScheduling && Environment.GetEnvironmentVariable(Variable) is null)
        {
            Environment.SetEnvironmentVariable(Variable, "1");
        }
    }
}
