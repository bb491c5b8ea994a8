using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Rendering;

namespace Oskerfell.Game.Lane;

/// <summary>
/// Where each of a fixed set of drawn parts was, frame after frame: its world position and rotation, and
/// whether it was drawn at all (a pin's model gives way to its ragdoll as it falls). The storage is taken
/// once, for <see cref="Capacity"/> frames, so taping a bowl allocates nothing; once full, taking another
/// frame drops the oldest.
/// </summary>
public sealed class PoseTape
{
    private readonly Vector3[] _positions;
    private readonly Quaternion[] _rotations;
    private readonly bool[] _shown;
    private readonly double[] _times;
    private int _first;

    /// <param name="parts">How many parts each frame holds.</param>
    /// <param name="capacity">Most frames kept.</param>
    public PoseTape(int parts, int capacity)
    {
        Parts = parts;
        Capacity = Math.Max(1, capacity);
        _positions = new Vector3[parts * Capacity];
        _rotations = new Quaternion[parts * Capacity];
        _shown = new bool[parts * Capacity];
        _times = new double[Capacity];
    }

    public int Parts { get; }

    public int Capacity { get; }

    /// <summary>Frames held, oldest first.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Memory the tape holds, in bytes, whatever is on it.</summary>
    public long Bytes => (long)_positions.Length * 12 + (long)_rotations.Length * 16 + _shown.Length + (long)_times.Length * 8;

    /// <summary>Game seconds at which frame <paramref name="frame"/> (0 the oldest held) was taken.</summary>
    public double TimeOf(int frame) => _times[Slot(frame)];

    public void Clear()
    {
        _first = 0;
        FrameCount = 0;
    }

    /// <summary>Drops frames from the oldest end until at most <paramref name="keep"/> are left.</summary>
    public void KeepNewest(int keep)
    {
        while (FrameCount > Math.Max(0, keep))
        {
            _first = (_first + 1) % Capacity;
            FrameCount--;
        }
    }

    /// <summary>Takes a frame at game time <paramref name="time"/>: each part's world pose, and whether it is drawn.</summary>
    public void Take(double time, IReadOnlyList<MeshRenderer> parts)
    {
        if (FrameCount == Capacity) KeepNewest(Capacity - 1);
        var slot = (_first + FrameCount) % Capacity;
        _times[slot] = time;
        var at = slot * Parts;
        for (var i = 0; i < Parts; i++)
        {
            var part = parts[i];
            part.Transform.WorldPose(out _positions[at + i], out _rotations[at + i], out _);
            _shown[at + i] = part.IsActiveAndEnabled;
        }
        FrameCount++;
    }

    /// <summary>Where part <paramref name="part"/> was in frame <paramref name="frame"/> (0 the oldest held).</summary>
    public void Pose(int frame, int part, out Vector3 position, out Quaternion rotation, out bool shown)
    {
        var at = Slot(frame) * Parts + part;
        position = _positions[at];
        rotation = _rotations[at];
        shown = _shown[at];
    }

    /// <summary>
    /// Where a part was at game time <paramref name="time"/>, blended between the frames either side, so a
    /// slowed playback moves smoothly between the frames the lane drew. A part drawn in only one of the two
    /// keeps the earlier frame's pose and show: a hidden part's pose is stale and blending towards it would
    /// throw it across the deck.
    /// </summary>
    public void Sample(double time, int part, out Vector3 position, out Quaternion rotation, out bool shown)
    {
        var frame = FrameAt(time);
        Pose(frame, part, out position, out rotation, out shown);
        if (frame + 1 >= FrameCount || !shown) return;
        Pose(frame + 1, part, out var nextPosition, out var nextRotation, out var nextShown);
        if (!nextShown) return;
        var span = TimeOf(frame + 1) - TimeOf(frame);
        var t = span > 0 ? (float)Math.Clamp((time - TimeOf(frame)) / span, 0, 1) : 0f;
        position = PortableMath.Lerp(position, nextPosition, t);
        rotation = PortableMath.Slerp(rotation, nextRotation, t);
    }

    /// <summary>
    /// Game time of the last frame in which some drawn part had moved more than <paramref name="metres"/>
    /// since the frame before, or came into view or left it: after it the picture stands still. The first
    /// frame's time when nothing moved at all.
    /// </summary>
    public double LastMotionTime(float metres)
    {
        var limit = metres * metres;
        for (var frame = FrameCount - 1; frame > 0; frame--)
            for (var part = 0; part < Parts; part++)
            {
                Pose(frame, part, out var position, out _, out var shown);
                Pose(frame - 1, part, out var before, out _, out var shownBefore);
                if (shown != shownBefore || shown && Vector3.DistanceSquared(position, before) > limit) return TimeOf(frame);
            }
        return FrameCount > 0 ? TimeOf(0) : 0;
    }

    /// <summary>The latest frame taken at or before <paramref name="time"/> (the oldest for a time before it).</summary>
    public int FrameAt(double time)
    {
        int low = 0, high = FrameCount - 1;
        while (low < high)
        {
            var middle = (low + high + 1) / 2;
            if (TimeOf(middle) <= time) low = middle;
            else high = middle - 1;
        }
        return low;
    }

    private int Slot(int frame)
    {
        if ((uint)frame >= (uint)FrameCount) throw new ArgumentOutOfRangeException(nameof(frame));
        return (_first + frame) % Capacity;
    }
}
