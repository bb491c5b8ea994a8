using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Oskerfell.Backend.Server.Operations;

/// <summary>
/// What a display name may be, since every other player sees it: at most <see cref="MaxLength"/>
/// characters of printable text (no control, formatting or direction-override characters, no line
/// breaks, nothing unassigned or private), spaces at either end trimmed, in composed form. Empty
/// means no name. Past that, nothing that deceives a reader of the board: not the board's own
/// "Zombie XXXX" for a player without a name, one script a name (digits and punctuation aside),
/// nothing blank-looking or invisible, at most <see cref="MaxMarks"/> combining marks on a letter,
/// and only characters every font of the game draws (<see cref="NameCharacters"/>).
/// </summary>
internal static partial class DisplayNameRule
{
    public const int MaxLength = 20;

    public const int MaxMarks = 2;

    // Characters that draw as nothing or as a gap without being a space the reader can see.
    private static readonly HashSet<int> BlankLooking =
    [
        0x00A0, 0x034F, 0x115F, 0x1160, 0x17B4, 0x17B5, 0x180E, 0x2800, 0x3164, 0xFFA0,
    ];

    // Japanese writes Han with its two kana, Korean Han with Hangul: each mix counts as one script.
    private static readonly string[][] WritingSystems = [["Han", "Hiragana", "Katakana"], ["Han", "Hangul"]];

    /// <summary>The name as kept, or the code that says why it is refused.</summary>
    public static (string? Kept, string? Refusal) Check(string name)
    {
        var trimmed = name.Trim();
        if (!TryCompose(ref trimmed) || trimmed.Length > MaxLength)
        {
            return (null, ErrorCodes.Invalid);
        }

        if (trimmed.Length == 0)
        {
            return (trimmed, null);
        }

        var scripts = new HashSet<string>(StringComparer.Ordinal);
        var marks = 0;
        var visible = false;
        var previousSpace = false;
        foreach (var rune in trimmed.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (!IsPrintable(category))
            {
                return (null, ErrorCodes.Invalid);
            }

            var space = rune.Value == ' ';
            if (BlankLooking.Contains(rune.Value) || category == UnicodeCategory.SpaceSeparator && !space || space && previousSpace)
            {
                return (null, ErrorCodes.InvisibleCharacters);
            }

            previousSpace = space;
            if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark)
            {
                if (++marks > MaxMarks)
                {
                    return (null, ErrorCodes.TooManyMarks);
                }

                continue;
            }

            marks = 0;
            visible |= !space;
            if (Rune.IsLetter(rune))
            {
                scripts.Add(ScriptOf(rune.Value));
            }
        }

        if (!visible)
        {
            return (null, ErrorCodes.InvisibleCharacters);
        }

        if (scripts.Count > 1 && !WritingSystems.Any(scripts.IsSubsetOf))
        {
            return (null, ErrorCodes.MixedScripts);
        }

        foreach (var rune in trimmed.EnumerateRunes())
        {
            if (!NameCharacters.Contains(rune.Value))
            {
                return (null, ErrorCodes.NotDrawable);
            }
        }

        return BoardsOwnName().IsMatch(trimmed) ? (null, ErrorCodes.Reserved) : (trimmed, null);
    }

    private static bool TryCompose(ref string text)
    {
        try
        {
            if (!text.IsNormalized(NormalizationForm.FormC))
            {
                text = text.Normalize(NormalizationForm.FormC);
            }

            return true;
        }
        catch (ArgumentException)
        {
            // Lone surrogates and the like have no composed form.
            return false;
        }
    }

    private static bool IsPrintable(UnicodeCategory category) => category is not (
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
        or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned);

    // The blocks of the scripts names are written in; a letter outside them counts as a script of
    // its own block, which only ever makes a mix stricter.
    private static string ScriptOf(int c) => c switch
    {
        <= 0x024F or (>= 0x0250 and <= 0x02AF) or (>= 0x1E00 and <= 0x1EFF) or (>= 0x2C60 and <= 0x2C7F) or (>= 0xA720 and <= 0xA7FF)
            or (>= 0xFF21 and <= 0xFF5A) => "Latin",
        (>= 0x0370 and <= 0x03FF) or (>= 0x1F00 and <= 0x1FFF) => "Greek",
        (>= 0x0400 and <= 0x052F) or (>= 0x2DE0 and <= 0x2DFF) or (>= 0xA640 and <= 0xA69F) or (>= 0x1C80 and <= 0x1C8F) => "Cyrillic",
        >= 0x0530 and <= 0x058F => "Armenian",
        >= 0x0590 and <= 0x05FF => "Hebrew",
        (>= 0x0600 and <= 0x06FF) or (>= 0x0750 and <= 0x077F) => "Arabic",
        >= 0x0E00 and <= 0x0E7F => "Thai",
        >= 0x10A0 and <= 0x10FF => "Georgian",
        (>= 0x1100 and <= 0x11FF) or (>= 0x3130 and <= 0x318F) or (>= 0xAC00 and <= 0xD7AF) => "Hangul",
        >= 0x3040 and <= 0x309F => "Hiragana",
        (>= 0x30A0 and <= 0x30FF) or (>= 0xFF66 and <= 0xFF9F) => "Katakana",
        (>= 0x3400 and <= 0x4DBF) or (>= 0x4E00 and <= 0x9FFF) or (>= 0x20000 and <= 0x2FFFF) => "Han",
        _ => "Block " + (c >> 7).ToString(CultureInfo.InvariantCulture),
    };

    // What the board shows for a player without a name, "Zombie" and four of the id's hex digits,
    // with the letters that pass for those digits (O for 0, I and l for 1) read as them.
    [GeneratedRegex(@"^zombie[\s\p{P}]*[0-9a-foil]{4}$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex BoardsOwnName();
}
