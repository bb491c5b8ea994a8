namespace Oskerfell.Backend.Server.Verification;

/// <summary>The error codes a refused submission is answered with, beside its "Record" field.</summary>
public static class RefusalCodes
{
    public const string Field = "Record";

    public static string Of(RecordRefusal refusal) => refusal switch
    {
        RecordRefusal.Missing => "RECORD_REQUIRED",
        RecordRefusal.TooLarge => "RECORD_TOO_LARGE",
        RecordRefusal.Malformed => "RECORD_MALFORMED",
        RecordRefusal.UnknownVersion => "RECORD_VERSION",
        RecordRefusal.ImpossibleInput => "IMPOSSIBLE_INPUT",
        RecordRefusal.ScoreMismatch => "SCORE_MISMATCH",
        _ => "RECORD_TAKEN",
    };

    public static RecordRefusal? Parse(string code) =>
        Enum.GetValues<RecordRefusal>().Cast<RecordRefusal?>().FirstOrDefault(r => Of(r!.Value) == code);
}
