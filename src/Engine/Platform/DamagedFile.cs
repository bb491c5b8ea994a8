using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Platform;

/// <summary>
/// What the game does with a file of its own that it cannot read: moves it aside under a dated
/// name (kept for a look, never read again) and logs why, so the next start begins clean.
/// </summary>
public static class DamagedFile
{
    /// <param name="what">What the file holds, for the log ("Settings file").</param>
    /// <param name="reason">Why it could not be read.</param>
    /// <param name="then">What the game does instead ("starting with defaults").</param>
    public static void SetAside(string path, string what, string reason, string then)
    {
        var aside = $"{path}.damaged-{MachineClock.Time.GetUtcNow().UtcDateTime:yyyyMMddHHmmss}";
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.Log.Warning($"{what} {path} could not be read ({reason}); kept aside as {aside}, {then}.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            Log.Log.Warning($"{what} {path} could not be read ({reason}) nor moved aside ({moveError.Message}); {then}.");
        }
    }
}
