using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Logging.Abstractions;
using Oskerfell.Backend.Server.Connections;

namespace Oskerfell.Backend.Tests;

/// <summary>Who makes room when a cap is full: a table of who holds what, who arrives, and who is let go.</summary>
public sealed class ConnectionAdmissionTests
{
    private readonly ConnectionAdmission _admission = new(new ConnectionCaps(1024, Plain: 3, Upgraded: 3), new LogThrottle(NullLogger.Instance, "test", 0, TimeProvider.System));

    [Fact]
    public void Past_the_plain_cap_the_address_holding_most_gives_up_its_oldest()
    {
        var held = new[] { Plain("a"), Plain("a"), Plain("b") };

        var health = Plain("c");

        Assert.Equal([true, false, false, false], [.. held.Append(health).Select(c => c.Released)]);
        Assert.Equal((3, 0), _admission.Counts());
    }

    [Fact]
    public void Past_the_socket_cap_a_socket_not_signed_in_goes_first_then_the_idlest_of_the_fullest_address_but_never_for_its_own()
    {
        var signedIn = new[] { Socket("a", signIn: true), Socket("a", signIn: true) };
        var unsigned = Socket("b", signIn: false);

        var first = Socket("c", signIn: true);
        Assert.True(unsigned.Released);

        // Now only signed-in sockets to spare: a's two, the first idle longest once the second works.
        _admission.NoteWork(signedIn[0]);
        var second = Socket("d", signIn: true);
        Assert.Equal((true, false), (signedIn[1].Released, signedIn[0].Released));

        // a, c and d hold one each: nobody holds more than a newcomer from a would.
        var fromA = Plain("a");
        Assert.False(_admission.TryUpgrade(fromA));
        Assert.False(first.Released || second.Released);
    }

    [Fact]
    public void A_connection_behind_a_proxy_counts_under_the_client_its_request_names()
    {
        var fromProxy = new[] { Plain("proxy", viaProxy: true), Plain("proxy", viaProxy: true) };
        var carl = Plain("carl");
        _admission.Readdress(fromProxy[0], "ann");
        _admission.Readdress(fromProxy[1], "ann");

        // Not the proxy's two against carl's one, but ann's two: ann gives up her oldest.
        Plain("dora");
        Assert.Equal([true, false, false], [fromProxy[0].Released, fromProxy[1].Released, carl.Released]);
    }

    private AdmittedConnection Plain(string address, bool viaProxy = false) => _admission.Admit(address, viaProxy, new DefaultConnectionContext());

    private AdmittedConnection Socket(string address, bool signIn)
    {
        var connection = Plain(address);
        Assert.True(_admission.TryUpgrade(connection));
        if (signIn)
        {
            _admission.NoteWork(connection);
        }

        return connection;
    }
}
