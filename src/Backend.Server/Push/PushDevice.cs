using System.Text.Json.Nodes;
using System.Threading.Channels;

namespace Oskerfell.Backend.Server.Push;

/// <summary>A device connected to the relay; notifications queue here and its socket loop sends them.</summary>
internal sealed class PushDevice
{
    // A device that stops reading loses its oldest notifications rather than the service's memory.
    private readonly Channel<JsonObject> _outgoing = Channel.CreateBounded<JsonObject>(new BoundedChannelOptions(100)
    {
        FullMode = BoundedChannelFullMode.DropOldest,
        SingleReader = true,
    });

    public ChannelReader<JsonObject> Outgoing => _outgoing.Reader;

    public bool Post(JsonObject notification) => _outgoing.Writer.TryWrite(notification);

    public void Complete() => _outgoing.Writer.TryComplete();
}
