using Oskerfell.Engine.Platform;

namespace Oskerfell.Tests.Shared;

/// <summary>Keeps the addresses the game asked to open instead of opening them.</summary>
public sealed class RecordingUrls : IUrlOpener
{
    private readonly List<string> _opened = new();

    public List<string> Opened
    {
        get { lock (_opened) return _opened; }
    }

    public bool Open(string url)
    {
        if (!DesktopUrlOpener.IsOpenable(url)) return false;
        lock (_opened) _opened.Add(url);
        return true;
    }
}
