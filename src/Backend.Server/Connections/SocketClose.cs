using System.Net.WebSockets;

namespace Oskerfell.Backend.Server.Connections;

/// <summary>Closing a socket the service is done with, with a close frame that tells the game why.</summary>
internal static class SocketClose
{
    /// <summary>
    /// The close status of every socket when the service shuts down (1012, "service restart"): the
    /// game reconnects at once, to another instance behind the balancer, and sends again what was
    /// not answered.
    /// </summary>
    public const WebSocketCloseStatus RestartStatus = (WebSocketCloseStatus)1012;

    /// <summary>The close status of a connection closed for sending nothing; the game then reconnects only when it has a request.</summary>
    public const WebSocketCloseStatus IdleStatus = (WebSocketCloseStatus)4000;

    private static readonly TimeSpan Grace = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Sends the close frame while <paramref name="reading"/> stays pending, since cancelling a read
    /// would abort the socket without one, then reads on until the peer's own close (or the grace
    /// time). What the peer sent before it saw the close goes unanswered, and it sends that again;
    /// leaving it unread would end the connection with a reset, which can overtake the close frame.
    /// </summary>
    public static async Task WithReadPendingAsync(WebSocket socket, MessageReader reader, Task<IncomingMessage> reading, WebSocketCloseStatus status, string reason, TimeProvider time, CancellationToken aborted)
    {
        await socket.CloseOutputAsync(status, reason, aborted);
        var draining = DrainAsync(reader, reading, aborted);
        _ = draining.ContinueWith(static drain => _ = drain.Exception, TaskContinuationOptions.OnlyOnFaulted);
        await Task.WhenAny(draining, Task.Delay(Grace, time, aborted));
    }

    private static async Task DrainAsync(MessageReader reader, Task<IncomingMessage> reading, CancellationToken aborted)
    {
        while (!(await reading).Closed)
        {
            reading = reader.ReadAsync(aborted);
        }
    }
}
