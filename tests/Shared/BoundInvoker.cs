using System.Net;
using System.Net.Sockets;

namespace Oskerfell.Tests.Shared;

/// <summary>
/// HTTP and WebSocket clients whose connections leave from a chosen address instead of the default
/// 127.0.0.1: every address in 127.0.0.0/8 is loopback on Linux, so the service counts each as a
/// machine of its own.
/// </summary>
internal static class BoundInvoker
{
    public static HttpMessageInvoker From(IPAddress address) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(address, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    });
}
