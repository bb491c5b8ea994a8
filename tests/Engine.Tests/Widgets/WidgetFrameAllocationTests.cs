/*
 * Compares the memory allocated by ticking a busy screen of widgets with that of an empty stage,
 * and requires the two to be equal. The busy stage is put in the middle of a very slow scripted
 * drag first, so scrolling is still going on while the frames are measured.
 */
using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Tests.Core;
using Oskerfell.Engine.Widgets;

namespace Oskerfell.Engine.Tests.Widgets;

public class WidgetFrameAllocationTests
{
    /// <summary>The lane's HUD runs every frame of a game: hovering, fading and scrolling must not feed the collector.</summary>
    [Fact]
    public void A_screen_of_widgets_allocates_nothing_per_frame_while_hovered_and_scrolled()
    {
        var stage = new WidgetStage();
        stage.Add<Button>("Play", 100, 100, 400, 150);
        stage.Add<Toggle>("Sounds", 100, 300, 100, 100);
        stage.Add<Slider>("Quality", 100, 450, 800, 80);
        stage.Add<Dropdown>("Language", 100, 600, 800, 100).Options.AddRange(["English", "Deutsch"]);
        var view = stage.Add<ScrollView>("List", 100, 800, 800, 600);
        var content = view.SceneObject.CreateChild("Content");
        view.Content = content.Add<Image>(i => i.AnchorMax = new Vector2(1, 0));
        content.Add<StackLayout>();
        // Twenty rows of height 100 ask for about 2000 reference pixels in a view 600 high, so
        // there is something to scroll.
        for (var i = 0; i < 20; i++) stage.Add<Button>($"Row{i}", 0, 0, 0, 100, parent: content);
        stage.Tick(2);
        // A slow drag over the list: hover, press, scroll and fades all run each frame.
        stage.Input.Simulate(new PointerScript().Press(stage.Input.FromWindowPixels(new Vector2(500, 1300)))
            .MoveTo(stage.Input.FromWindowPixels(new Vector2(500, 1250)), 0.1f)
            .MoveTo(stage.Input.FromWindowPixels(new Vector2(500, 900)), 1000f));
        // Ten frames last about 0.17 seconds, enough to get past the 0.1 second move and into the
        // 1000 second one, which far outlasts the 200 measured frames.
        stage.Tick(10);

        // The empty stage is the baseline: whatever the host itself allocates per frame appears on
        // both sides and cancels out.
        var idle = new WidgetStage();
        // Without this check the comparison could pass on a screen where nothing moves.
        Assert.True(view.IsDragging);
        Assert.Equal(BytesPerFrames(idle.Host), BytesPerFrames(stage.Host));
    }

    private static long BytesPerFrames(GameHost host) => FrameAllocation.BytesOver(200, () => host.Tick(WidgetStage.Frame), warmUp: 1);
}
