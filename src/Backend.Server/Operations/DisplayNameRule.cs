using System.Globalization;

namespace Oskerfell.Backend.Server.Operations;

/// <summary>
/// What a display name may be, since every other player sees it: at most <see cref="MaxLength"/>
/// characters of printable text (no control, formatting or direction-override characters, no line
/// breaks, nothing unassigned or private), spaces at either end trimmed. Empty means no name.
/// </summary>
internal static class DisplayNameRule
{
    public const int MaxLength = 20;

    /// <summary>The name as kept, or null when it breaks the rule.</summary>
    public static string? Check(string name)
    {
        var trimmed = name.Trim();
        if (trimmed.Length > MaxLength)
        {
            return null;
        }

        for (var i = 0; i < trimmed.Length; i++)
        {
            var c = trimmed[i];
            if (char.IsHighSurrogate(c) && i + 1 < trimmed.Length && char.IsLowSurrogate(trimmed[i + 1]))
            {
                if (!IsPrintable(CharUnicodeInfo.GetUnicodeCategory(char.ConvertToUtf32(c, trimmed[i + 1]))))
                {
                    return null;
                }

                i++;
                continue;
            }

            if (!IsPrintable(CharUnicodeInfo.GetUnicodeCategory(c)))
            {
                return null;
            }
        }

        return trimmed;
    }

    private static bool IsPrintable(UnicodeCategory category) => category is not (
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
        or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned);
}
