using System.Collections.Concurrent;
using Oskerfell.Backend.Client;
using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Online;

/// <summary>
/// Brings the online side's news onto the main thread once per frame: the backend client's
/// answers, and whatever the push client reported from its own thread.
/// </summary>
public sealed class BackendPump : IFrameSystem
{
    private readonly ConcurrentQueue<Action> _posted = new();

    /// <param name="client">The started client, or null when the game runs offline.</param>
    public BackendPump(BackendClient? client) => Client = client;

    /// <summary>The client the game talks to, or null while offline.</summary>
    public BackendClient? Client { get; }

    /// <summary>Runs <paramref name="action"/> on the main thread at the next frame; safe from any thread.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    public void FrameUpdate(float deltaSeconds)
    {
        while (_posted.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Engine.Log.Log.Exception(ex);
            }
        }

        if (Client is null) return;

        // A throwing callback stops the client's delivery loop; the answers behind it are still
        // owed to their callers this frame, not one frame later.
        while (true)
        {
            try
            {
                Client.Pump();
                return;
            }
            catch (Exception ex)
            {
                Engine.Log.Log.Exception(ex);
            }
        }
    }

    /// <summary>The client of <paramref name="host"/>; throws when the game runs without online features.</summary>
    public static BackendClient RequireClient(GameHost host) =>
        host.GetService<BackendPump>()?.Client ?? throw new InvalidOperationException("The game is running offline.");
}
