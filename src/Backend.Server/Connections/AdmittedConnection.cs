using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http;

namespace Oskerfell.Backend.Server.Connections;

/// <summary>One connection the service let in, with what it has proved so far: what decides whether it is let go when the caps are full.</summary>
internal sealed class AdmittedConnection
{
    private const string ItemKey = "Oskerfell.AdmittedConnection";

    public AdmittedConnection(string address, bool viaProxy, ConnectionContext connection)
    {
        Address = address;
        ViaProxy = viaProxy;
        Connection = connection;
        connection.Items[ItemKey] = this;
    }

    /// <summary>The key it is counted under: its peer's, or behind a trusted proxy the client's once the request names it.</summary>
    public string Address { get; internal set; }

    /// <summary>Whether the peer is a trusted proxy, so the client's address comes with the request.</summary>
    public bool ViaProxy { get; }

    public ConnectionStage Stage { get; internal set; } = ConnectionStage.Plain;

    /// <summary>Let go (closed to make room, or ended); nothing counts it any more.</summary>
    public bool Released { get; internal set; }

    internal ConnectionContext Connection { get; }

    /// <summary>Its place in the list of its stage (and, once proved, of its address), for removal in constant time.</summary>
    internal LinkedListNode<AdmittedConnection>? Place { get; set; }

    /// <summary>The connection an HTTP request arrived on, when the service's own gate let it in.</summary>
    public static AdmittedConnection? Of(HttpContext http) =>
        http.Features.Get<IConnectionItemsFeature>()?.Items.TryGetValue(ItemKey, out var item) == true ? item as AdmittedConnection : null;
}
