using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Oskerfell.Backend.Server.Connections;

/// <summary>
/// One connection's answer bytes and the writer that fills them, both reused from answer to
/// answer: a connection sends one answer at a time, and the socket has sent it before the next is
/// written. The bytes are what the serializer's defaults make of the answer.
/// </summary>
internal sealed class AnswerBuffer : IDisposable
{
    private readonly ArrayBufferWriter<byte> _bytes = new(1024);
    private readonly Utf8JsonWriter _writer;

    public AnswerBuffer() => _writer = new Utf8JsonWriter(_bytes);

    public ReadOnlyMemory<byte> Write(JsonObject answer)
    {
        _bytes.ResetWrittenCount();
        _writer.Reset(_bytes);
        answer.WriteTo(_writer);
        _writer.Flush();
        return _bytes.WrittenMemory;
    }

    public void Dispose() => _writer.Dispose();
}
