using System.Text.Json;
using System.Text.Json.Nodes;
using Oskerfell.Backend.Server.Connections;

namespace Oskerfell.Backend.Tests;

public sealed class AnswerBufferTests
{
    // Answers in the order one connection sends them: a long one, then shorter ones that must not
    // carry its tail; names the serializer escapes (non-ASCII, quotes, markup), numbers, nesting.
    public static TheoryData<string[]> Answers => new()
    {
        new[]
        {
            """{"@class":".GetLeaderboardEntriesResponse","requestId":"r1","HIGH_SCORE":{"rank":12345,"userId":"p1","userName":"Zoë \"Ghoul\" <b>&","Score":300,"when":"2027-01-04T21:00:00.000Z"}}""",
            """{"@class":".ErrorResponse","error":{"message":"BUSY"}}""",
            """{}""",
        },
        new[] { """{"data":[{"userName":"ゾンビ 좀비 僵尸"},{"userName":"\u0000\t\u2028"}],"first":[]}""", """{"n":-0.5,"big":9007199254740993}""" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_answer_goes_out_as_the_same_bytes_the_serializer_makes_of_it(string[] answers)
    {
        var buffer = new AnswerBuffer();
        foreach (var text in answers)
        {
            var answer = JsonNode.Parse(text)!.AsObject();
            Assert.Equal(JsonSerializer.SerializeToUtf8Bytes(answer), buffer.Write(answer).ToArray());
        }
    }
}
