using System.Diagnostics;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Platform;

/// <summary>Opens web and mail addresses with the desktop's handler, never through a shell.</summary>
public interface IUrlOpener
{
    /// <summary>Hands <paramref name="url"/> to the desktop; false when it is not an http, https or mailto address or nothing could open it.</summary>
    bool Open(string url);
}

/// <summary>The URL opener a game uses.</summary>
public static class UrlOpener
{
    /// <summary>The one registered with <paramref name="host"/>, else the desktop's own handler.</summary>
    public static IUrlOpener Of(GameHost host) => host.GetOrAddService<IUrlOpener>(static _ => new DesktopUrlOpener());
}

/// <summary>The desktop's own URL handler: xdg-open, open or the Windows shell association, started with the address as one argument.</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        if (!IsOpenable(url))
        {
            Log.Log.Warning($"Refused to open an address that is not a web or mail link: {url}");
            return false;
        }
        try
        {
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo("rundll32", ["url.dll,FileProtocolHandler", url])
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open", [url]);
            start.UseShellExecute = false;
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Log.Warning($"No program could open {url}: {ex.Message}");
            return false;
        }
    }

    /// <summary>Only absolute http, https and mailto addresses, which cannot name a local program or file.</summary>
    public static bool IsOpenable(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto);
}
