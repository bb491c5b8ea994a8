using System.Numerics;
using static Oskerfell.Game.Assets.Models.LaneDimensions;
using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Assets.Models;

/// <summary>
/// The cross-section of the right-hand gutter's channel (the left one is its mirror): a shallow
/// circular arc from the lane's edge down to the regulation depth at its middle and back up to the
/// capping. X across, Y up, metres; the lane surface is Y = 0.
/// </summary>
public static class GutterProfile
{
    /// <summary>Radius of the channel's arc: the circle through both rims and the bottom.</summary>
    public static float Radius
    {
        get
        {
            var halfChord = GutterWidth / 2;
            return (halfChord * halfChord + GutterDepth * GutterDepth) / (2 * GutterDepth);
        }
    }

    /// <summary>Centre of the arc's circle (above the channel).</summary>
    public static Vector2 Centre => new(LaneWidth / 2 + GutterWidth / 2, Radius - GutterDepth);

    /// <summary>
    /// <paramref name="count"/> points along the arc from the lane's edge to the capping, evenly spaced
    /// by angle; the first and last sit exactly on the lane's height.
    /// </summary>
    public static Vector2[] Arc(int count)
    {
        var radius = Radius;
        var centre = Centre;
        var halfAngle = PortableMath.Asin(GutterWidth / 2 / radius);
        var points = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var angle = -halfAngle + 2 * halfAngle * i / (count - 1);
            points[i] = centre + new Vector2(PortableMath.Sin(angle), -PortableMath.Cos(angle)) * radius;
        }
        points[0].Y = 0;
        points[^1].Y = 0;
        return points;
    }
}
