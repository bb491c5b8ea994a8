using System.Globalization;

namespace Oskerfell.Backend.Server.Operations;

/// <summary>
/// The characters every font of the game draws, from NameCharacters.txt, which the font script
/// writes beside the fonts it cuts: a name of these shows on every player's board without a box.
/// </summary>
internal static class NameCharacters
{
    private static readonly (int First, int Last)[] Ranges = Load();

    public static bool Contains(int codePoint)
    {
        foreach (var (first, last) in Ranges)
        {
            if (codePoint >= first && codePoint <= last)
            {
                return true;
            }
        }

        return false;
    }

    private static (int First, int Last)[] Load()
    {
        using var stream = typeof(NameCharacters).Assembly.GetManifestResourceStream("Oskerfell.Backend.Server.NameCharacters.txt")
            ?? throw new InvalidOperationException("NameCharacters.txt is missing from the service's build.");
        using var reader = new StreamReader(stream);
        var ranges = new List<(int, int)>();
        while (reader.ReadLine() is { } line)
        {
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            var parts = line.Split('-');
            ranges.Add((int.Parse(parts[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture), int.Parse(parts[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture)));
        }

        return [.. ranges];
    }
}
