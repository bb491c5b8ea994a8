using Oskerfell.Engine.Animation;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Physics;
using Oskerfell.Game.Lane;
using static Oskerfell.Game.Assets.Models.LaneDimensions;

namespace Oskerfell.Game.Scenes;

/// <summary>
/// The pin-setting machine: its sweep bar and its two cycles. A tidy lifts the standing pins, sweeps
/// the deck, parks the fallen pins and sets the standing ones down; a reset sweeps everything into the
/// pit and sets a fresh rack. The machine's animator sits on the lane's root, above the sweep bar.
/// </summary>
public static class GameSceneMachine
{
    public const string IdleState = "Idle";
    public const string TidyState = "Tidy";
    public const string ResetState = "Reset";

    /// <summary>Seconds from the tidy's start to its lowering, and the clip's whole length.</summary>
    public const float TidyLowerAt = 3.9f, TidyLength = 5.5f;

    /// <summary>Seconds from the reset's start to the fresh rack, and the clip's whole length.</summary>
    public const float ResetRackAt = 2.3f, ResetLength = 4f;

    public static PinSetter Build(LaneBuilderResult lane)
    {
        var bar = lane.Sweeper;
        bar.Add<BoxCollider>(c => c.Size = SweepBarSize);
        bar.Add<Rigidbody>(r =>
        {
            r.IsKinematic = true;
            r.UseGravity = false;
            r.Mass = 20f;
        });
        lane.Root.Add<Animator>(a => a.Controller = MakeMachine(bar.Name));
        return lane.Root.Add<PinSetter>();
    }

    private static AnimatorController MakeMachine(string bar)
    {
        var up = SweepBarParked;
        var down = SweepBarGuard;
        var inPit = SweepBarSwept;
        var upOverPit = inPit with { Y = up.Y };
        var tidy = new AnimationClip(TidyState, TidyLength)
            .Position(bar, Interpolation.Smooth,
                (0f, up), (1.6f, up), (2f, down), (3f, inPit), (3.3f, upOverPit), (3.8f, up), (TidyLength, up))
            .Event(0.1f, nameof(PinSetter.RaisePins))
            .Event(3.1f, nameof(PinSetter.SetFallenPinsToHold))
            .Event(TidyLowerAt, nameof(PinSetter.LowerPins));
        var reset = new AnimationClip(ResetState, ResetLength)
            .Position(bar, Interpolation.Smooth,
                (0f, up), (0.4f, down), (1.4f, inPit), (1.7f, upOverPit), (2.2f, up), (ResetLength, up))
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
