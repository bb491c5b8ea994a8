using Oskerfell.Engine.Platform;

namespace Oskerfell.Tests.Shared;

/// <summary>Keeps the addresses the game asked to open instead of opening them.</summary>
public sealed class RecordingUrls : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        if (!DesktopUrlOpener.IsOpenable(url)) return false;
        Opened.Add(url);
        return true;
    }
}
