using Oskerfell.Engine.Core;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Scoring;

namespace Oskerfell.Game.Scenes;

/// <summary>Carries the stand-in lane's frames to the final screen, as the lane's own holder will.</summary>
public sealed class StandInFrameHolder : Component, IFrameHolder
{
    public static StandInFrameHolder? instance;

    public IReadOnlyList<Frame> framesList { get; set; } = [];

    protected override void OnLoad()
    {
        if (instance is not null && !instance.IsDestroyed && instance.Host == Host)
        {
            DestroyNow();
            return;
        }
        instance = this;
        SceneObject.KeepAcrossScenes();
    }
}
