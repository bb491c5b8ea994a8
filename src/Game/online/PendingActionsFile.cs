using Oskerfell.Engine.Platform;

namespace Oskerfell.Game.Online;

/// <summary>
/// Keeps the pending-actions list in one file between runs. Saving replaces the file atomically
/// (a crash mid-save leaves the old file); reading takes the file whole or not at all.
/// </summary>
public static class PendingActionsFile
{
    /// <summary>The file's name under the persistent data folder.</summary>
    public const string FileName = "GameSparksActions.dat";

    // A real list is a few hundred bytes; anything this large is not ours.
    private const long MaxFileBytes = 1024 * 1024;

    /// <summary>Writes <paramref name="actions"/> to <paramref name="path"/>, or deletes the file when the list is empty.</summary>
    public static void Save(string path, List<GamesparksAction> actions)
    {
        if (actions.Count == 0)
        {
            AppFiles.Delete(path);
            return;
        }

        AppFiles.WriteAllBytes(path, PendingActionsFormat.Serialize(actions));
    }

    /// <summary>The list stored at <paramref name="path"/>.</summary>
    /// <exception cref="PendingActionsFormatException">The file is damaged or not a list of actions.</exception>
    /// <exception cref="IOException">The file cannot be read, or is far too large to be ours (<see cref="FileTooLargeException"/>).</exception>
    public static List<GamesparksAction> Read(string path) =>
        PendingActionsFormat.Deserialize(AppFiles.ReadAllBytes(path, MaxFileBytes));
}
