using System.Numerics;
using Oskerfell.Engine.Physics;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Lane;

namespace Oskerfell.Game.Tests.Lane;

public class PinTests : LaneFixture
{
    private const float Threshold = 15f;

    private Pin HeadPin => Pins[0];

    [Theory]
    [InlineData(0, 170, 0, 0, true)]      // turned about the vertical axis only
    [InlineData(0, 359, 0, 0, true)]
    [InlineData(Threshold, 0, 0, 0, false)] // exactly the threshold about X
    [InlineData(0, 0, Threshold, 0, false)] // and about Z
    [InlineData(14.9f, 0, 0, 0, true)]
    [InlineData(350, 0, 0, 0, true)]      // 350 degrees is a tilt of 10
    [InlineData(0, 0, 340, 0, false)]     // a tilt of 20 the other way
    [InlineData(0, 0, 0, 0.1f, true)]     // exactly the travel limit
    [InlineData(0, 0, 0, 0.11f, false)]
    public void The_standing_test_reads_tilt_about_X_and_Z_and_travel_from_the_spot(float x, float y, float z, float travel, bool stands)
    {
        var pin = HeadPin;
        pin.Transform.Rotation = PinOrientation.FromEuler(x, y, z);
        pin.Transform.LocalPosition = pin.InitPosition + new Vector3(travel, 0, 0);

        Assert.Equal(stands, pin.IsStanding());
        Assert.Equal(stands ? PinStatus.Standing : PinStatus.Fallen, pin.State);
        Assert.Equal(stands ? ActiveModelType.Model : ActiveModelType.Ragdoll, pin.ActiveModel);
    }

    [Fact]
    public void Euler_angles_come_back_in_the_turn_order_Z_then_X_then_Y()
    {
        var angles = PinOrientation.EulerAngles(PinOrientation.FromEuler(20, 30, 40));

        Assert.Equal(20, angles.X, 2);
        Assert.Equal(30, angles.Y, 2);
        Assert.Equal(40, angles.Z, 2);
    }

    [Fact]
    public void A_fallen_pin_shows_its_ragdoll_in_the_pose_the_model_fell_in_and_is_not_reposed_again()
    {
        var pin = HeadPin;
        var modelHead = pin.SceneObject.FindChild("PinModel/Hips/Spine/Neck/Head")!;
        var ragdollHead = pin.SceneObject.FindChild("PinRagdoll/Hips/Spine/Neck/Head")!;
        pin.Transform.Rotation = PinOrientation.FromEuler(80, 0, 0);

        Assert.False(pin.IsStanding());
        Assert.True(ragdollHead.ActiveInHierarchy);
        Assert.False(modelHead.ActiveInHierarchy);
        Assert.Equal(modelHead.Transform.Position, ragdollHead.Transform.Position);

        Run(1);
        var collapsed = ragdollHead.Transform.Position;
        Assert.False(pin.IsStanding());
        Assert.Equal(collapsed, ragdollHead.Transform.Position);
    }

    [Fact]
    public void Only_a_standing_pin_takes_the_standing_test()
    {
        var pins = Pins;
        pins[0].SetPinToHoldPosition();
        pins[1].SetPinToRaisedPosition();
        pins[2].Transform.Rotation = PinOrientation.FromEuler(90, 0, 0);
        pins[2].IsStanding();

        foreach (var pin in pins.Take(3))
        {
            var state = pin.State;
            Assert.False(pin.IsStanding());
            Assert.Equal(state, pin.State);
        }
        Assert.Equal(new Vector3(0, 10, 0), pins[0].Transform.LocalPosition - pins[0].InitPosition);
        Assert.Equal(15f, PinOrientation.EulerAngles(pins[0].Transform.Rotation).Z, 2);
    }

    [Fact]
    public void Lowering_calls_the_game_manager_once_per_raised_pin_when_each_arrives()
    {
        var recorder = RecordBowls();
        var pins = Pins;
        for (var i = 0; i < 3; i++) pins[i].RaisePin();
        Run(1.6);
        Assert.Equal(1.5f, (pins[0].Transform.LocalPosition - pins[0].InitPosition).Y, 4);

        foreach (var pin in pins) pin.LowerPin();
        Run(1.4);
        Assert.Equal(0, recorder.AllowNextBowlCalls);
        Run(0.2);

        Assert.Equal(3, recorder.AllowNextBowlCalls);
        Assert.All(pins.Take(3), p => Assert.Equal(PinStatus.Standing, p.State));
    }

    [Fact]
    public void Pins_set_down_by_the_machine_and_pins_never_touched_stand_for_minutes()
    {
        var pins = Pins;
        pins[4].ResetPin();
        pins[4].LowerPin();

        Run(180);

        Assert.All(pins, p => Assert.True(p.IsStanding(), $"{p.Name} fell"));
        Assert.All(pins, p => Assert.True(Vector3.Distance(p.InitPosition, p.Transform.LocalPosition) < 0.02f));
    }

    [Fact]
    public void A_ragdoll_comes_to_rest_and_falls_asleep()
    {
        var pin = HeadPin;
        pin.Transform.Rotation = PinOrientation.FromEuler(-40, 0, 0);
        pin.IsStanding();

        Run(20);

        var bodies = pin.SceneObject.FindChild("PinRagdoll")!.GetAllInChildren<Rigidbody>();
        Assert.Equal(5, bodies.Count);
        Assert.All(bodies, b => Assert.True(b.IsSleeping, $"{b.Name} still moves at {b.Velocity} {b.AngularVelocity}"));
        Assert.All(bodies, b => Assert.InRange(b.Transform.Position.Y, -0.05f, 0.4f));
    }

    // Out of sight in the pit a figure that goes limp rests at once; on the deck, or still falling into
    // the pit, it slumps and tumbles as a limp body does.
    [Theory]
    [InlineData(0.3f, 0.06f, true)]     // lying on the pit's floor
    [InlineData(-0.8f, 0.36f, false)]   // lying on the deck
    [InlineData(0.3f, 0.5f, false)]     // dropping into the pit, level with the deck
    public void A_figure_that_goes_limp_low_in_the_pit_rests_at_once(float beyondDeck, float aboveFloor, bool rests)
    {
        var pin = HeadPin;
        pin.Transform.Position = new Vector3(0, Assets.Models.LaneDimensions.PitFloorY + aboveFloor, Assets.Models.LaneDimensions.PinDeckEndZ + beyondDeck);
        pin.Transform.Rotation = PinOrientation.FromEuler(90, 0, 0);
        pin.IsStanding();

        Run(FrameSeconds);

        var bodies = pin.SceneObject.FindChild("PinRagdoll")!.GetAllInChildren<Rigidbody>();
        Assert.All(bodies, b => Assert.Equal(rests, b.IsSleeping));
    }

    [Fact]
    public void After_a_strike_the_heap_of_fallen_figures_is_asleep_by_the_time_the_bowl_is_counted()
    {
        // Swung out to the right and hooked back into the pocket.
        BallBody.Position = BallBody.Position with { X = 0.17f };
        Ball.LaunchBall(new Vector3(0.35f, 0, 8f) * Scenes.GameSceneLayout.VelocityFactor, -260);

        RunUntil(() => Manager.ScoreKeeper.Frames[0].FirstBowl is not null, 15);

        var fallen = Pins.Where(p => p.State == PinStatus.Fallen).ToList();
        Assert.True(fallen.Count >= 8, $"only {fallen.Count} pins fell");
        var figures = fallen.Select(p => p.SceneObject.FindChild("PinRagdoll")!.GetAllInChildren<Rigidbody>()).ToList();
        var asleep = figures.Count(parts => parts.All(b => b.IsSleeping));
        Assert.True(asleep >= figures.Count * 3 / 4, $"{asleep} of {figures.Count} fallen figures asleep");
        // A figure still awake is one still on the move.
        foreach (var parts in figures.Where(parts => !parts.All(b => b.IsSleeping)))
            Assert.Contains(parts, b => b.Velocity.Length() > 0.05f || b.AngularVelocity.Length() > 0.5f);
    }

    [Fact]
    public void Idle_groans_need_the_sound_setting_a_silent_pin_and_a_standing_one()
    {
        var pin = HeadPin;
        var source = pin.GetComponent<Engine.Sound.AudioSource>()!;
        PlayerPrefsManager.SetZombieSounds(false);
        pin.PlayRandomSound();
        Assert.False(source.IsPlaying);

        PlayerPrefsManager.SetZombieSounds(true);
        pin.PlayRandomSound();
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Volume);

        var playing = source.Clip;
        pin.PlayRandomSound();
        Assert.Same(playing, source.Clip);
    }
}
