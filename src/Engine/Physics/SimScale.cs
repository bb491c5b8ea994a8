using System.Numerics;
using Jitter2.LinearMath;

namespace Oskerfell.Engine.Physics;

/// <summary>
/// The simulation runs at ten times the game's size. The solver lets touching shapes overlap by a
/// fixed 1 cm of its own units before it pushes them apart, and that much slop lets a pin with a
/// 5 cm foot rest leaning on two edges of it (at the game's own size a pin let go at 5° stayed at
/// almost 4°); at this scale the slop is 1 mm of the game's world. Lengths and speeds are scaled on
/// the way in and out; angles, masses and times are the same in both.
/// </summary>
internal static class SimScale
{
    public const float Factor = 10f;

    /// <summary>A game position, length or linear velocity in simulation units.</summary>
    public static JVector In(Vector3 v) => v * Factor;

    public static float In(float length) => length * Factor;

    /// <summary>A simulation position, length or linear velocity in game units (metres, m/s).</summary>
    public static Vector3 Out(JVector v) => (Vector3)v * (1f / Factor);

    public static float Out(float length) => length * (1f / Factor);
}
