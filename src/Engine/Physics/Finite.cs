using System.Numerics;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Physics;

/// <summary>The guard that keeps NaN and infinity out of the simulation.</summary>
internal static class Finite
{
    public static bool Check(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool Check(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;

    /// <summary>True when <paramref name="value"/> is usable; otherwise logs why it was refused.</summary>
    public static bool Accept(Vector3 value, string what, Component owner)
    {
        if (Check(value)) return true;
        Log.Log.Warning($"{owner}: refused {what} {value}, it is not a finite number");
        return false;
    }

    public static bool Accept(Quaternion value, string what, Component owner)
    {
        if (Check(value)) return true;
        Log.Log.Warning($"{owner}: refused {what} {value}, it is not a finite rotation");
        return false;
    }

    public static bool Accept(float value, string what, Component owner)
    {
        if (float.IsFinite(value)) return true;
        Log.Log.Warning($"{owner}: refused {what} {value}, it is not a finite number");
        return false;
    }
}
