using System.Text;
using System.Text.RegularExpressions;
using Oskerfell.Tests.Shared;

namespace Oskerfell.Game.Tests.Build;

/// <summary>
/// The clock list and the maths list report the same diagnostic, so the folders .editorconfig lets
/// use the platform's maths (drawing, sound, menus) are outside the clock list too. Their sources are
/// read here for the clock list's names instead: by name, not overload, so a call found there reads
/// the host's Clock or moves out of those folders.
/// </summary>
public sealed partial class ClockListReachTests
{
    [Fact]
    public void The_folders_outside_the_banned_lists_name_no_clock_or_sleep()
    {
        var root = RepositoryFolder.Root;
        var outside = FoldersWithoutBans(File.ReadAllLines(Path.Combine(root, ".editorconfig"))).ToList();
        Assert.NotEmpty(outside);
        var names = BannedNames(File.ReadAllLines(Path.Combine(root, "src", "BannedSymbols.Clock.txt"))).ToList();
        Assert.NotEmpty(names);

        var found =
            from file in Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories)
            let relative = Path.GetRelativePath(root, file).Replace('\\', '/')
            where !relative.Contains("/obj/", StringComparison.Ordinal) && outside.Any(glob => glob.IsMatch(relative))
            from line in File.ReadLines(file).Select((text, index) => (Text: text, Number: index + 1))
            where names.Any(name => name.IsMatch(line.Text))
            select $"{relative}:{line.Number}: {line.Text.Trim()}";

        Assert.Empty(found);
    }

    /// <summary>The sections of an .editorconfig that switch the banned-API diagnostic off, as patterns of repository paths.</summary>
    private static IEnumerable<Regex> FoldersWithoutBans(IEnumerable<string> editorConfig)
    {
        var section = "";
        foreach (var line in editorConfig.Select(line => line.Trim()))
        {
            if (line.StartsWith('[') && line.EndsWith(']')) section = line[1..^1];
            else if (BanSwitchedOff().IsMatch(line)) yield return GlobPattern(section);
        }
    }

    private static Regex GlobPattern(string glob)
    {
        var pattern = new StringBuilder("^");
        for (var i = 0; i < glob.Length; i++)
        {
            switch (glob[i])
            {
                case '*' when i + 1 < glob.Length && glob[i + 1] == '*':
                    pattern.Append(".*");
                    i++;
                    break;
                case '*':
                    pattern.Append("[^/]*");
                    break;
                case '{':
                    pattern.Append("(?:");
                    break;
                case '}':
                    pattern.Append(')');
                    break;
                case ',':
                    pattern.Append('|');
                    break;
                default:
                    pattern.Append(Regex.Escape(glob[i].ToString()));
                    break;
            }
        }

        return new Regex(pattern.Append('$').ToString());
    }

    /// <summary>How each entry of a banned-symbols list is written in source: `Type.Member`, `new Type(`, or the type's name.</summary>
    private static IEnumerable<Regex> BannedNames(IEnumerable<string> list)
    {
        foreach (var entry in list.Select(line => line.Trim()).Where(line => line.Length > 0 && !line.StartsWith("//", StringComparison.Ordinal)))
        {
            var id = entry.Split(';')[0];
            var parts = id[2..].Split('(')[0].Split('.');
            yield return new Regex(id[0] switch
            {
                'T' => $@"\b{parts[^1]}\b",
                _ when parts[^1] == "#ctor" => $@"\bnew\s+{parts[^2]}\s*\(",
                _ => $@"\b{parts[^2]}\s*\.\s*{parts[^1]}\b",
            });
        }
    }

    [GeneratedRegex(@"^dotnet_diagnostic\.RS0030\.severity\s*=\s*none\b")]
    private static partial Regex BanSwitchedOff();
}
