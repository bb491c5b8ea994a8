namespace Oskerfell.Engine.Platform;

/// <summary>Saves what the window shows; headless runs have no pixels and report false.</summary>
public interface IScreenCapture
{
    /// <summary>Writes the next finished frame to <paramref name="pngPath"/> as a PNG; false when nothing can be captured.</summary>
    bool CaptureToPng(string pngPath);
}
