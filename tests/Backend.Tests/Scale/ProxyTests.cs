using System.Net;
using System.Net.WebSockets;
using Oskerfell.Tests.Shared;

namespace Oskerfell.Backend.Tests.Scale;

/// <summary>Two instances behind a real nginx, whose address alone the instances trust to name a client's.</summary>
public sealed class ProxyTests
{
    private static readonly IPAddress Ann = IPAddress.Parse("127.0.0.2");
    private static readonly IPAddress Bert = IPAddress.Parse("127.0.0.3");

    [ServerFact]
    public async Task Behind_a_trusted_proxy_each_player_is_counted_under_their_own_address_across_the_instances()
    {
        await using var deployment = await Deployment.StartAsync(2, new Dictionary<string, string>
        {
            ["Backend__TrustedProxies__0"] = "127.0.0.1",
            ["Backend__MaxConnectionsPerAddress"] = "2",
        });
        await using var proxy = await NginxProxy.StartAsync(TestServers.Nginx, ServiceProcess.FreePort(), deployment.Instances.Select(instance => instance.Address));

        // nginx takes the instances in turn: Ann's two sockets land on both, and a third, on
        // either, finds her share taken, since the instances count together.
        await using var first = await RawConnection.OpenAsync(proxy.SocketUri, deployment.Key, Ann);
        await using var second = await RawConnection.OpenAsync(proxy.SocketUri, deployment.Key, Ann);
        await first.SignInAsync("proxy-device-ann1");
        await second.SignInAsync("proxy-device-ann2");
        var refused = await Assert.ThrowsAsync<WebSocketException>(() => RawConnection.OpenAsync(proxy.SocketUri, deployment.Key, Ann));
        Assert.Contains("503", refused.Message);

        // Bert, through the same proxy, is counted apart and plays.
        await using var bert = await RawConnection.OpenAsync(proxy.SocketUri, deployment.Key, Bert);
        await bert.SignInAsync("proxy-device-bert");
        await using var bertAgain = await RawConnection.OpenAsync(proxy.SocketUri, deployment.Key, Bert);
        await bertAgain.SignInAsync("proxy-device-bert");

        // A client naming another address itself, straight to an instance, is still itself.
        await Assert.ThrowsAsync<WebSocketException>(() => RawConnection.OpenAsync(deployment.Instances[0].SocketUri, deployment.Key, Ann, forwardedFor: "127.0.0.9"));
    }
}
