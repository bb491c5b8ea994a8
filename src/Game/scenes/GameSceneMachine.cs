using System.Numerics;
using Oskerfell.Engine.Animation;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Physics;
using Oskerfell.Game.Lane;
using static Oskerfell.Game.Scenes.GameSceneLayout;

namespace Oskerfell.Game.Scenes;

/// <summary>
/// The pin-setting machine: its sweep bar and its two cycles. A tidy lifts the standing pins, sweeps
/// the deck, parks the fallen pins and sets the standing ones down; a reset sweeps everything into the
/// pit and sets a fresh rack.
/// </summary>
public static class GameSceneMachine
{
    public const string IdleState = "Idle";
    public const string TidyState = "Tidy";
    public const string ResetState = "Reset";
    public const string SweeperName = "Sweeper";

    /// <summary>Seconds from the tidy's start to its lowering, and the clip's whole length.</summary>
    public const float TidyLowerAt = 3.9f, TidyLength = 5.5f;

    /// <summary>Seconds from the reset's start to the fresh rack, and the clip's whole length.</summary>
    public const float ResetRackAt = 2.3f, ResetLength = 4f;

    private static readonly Vector3 BarUp = new(0, 0.9f, HeadPinZ - 0.39f);
    private static readonly Vector3 BarDown = BarUp with { Y = 0.09f };
    private static readonly Vector3 BarInPit = BarDown with { Z = DeckEndZ + 0.45f };
    private static readonly Vector3 BarUpOverPit = BarInPit with { Y = BarUp.Y };

    private static readonly AnimatorController Machine = MakeMachine();

    public static PinSetter Build(Scene scene)
    {
        var setter = scene.CreateObject("PinSetter");
        setter.Add<Animator>(a => a.Controller = Machine);
        var bar = setter.CreateChild(SweeperName);
        bar.Tag = PinSetter.SweeperTag;
        bar.Transform.LocalPosition = BarUp;
        bar.Add<BoxCollider>(c => c.Size = new Vector3(2 * (LaneHalfWidth + GutterWidth) - 0.04f, 0.1f, 0.05f));
        bar.Add<Rigidbody>(r =>
        {
            r.IsKinematic = true;
            r.UseGravity = false;
            r.Mass = 20f;
        });
        return setter.Add<PinSetter>();
    }

    private static AnimatorController MakeMachine()
    {
        var tidy = new AnimationClip(TidyState, TidyLength)
            .Position(SweeperName, Interpolation.Smooth,
                (0f, BarUp), (1.6f, BarUp), (2f, BarDown), (3f, BarInPit), (3.3f, BarUpOverPit), (3.8f, BarUp), (TidyLength, BarUp))
            .Event(0.1f, nameof(PinSetter.RaisePins))
            .Event(3.1f, nameof(PinSetter.SetFallenPinsToHold))
            .Event(TidyLowerAt, nameof(PinSetter.LowerPins));
        var reset = new AnimationClip(ResetState, ResetLength)
            .Position(SweeperName, Interpolation.Smooth,
                (0f, BarUp), (0.4f, BarDown), (1.4f, BarInPit), (1.7f, BarUpOverPit), (2.2f, BarUp), (ResetLength, BarUp))
            .Event(ResetRackAt, nameof(PinSetter.ResetAllPins));

        var controller = new AnimatorController("PinSetter");
        var layer = controller.AddLayer();
        var idle = layer.AddState(IdleState);
        var tidyState = layer.AddState(TidyState, tidy);
        var resetState = layer.AddState(ResetState, reset);
        layer.AddAnyStateTransition(tidyState).WhenTrigger(PinSetter.TidyTrigger);
        layer.AddAnyStateTransition(resetState).WhenTrigger(PinSetter.ResetTrigger);
        tidyState.AddTransition(idle).AfterExitTime();
        resetState.AddTransition(idle).AfterExitTime();
        return controller;
    }
}
