namespace Oskerfell.Engine.Services;

/// <summary>
/// Stands in for a share sheet where there is none: the text is written beside the picture (same
/// name, ".txt"), so the player finds both in one place and can post them by hand.
/// </summary>
public sealed class KeepFilesShare : IShareSheet
{
    public bool Share(string imagePath, string text, string title)
    {
        try
        {
            File.WriteAllText(Path.ChangeExtension(imagePath, ".txt"), text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Log.Warning($"The share text could not be saved beside {imagePath}: {ex.Message}");
        }
        return false;
    }
}
