using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Oskerfell.Game.Records;

/// <summary>
/// A game record as a small JSON object, and its strict reader. Every field is required and no other
/// is allowed; the reader takes at most <see cref="MaxBytes"/> and refuses anything that is not
/// exactly this shape, since records come from players' machines:
/// <code>
/// {"format":1,"rules":2,"seed":1234,"pace":3,"score":187,
///  "inputs":[[412,"nudge",0.05],[655,"launch",0.012,0,7.8,180],[2101,"reset"],[2400,"hurry"],[9000,"leave"]],
///  "bowls":[[1010,9,"9f3ac4e1d2b6a780"]]}
/// </code>
/// Numbers are written as the shortest text that reads back to the same float, so a record played
/// again launches with the very bits of the original.
/// </summary>
public static class GameRecordFormat
{
    /// <summary>The most bytes a record may take; a whole game takes a few thousand.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>The most inputs a record may hold: far more than a game of nudges and twenty-one launches needs.</summary>
    public const int MaxInputs = 2048;

    /// <summary>The most bowls a game can have.</summary>
    public const int MaxBowls = 21;

    /// <summary>The latest step a record may name: six hours at 120 steps a second.</summary>
    public const long MaxStep = 120L * 60 * 60 * 6;

    private const int MaxScore = 300;

    private static readonly JsonDocumentOptions Strict = new()
    {
        MaxDepth = 3,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowDuplicateProperties = false,
    };

    private static readonly string[] Fields = ["format", "rules", "seed", "pace", "score", "inputs", "bowls"];

    public static byte[] Write(GameRecord record)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("format", GameRecord.FormatVersion);
            json.WriteNumber("rules", record.Rules);
            json.WriteNumber("seed", record.LaneSeed);
            json.WriteNumber("pace", record.Pace);
            json.WriteNumber("score", record.Score);
            json.WriteStartArray("inputs");
            foreach (var input in record.Inputs)
            {
                json.WriteStartArray();
                json.WriteNumberValue(input.Step);
                json.WriteStringValue(KindName(input.Kind));
                switch (input.Kind)
                {
                    case RecordedInputKind.Launch:
                        json.WriteNumberValue(input.Velocity.X);
                        json.WriteNumberValue(input.Velocity.Y);
                        json.WriteNumberValue(input.Velocity.Z);
                        json.WriteNumberValue(input.SpinRpm);
                        break;
                    case RecordedInputKind.Nudge:
                        json.WriteNumberValue(input.Nudge);
                        break;
                }
                json.WriteEndArray();
            }
            json.WriteEndArray();
            json.WriteStartArray("bowls");
            foreach (var bowl in record.Bowls)
            {
                json.WriteStartArray();
                json.WriteNumberValue(bowl.Step);
                json.WriteNumberValue(bowl.Pins);
                json.WriteStringValue(bowl.WorldHash.ToString("x16", CultureInfo.InvariantCulture));
                json.WriteEndArray();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    public static string WriteText(GameRecord record) => Encoding.UTF8.GetString(Write(record));

    /// <summary>Reads a record; throws <see cref="GameRecordException"/> with the fault for anything else.</summary>
    public static GameRecord Read(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > MaxBytes) throw new GameRecordException(RecordFault.Oversized, $"a record of {utf8.Length} bytes is over the {MaxBytes}-byte limit");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8.ToArray(), Strict);
        }
        catch (JsonException ex)
        {
            throw Malformed($"not JSON: {ex.Message}");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Malformed("not a JSON object");
            foreach (var property in root.EnumerateObject())
                if (Array.IndexOf(Fields, property.Name) < 0) throw Malformed($"unknown field \"{property.Name}\"");

            var format = Int(Field(root, "format"), "format");
            if (format != GameRecord.FormatVersion) throw new GameRecordException(RecordFault.UnknownVersion, $"record layout {format} is not {GameRecord.FormatVersion}");
            var rules = Int(Field(root, "rules"), "rules");
            if (rules != LaneRules.Version) throw new GameRecordException(RecordFault.UnknownVersion, $"lane rules {rules} are not this build's {LaneRules.Version}");
            var seed = Int(Field(root, "seed"), "seed");
            var pace = Float(Field(root, "pace"));
            var score = Int(Field(root, "score"), "score");
            if (score is < 0 or > MaxScore) throw Malformed($"score {score} is not a game's total");

            var inputs = ReadInputs(Field(root, "inputs"));
            var bowls = ReadBowls(Field(root, "bowls"));
            return new GameRecord(rules, seed, inputs, bowls, score, pace);
        }
    }

    public static GameRecord Read(string text) => Read(Encoding.UTF8.GetBytes(text));

    private static List<RecordedInput> ReadInputs(JsonElement array)
    {
        if (array.ValueKind != JsonValueKind.Array) throw Malformed("inputs is not an array");
        if (array.GetArrayLength() > MaxInputs) throw Malformed($"more than {MaxInputs} inputs");
        var inputs = new List<RecordedInput>(array.GetArrayLength());
        var lastStep = 0L;
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() < 2) throw Malformed("an input is not [step, kind, ...]");
            var step = Step(item[0], lastStep);
            lastStep = step;
            if (item[1].ValueKind != JsonValueKind.String) throw Malformed("an input's kind is not a string");
            var kind = KindOf(item[1].GetString()!);
            var values = item.GetArrayLength() - 2;
            var expected = kind switch { RecordedInputKind.Launch => 4, RecordedInputKind.Nudge => 1, _ => 0 };
            if (values != expected) throw Malformed($"a {KindName(kind)} input has {values} values, not {expected}");
            inputs.Add(kind switch
            {
                RecordedInputKind.Launch => new RecordedInput(step, kind,
                    new Vector3(Float(item[2]), Float(item[3]), Float(item[4])), SpinRpm: Float(item[5])),
                RecordedInputKind.Nudge => new RecordedInput(step, kind, Nudge: Float(item[2])),
                _ => new RecordedInput(step, kind),
            });
        }
        return inputs;
    }

    private static List<RecordedBowl> ReadBowls(JsonElement array)
    {
        if (array.ValueKind != JsonValueKind.Array) throw Malformed("bowls is not an array");
        if (array.GetArrayLength() > MaxBowls) throw Malformed($"more than {MaxBowls} bowls");
        var bowls = new List<RecordedBowl>(array.GetArrayLength());
        var lastStep = 0L;
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != 3) throw Malformed("a bowl is not [step, pins, hash]");
            var step = Step(item[0], lastStep);
            lastStep = step;
            var pins = Int(item[1], "a bowl's pins");
            if (pins is < 0 or > 10) throw Malformed($"a bowl of {pins} pins");
            var hashText = item[2].ValueKind == JsonValueKind.String ? item[2].GetString()! : "";
            if (hashText.Length != 16 || !ulong.TryParse(hashText, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var hash))
                throw Malformed("a bowl's hash is not 16 hexadecimal digits");
            bowls.Add(new RecordedBowl(step, pins, hash));
        }
        return bowls;
    }

    private static JsonElement Field(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) ? value : throw Malformed($"no \"{name}\" field");

    private static int Int(JsonElement value, string what) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) ? number : throw Malformed($"{what} is not a whole number");

    private static long Step(JsonElement value, long previous)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out var step)) throw Malformed("a step is not a whole number");
        if (step < previous || step > MaxStep) throw Malformed($"step {step} is out of order or past {MaxStep}");
        return step;
    }

    private static float Float(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var number) || !float.IsFinite(number))
            throw Malformed("a value is not a finite number");
        return number;
    }

    private static string KindName(RecordedInputKind kind) => kind switch
    {
        RecordedInputKind.Launch => "launch",
        RecordedInputKind.Nudge => "nudge",
        RecordedInputKind.Reset => "reset",
        RecordedInputKind.Hurry => "hurry",
        _ => "leave",
    };

    private static RecordedInputKind KindOf(string name) => name switch
    {
        "launch" => RecordedInputKind.Launch,
        "nudge" => RecordedInputKind.Nudge,
        "reset" => RecordedInputKind.Reset,
        "leave" => RecordedInputKind.Leave,
        "hurry" => RecordedInputKind.Hurry,
        _ => throw Malformed($"unknown input \"{name}\""),
    };

    private static GameRecordException Malformed(string why) => new(RecordFault.Malformed, why);
}
