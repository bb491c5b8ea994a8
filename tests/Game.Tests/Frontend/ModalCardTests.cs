using System.Numerics;
using System.Text;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Services;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Scenes;

namespace Oskerfell.Game.Tests.Frontend;

/// <summary>
/// The real screens with a card open over them: a tap, a drag or a key anywhere on the card must leave
/// everything under it as it was.
/// </summary>
public class ModalCardTests : ScreenFixture
{
    public enum Card
    {
        AdvertOverLane,
        AdvertOverFinalScreen,
        PauseCard,
        LeaveConfirmation,
        LanguageList,
    }

    /// <summary>
    /// Kept between calls of OpenCard, so that a reopened advert comes from the same service.
    /// </summary>
    private InGameAdverts? _adverts;

    /// <summary>Opens the card over its screen and returns its root object.</summary>
    private SceneObject OpenCard(Card card)
    {
        switch (card)
        {
            case Card.AdvertOverLane:
            case Card.AdvertOverFinalScreen:
                _adverts ??= new InGameAdverts(Host, GameAdverts.Text, GameAdverts.Style, gamesBetweenAdverts: 1) { LengthSeconds = 100_000 };
                Host.SetService<IAdvertService>(_adverts);
                _adverts.Show();
                Tick(2);
                return _adverts.Showing!.SceneObject;
            case Card.PauseCard:
                // Escape over the how-to card closes it; the next one pauses.
                Host.FindComponent<GameManager>()!.HideInstructionsPanel();
                Press(Key.Escape);
                return Host.FindByName(GameScenePause.PauseCardName)!;
            case Card.LeaveConfirmation:
                Click("LeaveButton");
                return Host.FindByName(GameScenePause.ConfirmCardName)!;
            default:
                var chooser = Find<Dropdown>(StartScene.LanguageChooser);
                Click(chooser);
                Assert.True(chooser.IsOpen);
                return Host.FindByName("Dropdown List")!;
        }
    }

    /// <summary>
    /// The cards not named here, namely the lane advert, the pause card and the leave question,
    /// belong to the game scene.
    /// </summary>
    private static string ScreenUnder(Card card) => card switch
    {
        Card.AdvertOverFinalScreen => FinishScene.Name,
        Card.LanguageList => StartScene.Name,
        _ => GameScene.Name,
    };

    /// <summary>
    /// A closed card may be destroyed or just switched off, so both are asked. IsDestroyed comes
    /// first, so a destroyed object is not asked whether it is active.
    /// </summary>
    private static bool IsUp(SceneObject root) => !root.IsDestroyed && root.ActiveInHierarchy;

    /// <summary>Everything a press that slipped through would change on the screens under the cards.</summary>
    private string StateUnder(SceneObject cardRoot)
    {
        // Parts are added for the components found, so one method serves all the screens. Counts
        // of events and opened addresses catch presses that leave no other trace.
        var state = new StringBuilder();
        state.Append($"scene {Host.Scenes.Current.Name} pending {Host.Scenes.IsLoadPending}; events {Recorded.Events.Count}; urls {Urls.Opened.Count}; ");
        state.Append($"language {Engine.Platform.PreferenceStore.Of(Host).GetString("Language", "")}; ");
        // A tap or drag that got through could move the ball's start, throw it or switch it off.
        if (Host.FindComponent<Ball>() is { } ball)
            state.Append($"ball {ball.IsBallInPlay} {ball.StartPosition.X} {ball.SceneObject.ActiveSelf}; ");
        if (Host.FindComponent<GameManager>() is { } manager)
            state.Append($"score {manager.ScoreKeeper.GetCurrentScore()} over {manager.IsGameOver} instructions {manager.InstructionsPanel?.ActiveSelf}; ");
        if (Host.FindComponent<FinalSceneController>() is { animationController: { } panel })
            state.Append($"leaderboard view {panel.GetBool(FinalSceneController.ShowLeaderboardParameter)}; ");
        if (Host.FindComponent<StatusToast>() is { } toast) state.Append($"toast {toast.Showing}; ");
        return state.ToString();
    }

    /// <summary>
    /// An object counts as within itself, since the climb starts at the object and not at its
    /// parent.
    /// </summary>
    private static bool IsWithin(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    /// <summary>Whether a tap at the point would work one of the card's own controls (the skip button, a language), which may change the card.</summary>
    private bool IsOwnControl(SceneObject cardRoot, Vector2 windowPoint)
    {
        // The hit may be a label inside a button, so the search climbs through the parents until
        // it meets a control. The Blocker does not count as one: taps on it are tried like taps
        // beside the card.
        var hit = WidgetEventSystem.Of(Host).HitTest(windowPoint);
        for (var o = hit?.SceneObject; o is not null; o = o.Parent)
            if (o.Get<Selectable>() is { } control && control.Name != "Blocker" && IsWithin(o, cardRoot)) return true;
        return false;
    }

    [Theory]
    [InlineData(Card.AdvertOverLane)]
    [InlineData(Card.AdvertOverFinalScreen)]
    [InlineData(Card.PauseCard)]
    [InlineData(Card.LeaveConfirmation)]
    [InlineData(Card.LanguageList)]
    public void Nothing_under_an_open_card_hears_a_tap_a_drag_or_a_key(Card card)
    {
        Open(ScreenUnder(card));
        // Lets the screen settle first, so that its own start-up changes are not blamed on a tap.
        Tick(10);
        var root = OpenCard(card);
        Assert.True(IsUp(root));
        // Taken after the card has opened, so what opening it changed is already part of the
        // state.
        var before = StateUnder(root);
        var input = InputState.Of(Host);
        var screen = input.ScreenSize;

        // A grid over the whole window, and the middle of every control of the screen under the card.
        var points = new List<Vector2>();
        // Seven columns from 0.05 to 0.95 and thirteen rows from 0.03 to 0.99 give 91 points, as
        // fractions of the window size.
        for (var x = 0.05f; x < 1; x += 0.15f)
            for (var y = 0.03f; y < 1; y += 0.08f)
                points.Add(new Vector2(x, y) * screen);
        // Lane buttons are asked for separately, so they are included even where the widget is not
        // a Selectable.
        foreach (var control in Host.Scenes.Current.Objects.SelectMany(o => o.Components).OfType<Widget>())
            if (!IsWithin(control.SceneObject, root) && (control is Selectable || control.SceneObject.Get<LaneButton>() is not null))
                points.Add(control.ScreenRect(screen).Center);

        var tried = 0;
        foreach (var point in points)
        {
            // A tap beside a card may close it, which is allowed. It must be up again before the
            // next tap, or that tap would rightly reach the screen.
            if (!IsUp(root)) root = OpenCard(card);
            if (IsOwnControl(root, point)) continue;
            tried++;
            input.Simulate(PointerScript.Tap(input.FromWindowPixels(point)));
            // A few frames let the tap play out and give a slow effect the chance to show.
            Tick(4);
            Assert.True(before == StateUnder(root), $"A tap at {point} on {card} reached the screen under it: {before} became {StateUnder(root)}");
        }
        // Without this the test could pass by skipping nearly all of its points.
        Assert.True(tried > 50, $"only {tried} points were off the card's own controls");

        if (!IsUp(root)) root = OpenCard(card);
        // A bowling drag up the lane, by hand: the game clock of a paused lane would hold a scripted one.
        var from = input.FromWindowPixels(new Vector2(screen.X / 2, screen.Y * 0.9f));
        input.MovePointer(from);
        input.PressButton();
        Tick();
        // Eight steps with a frame after each make a real drag: it ends 40 units to the side and
        // 0.48 of the screen height from where it began.
        for (var step = 1; step <= 8; step++)
        {
            input.MovePointer(from + new Vector2(5 * step, screen.Y * 0.06f * step));
            Tick();
        }
        input.ReleaseButton();
        Tick(4);
        // Compared after the release, because letting go is what would end a throw.
        Assert.Equal(before, StateUnder(root));

        // Enter and Space would work whatever had the focus under the card when it opened.
        foreach (var key in new[] { Key.Enter, Key.Space })
        {
            // The key before may have closed the card, and a key pressed with no card up would
            // prove nothing.
            if (!IsUp(root)) root = OpenCard(card);
            Press(key);
            Assert.Equal(before, StateUnder(root));
        }
    }

    [Fact]
    public void The_instructions_wait_for_the_advert_of_a_new_game_and_show_once_it_is_skipped()
    {
        var adverts = new InGameAdverts(Host, GameAdverts.Text, GameAdverts.Style, gamesBetweenAdverts: 1);
        Host.SetService<IAdvertService>(adverts);
        Open(StartScene.Name);
        Click(StartScene.PlayButton);
        Tick(2);
        var card = adverts.Showing!;
        var manager = Host.FindComponent<GameManager>()!;
        // The advert came with this first game because the interval is 1, and the instructions
        // must stay hidden behind it.
        Assert.False(manager.InstructionsPanel!.ActiveSelf);

        TickUntil(() => card.CanSkip);
        Tick(2);
        Click(card.SkipButton!);
        Tick(2);
        Assert.True(card.IsDestroyed);
        // Closing the card is enough to bring up the instructions; the player presses nothing
        // else.
        Assert.True(manager.InstructionsPanel.ActiveSelf);
    }
}
