using System.Numerics;
using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Lane;

/// <summary>
/// Reads a rotation as three angles: a turn about world Z, then about world X, then about world Y,
/// each in degrees within [0, 360). The tilt a pin is judged by is read from the X and Z angles.
/// </summary>
public static class PinOrientation
{
    private const float Degrees = 180f / MathF.PI;

    /// <summary>The angles (x, y, z) in degrees, each within [0, 360).</summary>
    public static Vector3 EulerAngles(Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        var right = Vector3.Transform(Vector3.UnitX, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var x = PortableMath.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        var y = PortableMath.Atan2(forward.X, forward.Z);
        var z = PortableMath.Atan2(right.Y, up.Y);
        return new Vector3(Wrap(x * Degrees), Wrap(y * Degrees), Wrap(z * Degrees));
    }

    /// <summary>The rotation made of a turn of <paramref name="z"/>, then <paramref name="x"/>, then <paramref name="y"/> degrees about the world axes.</summary>
    public static Quaternion FromEuler(float x, float y, float z) =>
        PortableMath.AxisAngle(Vector3.UnitY, y / Degrees)
        * PortableMath.AxisAngle(Vector3.UnitX, x / Degrees)
        * PortableMath.AxisAngle(Vector3.UnitZ, z / Degrees);

    /// <summary>The shortest signed turn from <paramref name="from"/> to <paramref name="to"/>, in degrees within (-180, 180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        var delta = (to - from) % 360f;
        if (delta <= -180f) delta += 360f;
        else if (delta > 180f) delta -= 360f;
        return delta;
    }

    /// <summary>How far an angle in degrees lies from upright, either way: 350 is a tilt of 10.</summary>
    public static float Tilt(float angle) => MathF.Abs(DeltaAngle(MathF.Abs(angle), 0f));

    private static float Wrap(float degrees)
    {
        var wrapped = degrees % 360f;
        if (wrapped < 0) wrapped += 360f;
        return wrapped >= 360f ? 0f : wrapped;
    }
}
