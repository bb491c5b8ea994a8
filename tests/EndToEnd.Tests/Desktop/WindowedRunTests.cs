using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Oskerfell.EndToEnd.Tests.Desktop;

/// <summary>The game in a real window (under a virtual display in CI), against its headless self and the system's signals.</summary>
[Collection(GameProcessesCollection.Name)]
public sealed class WindowedRunTests
{
    private const int SigTerm = 15;
    private const int SigInt = 2;

    private static readonly IntPtr SigIgn = 1;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [DllImport("libc", SetLastError = true)]
    private static extern int sigaction(int signal, IntPtr action, IntPtr previous);

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr signal(int signal, IntPtr handler);

    /// <summary>
    /// A test run started in the background of a script (as scripts/test.sh starts this suite)
    /// ignores SIGINT, and so would a game it starts: rightly, as any program does that starts with
    /// SIGINT ignored. The test stands for a terminal, whose Ctrl+C reaches the game, so the games
    /// it starts get SIGINT back at its default.
    /// </summary>
    private static void StopIgnoringInterrupts()
    {
        // The handler leads the C library's struct sigaction on Linux; the buffer outsizes the struct.
        var current = Marshal.AllocHGlobal(512);
        try
        {
            if (sigaction(SigInt, IntPtr.Zero, current) == 0 && Marshal.ReadIntPtr(current) == SigIgn)
                signal(SigInt, IntPtr.Zero);
        }
        finally
        {
            Marshal.FreeHGlobal(current);
        }
    }

    // Offline, so the lines hold nothing that depends on how fast the network answers. The seed's game
    // has a strike, which the window shows again while the game clock stands still.
    [Fact]
    public async Task A_window_plays_the_same_seeded_game_as_headless_and_prints_nothing_but_its_lines()
    {
        TestDisplay.Require();
        var runs = await Task.WhenAll(
            HeadlessRun.StartAsync("--offline", "--autoplay", "--games", "1", "--seed", "3"),
            HeadlessRun.StartAsync("--headless", "--offline", "--autoplay", "--games", "1", "--seed", "3"));
        var (windowed, headless) = (runs[0], runs[1]);

        Assert.Equal(0, windowed.ExitCode);
        Assert.Equal(0, headless.ExitCode);
        Assert.Single(windowed.Lines);
        foreach (var line in windowed.Lines)
        {
            using var game = JsonDocument.Parse(line);
            Assert.Equal(3, game.RootElement.GetProperty("seed").GetInt32());
        }
        Assert.Equal(headless.Lines, windowed.Lines);
        Assert.Contains("Instant replay of", windowed.LogFile);
        Assert.DoesNotContain("Instant replay", headless.LogFile);
    }

    [Theory]
    [InlineData(SigTerm, "SIGTERM")]
    [InlineData(SigInt, "SIGINT")]
    public async Task A_signal_ends_a_windowed_game_with_its_own_service_and_keeps_what_quitting_keeps(int signal, string name)
    {
        TestDisplay.Require();
        StopIgnoringInterrupts();
        var data = Directory.CreateTempSubdirectory("oskerfell-signal-");
        try
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Oskerfell.dll"));
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(data.FullName);
            using var game = Process.Start(start)!;
            var output = game.StandardOutput.ReadToEndAsync();
            var log = game.StandardError.ReadToEndAsync();

            // The game is up and online once it has queued the device's push registration; that file
            // is taken away, so only the way out can write it again.
            var pending = Path.Combine(data.FullName, "GameSparksActions.dat");
            // The sign-in is in once the service's database holds the player.
            var startUp = Stopwatch.StartNew();
            while (!File.Exists(pending) || Players(data.FullName) < 1)
            {
                if (startUp.Elapsed > TimeSpan.FromMinutes(2))
                {
                    game.Kill();
                    Assert.Fail($"after 2 minutes the push registration was {(File.Exists(pending) ? "" : "not ")}queued and the service held {Players(data.FullName)} players; the game's log:\n{await log}");
                }

                await Task.Delay(200);
            }

            File.Delete(pending);

            Assert.Equal(0, kill(game.Id, signal));
            // A generous guard against a hang, not a measure of speed.
            using (var shutdown = new CancellationTokenSource(TimeSpan.FromSeconds(20)))
            {
                try
                {
                    await game.WaitForExitAsync(shutdown.Token);
                }
                catch (OperationCanceledException)
                {
                    game.Kill();
                    Assert.Fail($"the game did not end within 20 s of {name}; its log:\n{await log}");
                }
            }
            await Task.WhenAll(output, log);

            Assert.Equal(0, game.ExitCode);
            Assert.Contains($"{name} received", await log);
            Assert.True(File.Exists(Path.Combine(data.FullName, "preferences.json")), "the preferences were not written");
            Assert.True(File.Exists(pending), "the pending actions were not written on the way out");
            // The service's database was closed cleanly and holds the player who signed in.
            Assert.Equal(1, Players(data.FullName));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>Players in the game service's database in <paramref name="folder"/>; 0 while it or its table is not there yet.</summary>
    private static int Players(string folder)
    {
        var path = Path.Combine(folder, "backend.db");
        if (!File.Exists(path)) return 0;
        try
        {
            using var database = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
            database.Open();
            using var count = database.CreateCommand();
            count.CommandText = "SELECT count(*) FROM players";
            return (int)(long)count.ExecuteScalar()!;
        }
        catch (SqliteException)
        {
            return 0;
        }
    }
}
