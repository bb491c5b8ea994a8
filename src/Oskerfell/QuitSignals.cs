using System.Runtime.InteropServices;
using Oskerfell.Engine.Core;

namespace Oskerfell;

/// <summary>
/// Turns SIGTERM, SIGINT (Ctrl+C) and SIGHUP into the game's own quit, so the run ends after the
/// frame under way and saves on the way out what quitting from the menu saves. A second signal,
/// if the first did not end the game, is left to end the process the hard way.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private readonly GameHost _host;
    private int _received;

    public QuitSignals(GameHost host)
    {
        _host = host;
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
        ];
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return;
        context.Cancel = true;
        Engine.Log.Log.Info($"{context.Signal} received: the game ends.");
        _host.Quit();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
