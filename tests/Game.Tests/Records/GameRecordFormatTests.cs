using System.Text;
using Oskerfell.Game.Records;

namespace Oskerfell.Game.Tests.Records;

public class GameRecordFormatTests
{
    private const string Valid =
        """{"format":1,"rules":2,"seed":77,"pace":3,"score":9,"inputs":[[3,"nudge",0.05],[100,"launch",0.1,0,8,-250.5],[900,"reset"],[920,"hurry"],[950,"leave"]],"bowls":[[400,9,"00000000deadbeef"]]}""";

    [Fact]
    public void A_record_reads_exactly_as_written()
    {
        var record = GameRecordFormat.Read(Valid);

        Assert.Equal((77, 3f), (record.LaneSeed, record.Pace));
        Assert.Equal(
            [RecordedInputKind.Nudge, RecordedInputKind.Launch, RecordedInputKind.Reset, RecordedInputKind.Hurry, RecordedInputKind.Leave],
            record.Inputs.Select(i => i.Kind));
        Assert.Equal(-250.5f, record.Inputs[1].SpinRpm);
        Assert.Equal(0xdeadbeefUL, record.Bowls[0].WorldHash);
        Assert.Equal(Valid, GameRecordFormat.WriteText(record));
    }

    [Theory]
    [InlineData("truncated", RecordFault.Malformed)]
    [InlineData("not an object", RecordFault.Malformed)]
    [InlineData("an unknown field", RecordFault.Malformed)]
    [InlineData("a repeated field", RecordFault.Malformed)]
    [InlineData("a missing field", RecordFault.Malformed)]
    [InlineData("a hurry with a value", RecordFault.Malformed)]
    [InlineData("a step out of order", RecordFault.Malformed)]
    [InlineData("an unknown input", RecordFault.Malformed)]
    [InlineData("a launch with a value too few", RecordFault.Malformed)]
    [InlineData("a number past a float", RecordFault.Malformed)]
    [InlineData("a bowl of eleven", RecordFault.Malformed)]
    [InlineData("a score past 300", RecordFault.Malformed)]
    [InlineData("a hash that is not one", RecordFault.Malformed)]
    [InlineData("a comment", RecordFault.Malformed)]
    [InlineData("deep nesting", RecordFault.Malformed)]
    [InlineData("another layout", RecordFault.UnknownVersion)]
    [InlineData("other lane rules", RecordFault.UnknownVersion)]
    [InlineData("the lane's first rules", RecordFault.UnknownVersion)]
    [InlineData("ten megabytes", RecordFault.Oversized)]
    public void Anything_but_a_record_is_refused_with_its_fault(string damage, RecordFault fault)
    {
        var text = damage switch
        {
            "truncated" => Valid[..(Valid.Length / 2)],
            "not an object" => "[1,2,3]",
            "an unknown field" => Valid.Replace("\"score\":9", "\"score\":9,\"verified\":true"),
            "a repeated field" => Valid.Replace("\"score\":9", "\"score\":9,\"score\":300"),
            "a missing field" => Valid.Replace("\"seed\":77,", ""),
            "a hurry with a value" => Valid.Replace("[920,\"hurry\"]", "[920,\"hurry\",2]"),
            "a step out of order" => Valid.Replace("[900,\"reset\"]", "[90,\"reset\"]"),
            "an unknown input" => Valid.Replace("\"reset\"", "\"strike\""),
            "a launch with a value too few" => Valid.Replace(",-250.5]", "]"),
            "a number past a float" => Valid.Replace("-250.5", "1e60"),
            "a bowl of eleven" => Valid.Replace("[400,9,", "[400,11,"),
            "a score past 300" => Valid.Replace("\"score\":9", "\"score\":301"),
            "a hash that is not one" => Valid.Replace("00000000deadbeef", "deadbeef"),
            "a comment" => Valid.Replace("{\"format\"", "{/* me */\"format\""),
            "deep nesting" => Valid.Replace("[3,\"nudge\",0.05]", "[3,\"nudge\",[[0.05]]]"),
            "another layout" => Valid.Replace("\"format\":1", "\"format\":2"),
            "other lane rules" => Valid.Replace("\"rules\":2", "\"rules\":99"),
            "the lane's first rules" => Valid.Replace("\"rules\":2", "\"rules\":1"),
            _ => Valid + new string(' ', 10 * 1024 * 1024),
        };

        var refused = Assert.Throws<GameRecordException>(() => GameRecordFormat.Read(Encoding.UTF8.GetBytes(text)));

        Assert.Equal(fault, refused.Fault);
    }
}
