using System.Numerics;

namespace Oskerfell.Engine.Rendering;

/// <summary>
/// Closed solids added to a <see cref="MeshBuilder"/> in its current placement: boxes, bodies of
/// revolution, capsules between two points and extruded outlines. Every solid is watertight and
/// wound counter-clockwise seen from outside.
/// </summary>
public static class MeshShapes
{
    /// <summary>
    /// A box of <paramref name="size"/> metres around <paramref name="centre"/>. Texture coordinates run
    /// <paramref name="uvPerMetre"/> repeats per metre on every face, so tiling textures keep their scale.
    /// </summary>
    public static void Box(MeshBuilder builder, Vector3 centre, Vector3 size, float uvPerMetre = 1f)
    {
        var h = size * 0.5f;
        // Each face: its normal and two in-plane axes chosen so that axisU x axisV = normal.
        Face(builder, centre, h, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, uvPerMetre);
        Face(builder, centre, h, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, uvPerMetre);
        Face(builder, centre, h, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, uvPerMetre);
        Face(builder, centre, h, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, uvPerMetre);
        Face(builder, centre, h, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, uvPerMetre);
        Face(builder, centre, h, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, uvPerMetre);
    }

    private static void Face(MeshBuilder builder, Vector3 centre, Vector3 half, Vector3 normal, Vector3 axisU, Vector3 axisV, float uvPerMetre)
    {
        var extentU = Vector3.Dot(Vector3.Abs(axisU), half);
        var extentV = Vector3.Dot(Vector3.Abs(axisV), half);
        var faceCentre = centre + normal * Vector3.Dot(Vector3.Abs(normal), half);
        var u = axisU * extentU;
        var v = axisV * extentV;
        var uvU = 2 * extentU * uvPerMetre;
        var uvV = 2 * extentV * uvPerMetre;
        var a = builder.AddVertex(faceCentre - u - v, normal, new Vector2(0, uvV));
        var b = builder.AddVertex(faceCentre + u - v, normal, new Vector2(uvU, uvV));
        var c = builder.AddVertex(faceCentre + u + v, normal, new Vector2(uvU, 0));
        var d = builder.AddVertex(faceCentre - u + v, normal, new Vector2(0, 0));
        builder.AddQuad(a, b, c, d);
    }

    /// <summary>
    /// A body of revolution about the Y axis. <paramref name="profile"/> lists (radius, height) pairs
    /// from bottom to top, in metres; an end with radius above zero is closed by a flat cap, an end at
    /// radius zero is a pole. Texture U runs once around (0.5 faces -Z, the front), V from
    /// <paramref name="vBottom"/> to <paramref name="vTop"/> along the profile's length.
    /// </summary>
    public static void Lathe(MeshBuilder builder, IReadOnlyList<Vector2> profile, int segments, float vBottom = 1f, float vTop = 0f)
    {
        if (profile.Count < 2) throw new ArgumentException("A lathe profile needs at least two points.", nameof(profile));
        var count = profile.Count;
        var lengths = new float[count];
        for (var j = 1; j < count; j++) lengths[j] = lengths[j - 1] + Vector2.Distance(profile[j], profile[j - 1]);
        var total = MathF.Max(lengths[count - 1], 1e-6f);
        var vs = new float[count];
        for (var j = 0; j < count; j++) vs[j] = vBottom + (vTop - vBottom) * lengths[j] / total;
        Lathe(builder, profile, vs, segments);
    }

    /// <summary>A body of revolution as above, with the texture V of each profile point given.</summary>
    public static void Lathe(MeshBuilder builder, IReadOnlyList<Vector2> profile, IReadOnlyList<float> vPerPoint, int segments)
    {
        if (profile.Count < 2 || vPerPoint.Count != profile.Count) throw new ArgumentException("A lathe needs two or more profile points, each with its V.", nameof(profile));
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A lathe needs at least three segments.");
        var count = profile.Count;

        var rings = new int[count];
        for (var j = 0; j < count; j++)
        {
            var before = profile[Math.Max(j - 1, 0)];
            var after = profile[Math.Min(j + 1, count - 1)];
            var tangent = after - before;
            var flat = Vector2.Normalize(new Vector2(tangent.Y, -tangent.X));
            var v = vPerPoint[j];
            rings[j] = builder.VertexCount;
            for (var i = 0; i <= segments; i++)
            {
                var u = (float)i / segments;
                var direction = Around(u);
                var position = direction * profile[j].X + Vector3.UnitY * profile[j].Y;
                var normal = direction * flat.X + Vector3.UnitY * flat.Y;
                builder.AddVertex(position, normal, new Vector2(u, v));
            }
        }

        for (var j = 0; j < count - 1; j++)
        {
            var lowerIsPole = profile[j].X <= 0;
            var upperIsPole = profile[j + 1].X <= 0;
            for (var i = 0; i < segments; i++)
            {
                var a = rings[j] + i;
                var b = rings[j + 1] + i;
                var c = rings[j + 1] + i + 1;
                var d = rings[j] + i + 1;
                if (!upperIsPole) builder.AddTriangle(a, b, c);
                if (!lowerIsPole) builder.AddTriangle(a, c, d);
            }
        }

        if (profile[0].X > 0) Cap(builder, profile[0], vPerPoint[0], segments, bottom: true);
        if (profile[count - 1].X > 0) Cap(builder, profile[count - 1], vPerPoint[count - 1], segments, bottom: false);
    }

    private static void Cap(MeshBuilder builder, Vector2 ring, float v, int segments, bool bottom)
    {
        var normal = bottom ? -Vector3.UnitY : Vector3.UnitY;
        var centre = builder.AddVertex(new Vector3(0, ring.Y, 0), normal, new Vector2(0.5f, v));
        var first = builder.VertexCount;
        for (var i = 0; i <= segments; i++)
        {
            var u = (float)i / segments;
            builder.AddVertex(Around(u) * ring.X + Vector3.UnitY * ring.Y, normal, new Vector2(u, v));
        }
        for (var i = 0; i < segments; i++)
        {
            if (bottom) builder.AddTriangle(centre, first + i, first + i + 1);
            else builder.AddTriangle(centre, first + i + 1, first + i);
        }
    }

    /// <summary>Unit direction in the XZ plane at texture U: -Z at 0.5, turning towards +X as U grows.</summary>
    private static Vector3 Around(float u)
    {
        var angle = MathF.Tau * (u - 0.5f);
        return new Vector3(MathF.Sin(angle), 0, -MathF.Cos(angle));
    }

    /// <summary>A sphere of <paramref name="radius"/> metres around the builder's origin.</summary>
    public static void Sphere(MeshBuilder builder, float radius, int segments, int rings)
    {
        var profile = new Vector2[rings + 1];
        for (var j = 0; j <= rings; j++)
        {
            var angle = MathF.PI * j / rings;
            profile[j] = new Vector2(MathF.Sin(angle) * radius, -MathF.Cos(angle) * radius);
        }
        profile[0].X = 0;
        profile[rings].X = 0;
        Lathe(builder, profile, segments);
    }

    /// <summary>
    /// A capsule from <paramref name="from"/> to <paramref name="to"/> (metres, in the builder's
    /// placement), with rounded ends of <paramref name="radiusFrom"/> and <paramref name="radiusTo"/>.
    /// </summary>
    public static void Capsule(MeshBuilder builder, Vector3 from, Vector3 to, float radiusFrom, float radiusTo, int segments, float vFrom = 1f, float vTo = 0f)
    {
        var axis = to - from;
        var length = axis.Length();
        if (length < 1e-6f) throw new ArgumentException("A capsule needs two distinct end points.");
        const int capRings = 3;
        var profile = new List<Vector2>();
        for (var j = 0; j <= capRings; j++)
        {
            var angle = MathF.PI * 0.5f * j / capRings;
            profile.Add(new Vector2(MathF.Sin(angle) * radiusFrom, -MathF.Cos(angle) * radiusFrom));
        }
        for (var j = 0; j <= capRings; j++)
        {
            var angle = MathF.PI * 0.5f * j / capRings;
            profile.Add(new Vector2(MathF.Cos(angle) * radiusTo, length + MathF.Sin(angle) * radiusTo));
        }
        profile[0] = new Vector2(0, profile[0].Y);
        profile[^1] = new Vector2(0, profile[^1].Y);

        var outer = builder.Transform;
        builder.Transform = AlignYTo(axis / length) * Matrix4x4.CreateTranslation(from) * outer;
        Lathe(builder, profile, segments, vFrom, vTo);
        builder.Transform = outer;
    }

    /// <summary>A rotation taking +Y onto <paramref name="direction"/> (a unit vector).</summary>
    public static Matrix4x4 AlignYTo(Vector3 direction)
    {
        var dot = Vector3.Dot(Vector3.UnitY, direction);
        if (dot > 0.99999f) return Matrix4x4.Identity;
        if (dot < -0.99999f) return Matrix4x4.CreateRotationX(MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        return Matrix4x4.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    /// <summary>
    /// A prism: the convex <paramref name="outline"/> (XY, metres, counter-clockwise seen from +Z)
    /// swept from <paramref name="zFrom"/> to <paramref name="zTo"/>.
    /// </summary>
    public static void ExtrudeConvex(MeshBuilder builder, IReadOnlyList<Vector2> outline, float zFrom, float zTo, float uvPerMetre = 1f)
    {
        var cap = new List<int>();
        for (var i = 1; i < outline.Count - 1; i++) cap.AddRange([0, i, i + 1]);
        Extrude(builder, outline, cap, zFrom, zTo, uvPerMetre);
    }

    /// <summary>
    /// A solid between two matching polylines in the XY plane (<paramref name="inner"/> and
    /// <paramref name="outer"/>, point i of one facing point i of the other), swept along Z: a
    /// channel such as a gutter. Curved runs are smooth shaded, corners stay sharp.
    /// </summary>
    public static void ExtrudeBand(MeshBuilder builder, IReadOnlyList<Vector2> inner, IReadOnlyList<Vector2> outer, float zFrom, float zTo, float uvPerMetre = 1f)
    {
        if (inner.Count != outer.Count || inner.Count < 2) throw new ArgumentException("A band needs two polylines of the same length.");
        var n = inner.Count;
        var loop = new List<Vector2>(inner);
        for (var i = n - 1; i >= 0; i--) loop.Add(outer[i]);
        var cap = new List<int>();
        for (var i = 0; i < n - 1; i++)
        {
            var outerI = 2 * n - 1 - i;
            var outerNext = 2 * n - 2 - i;
            cap.AddRange([i, i + 1, outerNext]);
            cap.AddRange([i, outerNext, outerI]);
        }
        if (SignedArea(loop) < 0)
        {
            // Reversing the loop renumbers the corners; each triangle must also turn the other way.
            loop.Reverse();
            for (var k = 0; k < cap.Count; k++) cap[k] = loop.Count - 1 - cap[k];
            for (var k = 0; k < cap.Count; k += 3) (cap[k + 1], cap[k + 2]) = (cap[k + 2], cap[k + 1]);
        }
        Extrude(builder, loop, cap, zFrom, zTo, uvPerMetre);
    }

    private static float SignedArea(IReadOnlyList<Vector2> loop)
    {
        var area = 0f;
        for (var i = 0; i < loop.Count; i++)
        {
            var p = loop[i];
            var q = loop[(i + 1) % loop.Count];
            area += p.X * q.Y - q.X * p.Y;
        }
        return area * 0.5f;
    }

    private static void Extrude(MeshBuilder builder, IReadOnlyList<Vector2> loop, List<int> capTriangles, float zFrom, float zTo, float uvPerMetre)
    {
        var n = loop.Count;
        var edgeNormals = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var d = loop[(i + 1) % n] - loop[i];
            edgeNormals[i] = Vector2.Normalize(new Vector2(d.Y, -d.X));
        }
        // Neighbouring edges closer than about 40 degrees share a normal: arcs look round, boxes stay boxy.
        const float smoothCosine = 0.76f;
        var along = 0f;
        for (var i = 0; i < n; i++)
        {
            var p = loop[i];
            var q = loop[(i + 1) % n];
            var normal = edgeNormals[i];
            var previous = edgeNormals[(i + n - 1) % n];
            var next = edgeNormals[(i + 1) % n];
            var atP = Vector2.Dot(previous, normal) > smoothCosine ? Vector2.Normalize(previous + normal) : normal;
            var atQ = Vector2.Dot(next, normal) > smoothCosine ? Vector2.Normalize(next + normal) : normal;
            var length = Vector2.Distance(p, q);
            var u0 = along * uvPerMetre;
            var u1 = (along + length) * uvPerMetre;
            along += length;
            var a = builder.AddVertex(new Vector3(p, zFrom), new Vector3(atP, 0), new Vector2(u0, zFrom * uvPerMetre));
            var b = builder.AddVertex(new Vector3(q, zFrom), new Vector3(atQ, 0), new Vector2(u1, zFrom * uvPerMetre));
            var c = builder.AddVertex(new Vector3(q, zTo), new Vector3(atQ, 0), new Vector2(u1, zTo * uvPerMetre));
            var d = builder.AddVertex(new Vector3(p, zTo), new Vector3(atP, 0), new Vector2(u0, zTo * uvPerMetre));
            builder.AddQuad(a, b, c, d);
        }
        var near = builder.VertexCount;
        foreach (var p in loop) builder.AddVertex(new Vector3(p, zFrom), -Vector3.UnitZ, p * uvPerMetre);
        var far = builder.VertexCount;
        foreach (var p in loop) builder.AddVertex(new Vector3(p, zTo), Vector3.UnitZ, p * uvPerMetre);
        for (var k = 0; k < capTriangles.Count; k += 3)
        {
            builder.AddTriangle(far + capTriangles[k], far + capTriangles[k + 1], far + capTriangles[k + 2]);
            builder.AddTriangle(near + capTriangles[k], near + capTriangles[k + 2], near + capTriangles[k + 1]);
        }
    }
}
