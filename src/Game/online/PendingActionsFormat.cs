using System.Buffers.Binary;
using System.Text;

namespace Oskerfell.Game.Online;

/// <summary>
/// The byte form of the pending-actions list: a table of names, a table of type names, then the
/// element tree (the list, its "Capacity", then each action with its "type" and "Id"). Table
/// entries are numbered in the order the tree first uses them.
/// </summary>
public static class PendingActionsFormat
{
    /// <summary>The type-name text that stands for the list of actions.</summary>
    public const string ListTypeName = "System.Collections.Generic.List`1[[Oskerfell.Game.Online.GamesparksAction]]";

    /// <summary>The type-name text that stands for one action.</summary>
    public const string ActionTypeName = "Oskerfell.Game.Online.GamesparksAction";

    private const byte CollectionMarker = 1;
    private const byte ObjectMarker = 2;
    private const byte AbsentMarker = 5;
    private const byte SimpleValueMarker = 6;

    // Caps far above anything the game writes, so a hostile file cannot make the reader allocate
    // or loop without bound.
    private const int MaxTableEntries = 64;
    private const int MaxProperties = 16;
    private const int MaxActions = 100_000;
    private const int MaxTextBytes = 64 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The bytes of <paramref name="actions"/>, with its capacity as the stored capacity.</summary>
    public static byte[] Serialize(List<GamesparksAction> actions)
    {
        using var tree = new TreeWriter();
        tree.Header(CollectionMarker, "Root", ListTypeName);
        tree.Packed(tree.TypeIndex(ActionTypeName));
        tree.Packed(1);
        tree.Header(SimpleValueMarker, "Capacity", null);
        tree.Int32Value(Math.Max(actions.Capacity, actions.Count));
        tree.Packed(actions.Count);
        foreach (var action in actions)
        {
            tree.Header(ObjectMarker, null, null);
            tree.Packed(2);
            tree.TextProperty("type", action.type);
            tree.TextProperty("Id", action.Id);
        }

        return tree.ToFileBytes();
    }

    /// <summary>The actions stored in <paramref name="bytes"/>, in order.</summary>
    /// <exception cref="PendingActionsFormatException">The bytes end early, hold an unknown marker or type, or exceed a limit.</exception>
    public static List<GamesparksAction> Deserialize(ReadOnlySpan<byte> bytes)
    {
        var reader = new SpanReader(bytes);
        var names = ReadTable(ref reader);
        var types = ReadTable(ref reader);

        ExpectHeader(ref reader, CollectionMarker, names, "Root", types, ListTypeName);
        if (Lookup(types, reader.Packed()) != ActionTypeName)
        {
            throw Damaged("the list does not hold actions");
        }

        var properties = reader.Count(MaxProperties);
        for (var i = 0; i < properties; i++)
        {
            // The capacity only sized the list that was written; a hostile one must not size ours.
            var marker = reader.Byte();
            ExpectName(ref reader, names, "Capacity");
            ExpectDeclaredType(ref reader, types);
            if (marker == SimpleValueMarker)
            {
                ExpectValueFlag(ref reader);
                reader.Int32();
            }
            else if (marker != AbsentMarker)
            {
                throw Damaged("unexpected marker " + marker);
            }
        }

        var count = reader.Count(Math.Min(MaxActions, reader.Remaining / 4));
        var actions = new List<GamesparksAction>(count);
        for (var i = 0; i < count; i++)
        {
            actions.Add(ReadAction(ref reader, names, types));
        }

        if (reader.Remaining != 0)
        {
            throw Damaged("bytes after the list");
        }

        return actions;
    }

    private static GamesparksAction ReadAction(ref SpanReader reader, string?[] names, string?[] types)
    {
        if (reader.Byte() != ObjectMarker)
        {
            throw Damaged("an item is not an action");
        }

        ExpectName(ref reader, names, null);
        var type = Lookup(types, reader.Packed());
        if (type is not null && type != ActionTypeName)
        {
            throw Damaged("an item is not an action");
        }

        var action = new GamesparksAction();
        var properties = reader.Count(MaxProperties);
        for (var i = 0; i < properties; i++)
        {
            var marker = reader.Byte();
            var name = Lookup(names, reader.Packed());
            ExpectDeclaredType(ref reader, types);
            string? value;
            switch (marker)
            {
                case SimpleValueMarker:
                    ExpectValueFlag(ref reader);
                    value = reader.Text(reader.VarLength(MaxTextBytes));
                    break;
                case AbsentMarker:
                    value = null;
                    break;
                default:
                    throw Damaged("unexpected marker " + marker);
            }

            switch (name)
            {
                case "type":
                    action.type = value;
                    break;
                case "Id":
                    action.Id = value;
                    break;
                default:
                    throw Damaged("an action has an unknown field");
            }
        }

        return action;
    }

    private static string?[] ReadTable(ref SpanReader reader)
    {
        var table = new string?[reader.Count(MaxTableEntries)];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = reader.Byte() switch
            {
                0 => null,
                1 => reader.Text(reader.VarLength(MaxTextBytes)),
                var flag => throw Damaged("bad text flag " + flag),
            };
        }

        return table;
    }

    private static void ExpectHeader(ref SpanReader reader, byte marker, string?[] names, string name, string?[] types, string type)
    {
        if (reader.Byte() != marker)
        {
            throw Damaged("the file does not hold a list");
        }

        ExpectName(ref reader, names, name);
        if (Lookup(types, reader.Packed()) != type)
        {
            throw Damaged("the file does not hold a list of actions");
        }
    }

    private static void ExpectName(ref SpanReader reader, string?[] names, string? name)
    {
        if (Lookup(names, reader.Packed()) != name)
        {
            throw Damaged("unexpected element name");
        }
    }

    private static void ExpectDeclaredType(ref SpanReader reader, string?[] types)
    {
        if (Lookup(types, reader.Packed()) is not null)
        {
            throw Damaged("unexpected field type");
        }
    }

    private static void ExpectValueFlag(ref SpanReader reader)
    {
        if (reader.Byte() != 1)
        {
            throw Damaged("a value is missing");
        }
    }

    private static string? Lookup(string?[] table, int index) =>
        index >= 0 && index < table.Length ? table[index] : throw Damaged("index " + index + " is outside its table");

    private static PendingActionsFormatException Damaged(string reason) => new("The pending-actions file is damaged: " + reason + ".");

    /// <summary>Collects the element bytes while numbering names and types by first use.</summary>
    private sealed class TreeWriter : IDisposable
    {
        private readonly List<string?> _names = [];
        private readonly List<string?> _types = [];
        private readonly MemoryStream _tree = new();

        public void Dispose() => _tree.Dispose();

        public void Header(byte marker, string? name, string? type)
        {
            _tree.WriteByte(marker);
            Packed(NameIndex(name));
            Packed(TypeIndex(type));
        }

        public void TextProperty(string name, string? value)
        {
            if (value is null)
            {
                Header(AbsentMarker, name, null);
                return;
            }

            Header(SimpleValueMarker, name, null);
            _tree.WriteByte(1);
            Text(_tree, value);
        }

        public void Int32Value(int value)
        {
            _tree.WriteByte(1);
            Span<byte> bytes = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
            _tree.Write(bytes);
        }

        public void Packed(int value) => WritePacked(_tree, value);

        public int TypeIndex(string? type) => IndexOf(_types, type);

        public byte[] ToFileBytes()
        {
            var file = new MemoryStream();
            WriteTable(file, _names);
            WriteTable(file, _types);
            _tree.WriteTo(file);
            return file.ToArray();
        }

        private int NameIndex(string? name) => IndexOf(_names, name);

        private static int IndexOf(List<string?> table, string? entry)
        {
            var index = table.IndexOf(string.IsNullOrEmpty(entry) ? null : entry);
            if (index >= 0)
            {
                return index;
            }

            table.Add(string.IsNullOrEmpty(entry) ? null : entry);
            return table.Count - 1;
        }

        private static void WriteTable(Stream stream, List<string?> table)
        {
            WritePacked(stream, table.Count);
            foreach (var entry in table)
            {
                if (entry is null)
                {
                    stream.WriteByte(0);
                }
                else
                {
                    stream.WriteByte(1);
                    Text(stream, entry);
                }
            }
        }

        private static void Text(Stream stream, string text)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            var length = (uint)bytes.Length;
            while (length >= 0x80)
            {
                stream.WriteByte((byte)(length | 0x80));
                length >>= 7;
            }

            stream.WriteByte((byte)length);
            stream.Write(bytes);
        }

        private static void WritePacked(Stream stream, int value)
        {
            Span<byte> bytes = stackalloc byte[4];
            switch (value)
            {
                case 0:
                    stream.WriteByte(0);
                    break;
                case >= 1 and <= 255:
                    stream.WriteByte(1);
                    stream.WriteByte((byte)value);
                    break;
                case >= short.MinValue and <= short.MaxValue:
                    stream.WriteByte(2);
                    BinaryPrimitives.WriteInt16LittleEndian(bytes, (short)value);
                    stream.Write(bytes[..2]);
                    break;
                default:
                    stream.WriteByte(4);
                    BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
                    stream.Write(bytes);
                    break;
            }
        }
    }

    /// <summary>Reads forward through the bytes; every read checks that the bytes are there.</summary>
    private ref struct SpanReader
    {
        private readonly ReadOnlySpan<byte> _bytes;
        private int _position;

        public SpanReader(ReadOnlySpan<byte> bytes)
        {
            _bytes = bytes;
            _position = 0;
        }

        public readonly int Remaining => _bytes.Length - _position;

        public byte Byte() => Take(1)[0];

        public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public int Packed() => Byte() switch
        {
            0 => 0,
            1 => Byte(),
            2 => BinaryPrimitives.ReadInt16LittleEndian(Take(2)),
            4 => Int32(),
            var size => throw Damaged("bad number size " + size),
        };

        /// <summary>A packed count between 0 and <paramref name="max"/>.</summary>
        public int Count(int max)
        {
            var count = Packed();
            return count >= 0 && count <= max ? count : throw Damaged("a count of " + count + " is out of bounds");
        }

        /// <summary>A seven-bits-per-byte length of at most <paramref name="max"/> that also fits in what is left.</summary>
        public int VarLength(int max)
        {
            var length = 0;
            for (var shift = 0; ; shift += 7)
            {
                if (shift > 28)
                {
                    throw Damaged("a length is too long");
                }

                var next = Byte();
                length |= (next & 0x7F) << shift;
                if ((next & 0x80) == 0)
                {
                    break;
                }
            }

            return length >= 0 && length <= max && length <= Remaining ? length : throw Damaged("a text length is out of bounds");
        }

        public string Text(int length)
        {
            try
            {
                return StrictUtf8.GetString(Take(length));
            }
            catch (DecoderFallbackException)
            {
                throw Damaged("a text is not UTF-8");
            }
        }

        private ReadOnlySpan<byte> Take(int count)
        {
            if (count > Remaining)
            {
                throw Damaged("it ends early");
            }

            var slice = _bytes.Slice(_position, count);
            _position += count;
            return slice;
        }
    }
}
