using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Rendering;
using Oskerfell.Game.Lane;

namespace Oskerfell.Game.Tests.Lane;

public class PoseTapeTests : IsolatedGameState
{
    private const double Frame = 1.0 / 60;

    private readonly List<MeshRenderer> _parts;

    public PoseTapeTests() => _parts = [Part("A"), Part("B")];

    private MeshRenderer Part(string name) => Host.CreateObject(name).Add<MeshRenderer>();

    /// <summary>Tapes one frame per entry: part A's X (metres) and whether B is in view; B itself never moves.</summary>
    private PoseTape Tape(int capacity, params (float AX, bool BShown)[] frames)
    {
        var tape = new PoseTape(_parts.Count, capacity);
        for (var i = 0; i < frames.Length; i++)
        {
            _parts[0].Transform.Position = new Vector3(frames[i].AX, 0, 0);
            _parts[1].SceneObject.SetActive(frames[i].BShown);
            tape.Take(i * Frame, _parts);
        }
        return tape;
    }

    public static TheoryData<(float, bool)[], int> StillFrom => new()
    {
        // A rolls for two frames and stops: the picture stands still after frame 2.
        { [(0f, false), (0.1f, false), (0.2f, false), (0.2f, false), (0.2f, false)], 2 },
        // Nothing moves at all.
        { [(0f, false), (0f, false), (0f, false)], 0 },
        // B coming into view is a change too, even standing still.
        { [(0f, false), (0.1f, false), (0.1f, false), (0.1f, true), (0.1f, true)], 3 },
        // A creeping by a millimetre a frame counts as resting.
        { [(0f, false), (0.1f, false), (0.101f, false), (0.102f, false)], 1 },
    };

    [Theory]
    [MemberData(nameof(StillFrom))]
    public void The_picture_stands_still_after_the_last_frame_in_which_a_part_moved_or_came_and_went((float, bool)[] frames, int lastMotion)
    {
        var tape = Tape(10, frames);

        Assert.Equal(lastMotion * Frame, tape.LastMotionTime(InstantReplay.StillMetres), 9);
    }

    [Fact]
    public void A_full_tape_drops_its_oldest_frames_and_keeps_their_order()
    {
        var tape = Tape(3, (0f, true), (1f, true), (2f, true), (3f, true), (4f, true));

        Assert.Equal(3, tape.FrameCount);
        Assert.Equal([2 * Frame, 3 * Frame, 4 * Frame], Enumerable.Range(0, 3).Select(tape.TimeOf));
        tape.Pose(0, 0, out var oldest, out _, out _);
        tape.Pose(2, 0, out var newest, out _, out _);
        Assert.Equal((2f, 4f), (oldest.X, newest.X));
        Assert.Equal(2, tape.FrameAt(4.5 * Frame));
        Assert.Equal(0, tape.FrameAt(0));
    }

    public static TheoryData<double, float, bool> Samples => new()
    {
        // Halfway between two frames in view: halfway between the poses.
        { 0.5, 0.5f, true },
        { 1.25, 1.25f, true },
        // Before the first frame: the first frame as it was.
        { -1, 0f, true },
        // Towards a frame in which the part has left the view: the last pose in view, held, still shown.
        { 2.5, 2f, true },
        // Hidden: not shown.
        { 3.5, 9f, false },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void A_sample_blends_the_frames_either_side_only_while_the_part_is_in_view_in_both(double frame, float x, bool shown)
    {
        var tape = new PoseTape(1, 8);
        var part = _parts[0];
        foreach (var (at, ax, inView) in new[] { (0, 0f, true), (1, 1f, true), (2, 2f, true), (3, 9f, false), (4, 9f, false) })
        {
            part.Transform.Position = new Vector3(ax, 0, 0);
            part.SceneObject.SetActive(inView);
            tape.Take(at * Frame, [part]);
        }

        tape.Sample(frame * Frame, 0, out var position, out _, out var isShown);

        Assert.Equal(x, position.X, 4);
        Assert.Equal(shown, isShown);
    }
}
