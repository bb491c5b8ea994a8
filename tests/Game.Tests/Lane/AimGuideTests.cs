using System.Numerics;
using Oskerfell.Engine.Input;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Lane;

namespace Oskerfell.Game.Tests.Lane;

public class AimGuideTests : LaneFixture
{
    private List<Engine.Core.SceneObject> Dots => Host.FindComponent<AimGuide>()!.Dots.ToList();

    /// <summary>Starts a slanted drag that curls left and holds it, pressed, half way through.</summary>
    private void HoldCurledDrag()
    {
        var from = new Vector2(640, 150);
        // The how-to card would take the press.
        Manager.HideInstructionsPanel();
        Input.Simulate(new PointerScript().Press(from).MoveTo(from + new Vector2(90, 250), 0.2f).MoveTo(from + new Vector2(40, 420), 0.1f).Wait(0.5f).Release());
        Run(0.35);
    }

    private InputState Input => InputState.Of(Host);

    [Fact]
    public void While_the_player_drags_the_dots_run_from_the_ball_to_the_pins_and_go_with_the_release()
    {
        HoldCurledDrag();

        var shown = Dots.Where(d => d.ActiveSelf).ToList();
        Assert.Equal(Dots.Count, shown.Count);
        Assert.InRange(shown[0].Transform.Position.Z, Ball.StartPosition.Z, 2f);
        Assert.InRange(shown[^1].Transform.Position.Z, 18f, 18.5f);
        // Curled left: the line bends left of where its first stretch points.
        Vector3 first = shown[0].Transform.Position, second = shown[2].Transform.Position, last = shown[^1].Transform.Position;
        var straightOn = first.X + (second.X - first.X) / (second.Z - first.Z) * (last.Z - first.Z);
        Assert.True(last.X < straightOn - 0.1f, $"no bend: ends at {last.X:F3}, straight on {straightOn:F3}");

        RunUntil(() => Ball.IsBallInPlay, 2);
        Run(0.1);
        Assert.True(Ball.IsBallInPlay);
        Assert.DoesNotContain(Dots, d => d.ActiveSelf);
    }

    [Fact]
    public void Switched_off_in_the_options_no_dot_shows()
    {
        PlayerPrefsManager.SetShowAimGuide(false);

        HoldCurledDrag();

        Assert.DoesNotContain(Dots, d => d.ActiveSelf);
    }

    [Fact]
    public void A_drag_that_the_pause_card_takes_away_leaves_no_guide_behind()
    {
        HoldCurledDrag();
        Assert.Contains(Dots, d => d.ActiveSelf);

        Input.PressKey(Engine.Input.Key.Escape);
        // The pause card holds the game clock: count frames, not seconds.
        for (var i = 0; i < 6; i++) Host.Tick(FrameSeconds);
        Input.ReleaseKey(Engine.Input.Key.Escape);
        Assert.True(Host.FindComponent<PauseMenu>()!.IsPaused);
        Host.FindComponent<PauseMenu>()!.Resume();
        Run(0.8);

        Assert.False(Ball.IsBallInPlay);
        Assert.DoesNotContain(Dots, d => d.ActiveSelf);
    }
}
