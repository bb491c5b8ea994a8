using Oskerfell.Engine.Platform;
using Raylib_cs;

namespace Oskerfell.Engine.Desktop;

/// <summary>Captures the window: a request is served once the next frame has been drawn in full.</summary>
public sealed class DesktopScreenCapture : IScreenCapture
{
    private readonly Queue<string> _requests = new();

    public bool CaptureToPng(string pngPath)
    {
        _requests.Enqueue(Path.GetFullPath(pngPath));
        return true;
    }

    /// <summary>Called by the loop after everything is drawn and before the buffers swap.</summary>
    internal void ServeRequests()
    {
        if (_requests.Count == 0) return;
        // Draw calls are batched; send what is queued so the read sees the whole frame.
        Rlgl.DrawRenderBatchActive();
        while (_requests.Count > 0)
        {
            var path = _requests.Dequeue();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var image = Raylib.LoadImageFromScreen();
            try
            {
                if (!Raylib.ExportImage(image, path)) Log.Log.Warning($"Screenshot could not be written to {path}");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }
}
