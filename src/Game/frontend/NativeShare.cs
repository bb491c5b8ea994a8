using System.Collections;
using System.Globalization;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Platform;
using Oskerfell.Engine.Services;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Online;
using Oskerfell.Game.Records;

namespace Oskerfell.Game.Frontend;

/// <summary>
/// Shares a screenshot of the screen with a line about the player's score and ranks. Where the
/// platform has no share sheet the picture stays in the data folder and the player is told where.
/// On the final screen the record of the game just played is saved beside the picture, so the game
/// itself can be shared and watched (<c>--replay FILE</c>).
/// </summary>
public sealed class NativeShare : Component
{
    /// <summary>Real seconds given to the capture to reach the disk.</summary>
    public const float CaptureWaitSeconds = 1f;

    public bool isProcessing;

    public string ScreenshotName = "screenshot.png";

    /// <summary>The name of the record saved beside the picture.</summary>
    public string RecordName = "screenshot-game.json";

    /// <summary>Whether the last finished game's record goes beside the picture (the final screen's share).</summary>
    public bool SavesGameRecord;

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
        if (captured && SavesGameRecord) SaveRecord(Path.Combine(Path.GetDirectoryName(path)!, RecordName));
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

    private void SaveRecord(string path)
    {
        try
        {
            // A record of an earlier game must not pass for the one in this picture.
            AppFiles.Delete(path);
            if (PersistScore.instance is { Record: { } record }) AppFiles.WriteAllBytes(path, GameRecordFormat.Write(record));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Log.Warning($"The game's record could not be saved to {path}: {ex.Message}");
        }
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
