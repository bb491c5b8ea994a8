namespace Oskerfell.Engine.Platform;

/// <summary>A file larger than its reader's cap; it is an <see cref="IOException"/>, so "cannot read" handling covers it.</summary>
public sealed class FileTooLargeException : IOException
{
    public FileTooLargeException(string path, long length, long maxBytes)
        : base($"{Path.GetFileName(path)} is {length:N0} bytes, more than the {maxBytes:N0} it may be")
    {
    }
}
