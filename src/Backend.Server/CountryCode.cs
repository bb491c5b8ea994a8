namespace Oskerfell.Backend.Server;

/// <summary>Countries are kept as two upper-case ASCII letters ("GB", "DE").</summary>
public static class CountryCode
{
    public static bool IsValid(string? code) =>
        code is { Length: 2 } && char.IsAsciiLetterUpper(code[0]) && char.IsAsciiLetterUpper(code[1]);
}
