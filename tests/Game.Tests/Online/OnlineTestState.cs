using Oskerfell.Engine.Platform;
using Oskerfell.Game.Localisation;
using Oskerfell.Game.Online;

namespace Oskerfell.Game.Tests.Online;

/// <summary>Isolated game state plus the online side's process-wide pieces, put back after each test.</summary>
public abstract class OnlineTestState : IsolatedGameState
{
    private readonly AppPaths _previousPaths = AppPaths.Current;
    private readonly List<string> _folders = new();

    internal string NewPlayerFolder()
    {
        var folder = PlayerDevice.NewFolder();
        _folders.Add(folder);
        return folder;
    }

    protected int CountLogged(string text) => Logged.Count(entry => entry.Condition == text);

    public override void Dispose()
    {
        GameSparkManager.instance = null;
        GameSparksConnection.instance = null;
        LocalisationManager.instance = null;
        AppPaths.Current = _previousPaths;
        foreach (var folder in _folders)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A file still held by a closing connection; the temp folder is left for the OS.
            }
        }
        base.Dispose();
    }
}
