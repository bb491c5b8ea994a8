using System.Globalization;
using Oskerfell.Game;

namespace Oskerfell;

/// <summary>Reads the command line into <see cref="GameOptions"/>.</summary>
public static class LaunchOptions
{
    public const string Usage = """
        Usage: Oskerfell [options]
          --headless              no window, GPU or sound; fixed step as fast as possible
          --autoplay              a built-in player presses play and bowls every ball
          --games N               with --autoplay: play N games, then quit
          --seed S                seed every random draw, for repeatable runs
          --data-dir DIR          keep settings, data and logs under DIR
          --backend URL           use the game service at URL
          --offline               no online features
          --fullscreen            start in full screen (F11 or Alt+Enter switch)
          --scene NAME            open the scene NAME first
          --screenshot FILE       with --scene: save a PNG once the scene has settled, then quit
          --replay FILE           watch the game of a record file on the lane; with --headless, bowl it
                                  again and print its line
          --frame-times FILE      in a window: write each frame's time (ms since the one before) to FILE
          --help                  show this text
        """;

    /// <summary>The options, or an error message for the player when the command line is wrong.</summary>
    public static (GameOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var options = new GameOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{arg} needs a value.");
                return args[++i];
            }
            try
            {
                options = arg switch
                {
                    "--headless" => options with { Headless = true },
                    "--autoplay" => options with { Autoplay = true },
                    "--offline" => options with { Offline = true },
                    "--fullscreen" => options with { Fullscreen = true },
                    "--games" => options with { Games = ParseCount(arg, Value()) },
                    "--seed" => options with { Seed = ParseInt(arg, Value()) },
                    "--data-dir" => options with { DataDirectory = Value() },
                    "--backend" => options with { BackendUrl = ParseUrl(Value()) },
                    "--scene" => options with { Scene = Value() },
                    "--screenshot" => options with { ScreenshotPath = Value() },
                    "--replay" => options with { ReplayPath = Value() },
                    "--frame-times" => options with { FrameTimesPath = Value() },
                    "--help" or "-h" => throw new HelpRequested(),
                    _ => throw new FormatException($"Unknown option {arg}."),
                };
            }
            catch (HelpRequested)
            {
                return (null, Usage);
            }
            catch (FormatException ex)
            {
                return (null, ex.Message + Environment.NewLine + Usage);
            }
        }
        if (options.Fullscreen && options.Headless)
            return (null, "--fullscreen needs a window; leave out --headless." + Environment.NewLine + Usage);
        if (options.ScreenshotPath is not null && options.Headless)
            return (null, "--screenshot needs a window; leave out --headless." + Environment.NewLine + Usage);
        if (options.FrameTimesPath is not null && options.Headless)
            return (null, "--frame-times times a window's frames; leave out --headless." + Environment.NewLine + Usage);
        if (options.Offline && options.BackendUrl is not null)
            return (null, "--offline and --backend cannot be used together." + Environment.NewLine + Usage);
        return (options, null);
    }

    private sealed class HelpRequested : Exception;

    private static int ParseInt(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"{option} needs a whole number, not \"{text}\".");

    private static int ParseCount(string option, string text)
    {
        var value = ParseInt(option, text);
        return value >= 0 ? value : throw new FormatException($"{option} cannot be negative.");
    }

    private static string ParseUrl(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" or "ws" or "wss"
            ? text
            : throw new FormatException($"--backend needs an http, https, ws or wss address, not \"{text}\".");
}
