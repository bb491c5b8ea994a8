using System.Text;
using Oskerfell.Game.Online;

namespace Oskerfell.Game.Tests.Online;

public sealed class PendingActionsFormatTests
{
    [Fact]
    public void One_subscribe_action_is_written_byte_for_byte()
    {
        var actions = new List<GamesparksAction>(4) { new() { type = "Subscribe", Id = "tok-1" } };

        byte[] expected =
        [
            0x01, 0x05, .. Text("Root"), .. Text("Capacity"), 0x00, .. Text("type"), .. Text("Id"),
            0x01, 0x03, .. Text(PendingActionsFormat.ListTypeName), .. Text(PendingActionsFormat.ActionTypeName), 0x00,
            0x01, 0x00, 0x00, 0x01, 0x01, 0x01, 0x01,
            0x06, 0x01, 0x01, 0x01, 0x02, 0x01, 0x04, 0x00, 0x00, 0x00,
            0x01, 0x01,
            0x02, 0x01, 0x02, 0x01, 0x02, 0x01, 0x02,
            0x06, 0x01, 0x03, 0x01, 0x02, .. Text("Subscribe"),
            0x06, 0x01, 0x04, 0x01, 0x02, .. Text("tok-1"),
        ];

        Assert.Equal(expected, PendingActionsFormat.Serialize(actions));
    }

    public static TheoryData<GamesparksAction[]> Lists => new()
    {
        new GamesparksAction[] { new() { type = "Subscribe", Id = "T" }, new() { type = "UnSubscribe", Id = "R" } },
        new GamesparksAction[] { new() { type = "UnSubscribe", Id = string.Empty } },
        new GamesparksAction[] { new() { type = null, Id = null } },
        new GamesparksAction[] { new() { type = "Subscribe", Id = "jeton-é-令牌-" + new string('x', 300) } },
        new GamesparksAction[] { },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Lists_read_back_as_they_were_written(GamesparksAction[] actions)
    {
        Assert.Equal(actions, PendingActionsFormat.Deserialize(PendingActionsFormat.Serialize([.. actions])));
    }

    [Fact]
    public void Empty_and_absent_texts_stay_apart_and_long_lists_use_wider_counts()
    {
        var unsubscribe = PendingActionsFormat.Serialize([new() { type = "UnSubscribe", Id = string.Empty }]);
        Assert.True(Contains(unsubscribe, [0x06, 0x01, 0x03, 0x01, 0x02, 0x01, 0x0B, .. "UnSubscribe"u8, 0x06, 0x01, 0x04, 0x01, 0x02, 0x01, 0x00]));

        var absent = PendingActionsFormat.Serialize([new() { type = "Subscribe", Id = null }]);
        Assert.Equal<byte>([0x05, 0x01, 0x04, 0x01, 0x02], absent[^5..]);

        var many = new List<GamesparksAction>(300);
        many.AddRange(Enumerable.Range(0, 300).Select(i => new GamesparksAction { type = "UnSubscribe", Id = "r" + i }));
        var bytes = PendingActionsFormat.Serialize(many);
        Assert.True(Contains(bytes, [0x01, 0x2C, 0x01, 0x00, 0x00, 0x02, 0x2C, 0x01]));
        Assert.Equal(many, PendingActionsFormat.Deserialize(bytes));
    }

    [Fact]
    public void Every_truncation_of_a_file_fails_as_a_whole()
    {
        var bytes = PendingActionsFormat.Serialize([new() { type = "Subscribe", Id = "T" }, new() { type = "UnSubscribe", Id = "R" }]);
        for (var length = 0; length < bytes.Length; length++)
        {
            Assert.Throws<PendingActionsFormatException>(() => PendingActionsFormat.Deserialize(bytes.AsSpan(0, length)));
        }
    }

    public static TheoryData<string, byte[]> HostileFiles()
    {
        var valid = PendingActionsFormat.Serialize([new() { type = "Subscribe", Id = "T" }]);
        var tables = valid.Length - 50; // the tree of one "Subscribe" action with a one-byte id is 50 bytes
        byte[] tree = valid[tables..];
        Assert.Equal<byte>([0x01, 0x00, 0x00, 0x01, 0x01, 0x01, 0x01], tree[..7]);
        return new TheoryData<string, byte[]>
        {
            { "two billion names", [0x04, 0xFF, 0xFF, 0xFF, 0x7F] },
            { "a name four gigabytes long", [0x01, 0x01, 0x01, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F] },
            { "a length that never ends", [0x01, 0x01, 0x01, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF] },
            { "two billion actions", [.. valid[..(tables + 17)], 0x04, 0xFF, 0xFF, 0xFF, 0x7F] },
            { "a back-reference marker", [.. valid[..tables], 0x09, .. tree[1..]] },
            { "a name index past the table", [.. valid[..tables], 0x01, 0x01, 0x63, .. tree[2..]] },
            { "a negative count", [.. valid[..(tables + 17)], 0x02, 0xFF, 0xFF] },
            { "an unknown number size", [0x03, 0x01, 0x02, 0x03] },
            { "trailing bytes", [.. valid, 0x00] },
            { "another type", Encoding.UTF8.GetBytes(Encoding.Latin1.GetString(valid).Replace("GamesparksAction]]", "GamesparksActionX]")) },
        };
    }

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void Hostile_files_fail_without_allocating_or_looping(string what, byte[] bytes)
    {
        Assert.False(string.IsNullOrEmpty(what));
        Assert.Throws<PendingActionsFormatException>(() => PendingActionsFormat.Deserialize(bytes));
    }

    [Fact]
    public void The_file_is_replaced_whole_and_removed_when_nothing_is_pending()
    {
        var folder = Directory.CreateTempSubdirectory("oskerfell-pending-").FullName;
        var path = Path.Combine(folder, PendingActionsFile.FileName);
        try
        {
            PendingActionsFile.Save(path, [new() { type = "Subscribe", Id = "old" }]);
            PendingActionsFile.Save(path, [new() { type = "Subscribe", Id = "new" }, new() { type = "UnSubscribe", Id = "R" }]);
            Assert.Equal([new() { type = "Subscribe", Id = "new" }, new() { type = "UnSubscribe", Id = "R" }], PendingActionsFile.Read(path));
            Assert.Equal([PendingActionsFile.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));

            PendingActionsFile.Save(path, []);
            Assert.False(File.Exists(path));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static byte[] Text(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        Assert.True(bytes.Length < 0x80);
        return [0x01, (byte)bytes.Length, .. bytes];
    }

    private static bool Contains(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle) >= 0;
}
