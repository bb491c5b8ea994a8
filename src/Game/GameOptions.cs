namespace Oskerfell.Game;

/// <summary>How this run of the game was asked to behave, from the command line.</summary>
public sealed record GameOptions
{
    /// <summary>No window, GPU or sound; frames run on a fixed step as fast as possible.</summary>
    public bool Headless { get; init; }

    /// <summary>The built-in player presses the buttons and bowls every ball.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With autoplay: games to play before quitting; 0 plays on until stopped.</summary>
    public int Games { get; init; }

    /// <summary>Seed of every random draw, so runs can repeat.</summary>
    public int? Seed { get; init; }

    /// <summary>Folder for settings, data and logs in place of the user's own folders.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Address of a remote game service; null runs the embedded one.</summary>
    public string? BackendUrl { get; init; }

    /// <summary>No online features at all.</summary>
    public bool Offline { get; init; }

    /// <summary>Scene to open in place of the first one.</summary>
    public string? Scene { get; init; }

    /// <summary>Start in borderless full screen at the desktop's size (F11 or Alt+Enter switch back).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>A game record file to bowl again in place of playing.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>A game to watch on the lane in place of playing; the game ends when the watch does.</summary>
    public Records.GameRecord? WatchRecord { get; init; }

    /// <summary>Where to save a picture of <see cref="Scene"/> once it has settled; the game then quits.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Where a window writes how long each of its frames took, for finding hitches.</summary>
    public string? FrameTimesPath { get; init; }
}
