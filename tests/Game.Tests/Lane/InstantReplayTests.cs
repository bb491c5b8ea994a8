using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Rendering;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Records;
using Oskerfell.Game.Scenes;

namespace Oskerfell.Game.Tests.Lane;

public class InstantReplayTests
{
    private static readonly Vector2 MidLane = new(640, 400);

    [Fact]
    public void A_strike_plays_again_slowed_from_the_pin_deck_while_the_game_clock_stands_still_then_the_lane_goes_on()
    {
        using var lane = new StrikeLane();
        var world = RenderWorld.Of(lane.Game);
        var laneCamera = world.MainCamera;

        lane.Bowl(strike: true);

        Assert.True(lane.Replay.IsShowing);
        Assert.Equal(GameSceneReplay.CameraName, world.MainCamera!.Name);
        var banner = lane.Game.FindByName(GameSceneReplay.BannerName);
        Assert.NotNull(banner);
        Assert.All(lane.Tape.Parts, part => Assert.False(part.IsActiveAndEnabled));
        var (time, steps, playhead) = (lane.Game.Clock.Time, lane.Game.Clock.FixedStepCount, lane.Replay.Playhead);
        lane.RunFrames(60);
        Assert.Equal((time, steps), (lane.Game.Clock.Time, lane.Game.Clock.FixedStepCount));
        Assert.Equal(InstantReplay.SlowMotion, lane.Replay.Playhead - playhead, 3);

        var frames = 60 + lane.RunOutReplay();

        // From a moment before the first pin stirred until the figures lie still, at the slowed pace.
        var tape = lane.Tape.Tape!;
        var hit = lane.Tape.HitTime!.Value;
        Assert.InRange(hit - tape.TimeOf(0), BowlTape.LeadSeconds, BowlTape.LeadSeconds + LaneFixture.FrameSeconds + 1e-6);
        var taped = tape.TimeOf(tape.FrameCount - 1) - (hit - BowlTape.LeadSeconds);
        Assert.InRange(taped, BowlTape.LeadSeconds + 0.5, BowlTape.LeadSeconds + BowlTape.TailSeconds);
        var shown = lane.Replay.EndsAt - (hit - BowlTape.LeadSeconds);
        Assert.InRange(shown, BowlTape.LeadSeconds + 0.3, taped);
        Assert.InRange(frames * LaneFixture.FrameSeconds * InstantReplay.SlowMotion, shown - 0.01, shown + 0.01);
        Assert.Same(laneCamera, world.MainCamera);
        Assert.False(banner.ActiveSelf);
        Assert.Equal(1f, lane.Game.Clock.TimeScale);
        lane.RunFrames(2);
        Assert.True(lane.Game.Clock.FixedStepCount > steps);
        Assert.Contains(lane.Tape.Parts, part => part.IsActiveAndEnabled);
    }

    /// <summary>
    /// What the lane drew during the bowl, frame by frame, beside the replay's stand-ins frame by frame:
    /// every stand-in shown must be a part drawn then, where it was then (between the two frames either
    /// side of the replay's moment).
    /// </summary>
    [Fact]
    public void The_replay_shows_the_parts_the_lane_drew_where_the_lane_drew_them_ragdolls_included()
    {
        using var lane = new StrikeLane();
        var drawn = new List<(double Time, Vector3[] Positions, bool[] Shown)>();
        void Capture()
        {
            var parts = lane.Tape.Parts;
            drawn.Add((lane.Game.Clock.Time, parts.Select(p => p.Transform.Position).ToArray(), parts.Select(p => p.IsActiveAndEnabled).ToArray()));
        }

        lane.Bowl(strike: true, Capture);
        var ragdollParts = Enumerable.Range(0, lane.Tape.Parts.Count)
            .Where(i => InRagdoll(lane.Tape.Parts[i].SceneObject))
            .ToHashSet();
        var ragdollsShown = 0;
        var checkedFrames = 0;
        lane.RunOutReplay(() =>
        {
            if (!lane.Replay.IsShowing) return;
            var at = lane.Replay.Playhead;
            var before = drawn.FindLastIndex(d => d.Time <= at + 1e-9);
            Assert.True(before >= 0, $"the replay shows {at:F3} s, before the bowl began");
            var after = drawn[Math.Min(before + 1, drawn.Count - 1)];
            for (var i = 0; i < lane.Replay.StandIns.Count; i++)
            {
                var standIn = lane.Replay.StandIns[i];
                Assert.Equal(drawn[before].Shown[i], standIn.ActiveSelf);
                if (!standIn.ActiveSelf) continue;
                if (ragdollParts.Contains(i)) ragdollsShown++;
                var low = Vector3.Min(drawn[before].Positions[i], after.Positions[i]) - new Vector3(1e-4f);
                var high = Vector3.Max(drawn[before].Positions[i], after.Positions[i]) + new Vector3(1e-4f);
                var position = standIn.Transform.Position;
                Assert.True(Vector3.Clamp(position, low, high) == position, $"{standIn.Name} at {position} at {at:F3} s, drawn between {low} and {high}");
            }
            checkedFrames++;
        });

        Assert.True(checkedFrames > 60, $"only {checkedFrames} frames of replay");
        Assert.True(ragdollsShown > 0, "no fallen figure was shown");
    }

    private static bool InRagdoll(SceneObject part)
    {
        for (var node = part.Parent; node is not null; node = node.Parent)
            if (node.Tag == LaneBuilder.PinRagdollTag) return true;
        return false;
    }

    public static TheoryData<string> Skips => ["tap", "drag", "Space", "Enter", "Escape"];

    [Theory]
    [MemberData(nameof(Skips))]
    public void A_tap_drag_or_key_skips_the_replay_and_does_nothing_else(string skip)
    {
        using var lane = new StrikeLane();
        lane.Bowl(strike: true);
        lane.RunFrames(30);
        Assert.True(lane.Replay.IsShowing);
        var inputs = lane.Recorder.Inputs.Count;

        var input = InputState.Of(lane.Game);
        switch (skip)
        {
            case "tap":
                input.Simulate(PointerScript.Tap(MidLane));
                break;
            case "drag":
                // The drag that bowls a ball, made while the replay shows.
                input.Simulate(PointerScript.Drag(new Vector2(640, 900), new Vector2(650, 300), 0.2f));
                break;
            default:
                input.PressKey(Enum.Parse<Key>(skip));
                break;
        }
        lane.RunFrames(3);
        Assert.False(lane.Replay.IsShowing);
        if (skip is not ("tap" or "drag")) input.ReleaseKey(Enum.Parse<Key>(skip));
        lane.RunFrames(30);

        Assert.False(lane.TheBall.IsBallInPlay);
        Assert.Equal(inputs, lane.Recorder.Inputs.Count);
        Assert.DoesNotContain(lane.Game.FindComponents<Canvas>(), c => c.Modal && c.IsActiveAndEnabled);
        Assert.Equal(1f, lane.Game.Clock.TimeScale);
    }

    /// <summary>
    /// Two bowls, a strike and the next ball, bowled the same way on lanes of the same seed, with the
    /// replay shown in full, skipped, or not shown at all: the lane's record (every step, count and
    /// fingerprint of the world) is the same, and so is the world after the second bowl.
    /// </summary>
    [Fact]
    public void Showing_or_skipping_the_replay_changes_nothing_of_the_game()
    {
        string Play(bool replays, string? skip)
        {
            using var lane = new StrikeLane(replays: replays);
            lane.Bowl(strike: true);
            if (skip == "tap")
            {
                lane.RunFrames(20);
                InputState.Of(lane.Game).Simulate(PointerScript.Tap(MidLane));
            }
            if (replays) lane.RunOutReplay();
            lane.Bowl(strike: false);
            lane.RunSeconds(1);
            var record = lane.Recorder.Build(lane.TheManager.ScoreKeeper.GetCurrentScore());
            return GameRecordFormat.WriteText(record) + " " + lane.Game.GetService<Engine.Physics.PhysicsWorld>()!.StateHash().ToString("x16");
        }

        var unseen = Play(replays: false, skip: null);
        Assert.Equal(unseen, Play(replays: true, skip: null));
        Assert.Equal(unseen, Play(replays: true, skip: "tap"));
    }

    public static TheoryData<bool, bool, bool, bool> WhenShown => new()
    {
        // strike, on screen, switched on, watching a record: shown
        { true, true, true, false },
        { false, true, true, false },
        { true, false, true, false },
        { true, true, false, false },
        { true, true, true, true },
    };

    [Theory]
    [MemberData(nameof(WhenShown))]
    public void Only_a_strike_on_a_screen_with_the_switch_on_is_replayed_and_never_a_record_being_watched(bool strike, bool onScreen, bool switchedOn, bool watching)
    {
        using var lane = new StrikeLane(onScreen, switchedOn);
        if (watching) lane.Game.SetService(new ReplayDriver());

        lane.Bowl(strike);

        Assert.Equal(strike && onScreen && switchedOn && !watching, lane.Replay.IsShowing);
    }
}
