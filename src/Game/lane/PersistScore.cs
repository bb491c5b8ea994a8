using Oskerfell.Engine.Core;
using Oskerfell.Game.Records;
using Oskerfell.Game.Scoring;

namespace Oskerfell.Game.Lane;

/// <summary>Carries the game that last reached its end from the lane to the final screen.</summary>
public sealed class PersistScore : Component
{
    /// <summary>The one live holder.</summary>
    public static PersistScore? instance { get => PerHost<PersistScore>.Value; set => PerHost<PersistScore>.Value = value; }

    /// <summary>The last finished game, or null until one finishes.</summary>
    public GameResult? Result { get; set; }

    /// <summary>The record of the last finished game, or null until one finishes.</summary>
    public GameRecord? Record { get; set; }

    protected override void OnLoad()
    {
        // A holder left by an earlier run of the engine (another host) is no holder of this one.
        if (instance is null || instance.IsDestroyed || instance.Host != Host)
        {
            instance = this;
            SceneObject.KeepAcrossScenes();
            return;
        }
        DestroyNow();
    }
}
