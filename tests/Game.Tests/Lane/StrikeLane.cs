using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Records;
using Oskerfell.Game.Scenes;

namespace Oskerfell.Game.Tests.Lane;

/// <summary>
/// A quick lane on which a hand bowls: a straight ball at the head pin, and for a strike any pin the ball
/// leaves standing is pushed over before the count, so the strike does not hang on the lane's carry. The
/// lane is drawn on a screen (instant replays may show) unless asked otherwise.
/// </summary>
public sealed class StrikeLane : LaneFixture
{
    public StrikeLane(bool onScreen = true, bool replays = true) : base(quickLane: true)
    {
        if (onScreen) InstantReplay.ShowOnScreen(Host);
        PlayerPrefsManager.SetInstantReplay(replays);
        Manager.HideInstructionsPanel();
    }

    public GameHost Game => Host;

    public InstantReplay Replay => Manager.GetComponent<InstantReplay>()!;

    public BowlTape Tape => Manager.GetComponent<BowlTape>()!;

    public GameRecorder Recorder => Manager.GetComponent<GameRecorder>()!;

    public Ball TheBall => Ball;

    public GameManager TheManager => Manager;

    public List<Pin> ThePins => Pins;

    /// <summary>Waits for the ball, bowls it and runs until the lane has counted the bowl; the frame of the count is the last run.</summary>
    /// <param name="afterEachFrame">Called after every frame of the bowl, the count's frame included.</param>
    public void Bowl(bool strike, Action? afterEachFrame = null)
    {
        RunUntil(() => Ball.SceneObject.ActiveSelf && !Ball.IsBallInPlay && !Replay.IsShowing, 60);
        Run(0.5);
        var counted = Recorder.Bowls.Count;
        Ball.LaunchBall(new Vector3(0, 0, 7.5f) * GameSceneLayout.VelocityFactor, 0);
        var pushed = !strike;
        for (var frames = 0; Recorder.Bowls.Count == counted && frames < 60 * 20; frames++)
        {
            Host.Tick(FrameSeconds);
            afterEachFrame?.Invoke();
            if (pushed || BallBody.Position.Z < GameSceneLayout.HeadPinZ + 0.5f) continue;
            pushed = true;
            foreach (var pin in Pins.Where(p => p.State == PinStatus.Standing)) pin.Transform.Rotation = PinOrientation.FromEuler(85, 0, 0);
        }
        Assert.Equal(counted + 1, Recorder.Bowls.Count);
    }

    /// <summary>Runs frames until the replay is gone; the frames that took.</summary>
    public int RunOutReplay(Action? eachFrame = null)
    {
        var frames = 0;
        while (Replay.IsShowing && frames < 60 * 60)
        {
            Host.Tick(FrameSeconds);
            eachFrame?.Invoke();
            frames++;
        }
        Assert.False(Replay.IsShowing);
        return frames;
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Host.Tick(FrameSeconds);
    }

    public void RunSeconds(double seconds) => Run(seconds);
}
