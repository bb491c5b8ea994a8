using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Oskerfell.Engine.Physics;

/// <summary>The convex hull of a cloud of points given in the object's local space.</summary>
public sealed class ConvexHullCollider : Collider
{
    private Vector3[] _points = [];

    /// <summary>
    /// Points in local metres, relative to <see cref="Collider.Center"/>. At least four points that
    /// span a volume are needed; anything else leaves the collider without a shape (logged).
    /// </summary>
    public IReadOnlyList<Vector3> Points
    {
        get => _points;
        set
        {
            foreach (var p in value)
                if (!Finite.Accept(p, "hull point", this)) return;
            _points = value.ToArray();
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, float skin)
    {
        var center = Vector3.Zero;
        foreach (var p in _points) center += p * scale;
        if (_points.Length > 0) center /= _points.Length;
        var vertices = new JVector[_points.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            var p = _points[i] * scale;
            var outwards = p - center;
            vertices[i] = outwards.LengthSquared() > 1e-12f ? p + Vector3.Normalize(outwards) * skin : p;
        }
        return new PointCloudShape(vertices);
    }
}
