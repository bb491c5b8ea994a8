using System.Collections;
using System.Globalization;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Platform;
using Oskerfell.Engine.Services;
using Oskerfell.Game.Online;

namespace Oskerfell.Game.Frontend;

/// <summary>
/// Shares a screenshot of the screen with a line about the player's score and ranks. Where the
/// platform has no share sheet the picture stays in the data folder and the player is told where.
/// </summary>
public sealed class NativeShare : Component
{
    /// <summary>Real seconds given to the capture to reach the disk.</summary>
    public const float CaptureWaitSeconds = 1f;

    public bool isProcessing;

    public string ScreenshotName = "screenshot.png";

    /// <summary>Tells the player where the picture went, or that sharing failed; may be null.</summary>
    public StatusToast? Toast;

    public void Share()
    {
        if (isProcessing) return;
        StartRoutine(ShareScreenshot());
    }

    public IEnumerator ShareScreenshot()
    {
        isProcessing = true;
        yield return WaitForEndOfFrame.Instance;
        var path = Path.Combine(AppPaths.Of(Host).PersistentData, ScreenshotName);
        var captured = TryCapture(path);
        yield return new WaitForRealSeconds(CaptureWaitSeconds);
        if (captured && AppFiles.Exists(path))
        {
            if (!Sharing.Of(Host).Share(path, ShareText(), "To Share")) Toast?.Show(string.Format(CultureInfo.CurrentCulture, LanguageFont.Text("share_saved"), path));
        }
        else
        {
            Toast?.Show(LanguageFont.Text("error_share_failed"));
        }
        isProcessing = false;
    }

    /// <summary>The line shared with the picture: the last score and the two ranks.</summary>
    public static string ShareText()
    {
        var manager = GameSparkManager.instance;
        var calculating = LanguageFont.Text("calculating");
        return string.Format(CultureInfo.CurrentCulture, LanguageFont.Text("share_text"),
            PlayerPrefsManager.GetLastScore(), manager?.WorldRanking ?? calculating, manager?.CountryRanking ?? calculating);
    }

    private bool TryCapture(string path)
    {
        var capture = Host.GetService<IScreenCapture>();
        if (capture is null) return false;
        try
        {
            AppFiles.CreateFolder(Path.GetDirectoryName(path)!);
            // An older picture under the same name must not pass for this one.
            AppFiles.Delete(path);
            return capture.CaptureToPng(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Log.Warning($"The screenshot could not be saved to {path}: {ex.Message}");
            return false;
        }
    }
}
