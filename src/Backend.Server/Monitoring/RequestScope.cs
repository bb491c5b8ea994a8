namespace Oskerfell.Backend.Server.Monitoring;

/// <summary>
/// Who a log line is about: the request's id and the signed-in player, as fields of the line's
/// scope (never the device id or anything of the handshake's secret). Either may be missing.
/// </summary>
internal sealed record RequestScope(string? RequestId, string? PlayerId) : IReadOnlyList<KeyValuePair<string, object?>>
{
    public int Count => 2;

    public KeyValuePair<string, object?> this[int index] => index switch
    {
        0 => new("RequestId", RequestId),
        1 => new("PlayerId", PlayerId),
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator()
    {
        yield return this[0];
        yield return this[1];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => $"request {RequestId ?? "-"}, player {PlayerId ?? "-"}";
}
