using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Online;

/// <summary>Keeps the object that holds the backend connection alive across scenes; a later copy removes its object.</summary>
public sealed class GameSparksConnection : Component
{
    /// <summary>The live copy of the running game (one per host).</summary>
    public static GameSparksConnection? instance { get => PerHost<GameSparksConnection>.Value; set => PerHost<GameSparksConnection>.Value = value; }

    protected override void OnLoad()
    {
        if (instance is not null && !instance.IsDestroyed)
        {
            SceneObject.DestroyNow();
            return;
        }
        instance = this;
        SceneObject.KeepAcrossScenes();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
