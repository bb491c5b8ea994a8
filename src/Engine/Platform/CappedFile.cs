using System.Text;

namespace Oskerfell.Engine.Platform;

/// <summary>Reads a small text file whole, refusing one larger than expected rather than loading whatever is there.</summary>
public static class CappedFile
{
    /// <summary>The file's UTF-8 text, or null when it is missing, unreadable or larger than <paramref name="maxBytes"/>.</summary>
    public static string? ReadText(string path, int maxBytes)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > maxBytes) return null;
            var buffer = new byte[stream.Length];
            stream.ReadExactly(buffer);
            return Encoding.UTF8.GetString(buffer);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
