using System.Globalization;

namespace Oskerfell.Backend.Server.Connections;

/// <summary>How many files (sockets included) this process may hold open, as the operating system reports it.</summary>
internal static class OpenFileLimit
{
    /// <summary>Used where the limit cannot be read (not Linux, or /proc not mounted).</summary>
    public const long Assumed = 4096;

    /// <summary>The soft limit on open files, from /proc/self/limits.</summary>
    public static long Read()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                // "Max open files            20000                20000                files"
                if (line.StartsWith("Max open files", StringComparison.Ordinal))
                {
                    var fields = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (fields.Length > 0 && long.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var soft))
                    {
                        return soft;
                    }

                    // "unlimited"
                    return long.MaxValue;
                }
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
        }

        return Assumed;
    }
}
