using System.Net.WebSockets;
using Microsoft.AspNetCore.Http;

namespace Oskerfell.Backend.Server.Connections;

/// <summary>Serves one socket that has passed the handshake.</summary>
/// <param name="aborted">The connection is gone: stop at once.</param>
/// <param name="stopping">The service is shutting down: finish what is in flight, then close the socket with <see cref="SocketClose.RestartStatus"/>.</param>
internal delegate Task SocketRoute(HttpContext http, WebSocket socket, MessageReader reader, CancellationToken aborted, CancellationToken stopping);
