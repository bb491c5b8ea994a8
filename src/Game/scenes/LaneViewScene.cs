using Oskerfell.Engine.Core;
using Oskerfell.Game.Lane;

namespace Oskerfell.Game.Scenes;

/// <summary>
/// The lane to look at, with nothing to play: pins standing, ball waiting. Variants look at the pin
/// deck close up, and at fallen pins (ragdolls) with the sweep bar lowered.
/// </summary>
public static class LaneViewScene
{
    public const string Name = "LaneView";
    public const string DeckName = "LaneViewDeck";
    public const string FallenName = "LaneViewFallen";

    public static void Register(GameHost host)
    {
        host.Scenes.Register(Name, scene => LaneBuilder.Build(scene));
        host.Scenes.Register(DeckName, scene => LaneBuilder.Build(scene, new LaneBuilderOptions { CameraView = LaneBuilderCameraView.PinDeck }));
        host.Scenes.Register(FallenName, scene => LaneBuilder.Build(scene, new LaneBuilderOptions
        {
            CameraView = LaneBuilderCameraView.PinDeckFromAbove,
            FallenPins = true,
            SweeperLowered = true,
        }));
    }
}
