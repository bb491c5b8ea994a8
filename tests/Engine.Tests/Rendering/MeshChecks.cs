using System.Numerics;
using Oskerfell.Engine.Rendering;

namespace Oskerfell.Engine.Tests.Rendering;

/// <summary>Topology checks of a built mesh: whether it is a closed, consistently wound, outward-facing solid.</summary>
public static class MeshChecks
{
    /// <summary>
    /// Reasons the mesh is not a watertight solid wound counter-clockwise from outside, or none.
    /// Vertices are welded by position first, since texture seams split them.
    /// </summary>
    public static List<string> SolidFaults(Mesh mesh)
    {
        var faults = new List<string>();
        var weld = new Dictionary<(long, long, long), int>();
        var ids = new int[mesh.VertexCount];
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            var key = ((long)MathF.Round(p.X * 1e5f), (long)MathF.Round(p.Y * 1e5f), (long)MathF.Round(p.Z * 1e5f));
            if (!weld.TryGetValue(key, out var id)) weld[key] = id = weld.Count;
            ids[i] = id;
        }
        var edges = new Dictionary<(int, int), int>();
        var indices = mesh.Indices;
        var volume = 0.0;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var a = ids[indices[t]];
            var b = ids[indices[t + 1]];
            var c = ids[indices[t + 2]];
            if (a == b || b == c || a == c)
            {
                faults.Add($"triangle {t / 3} is degenerate");
                continue;
            }
            foreach (var edge in new[] { (a, b), (b, c), (c, a) }) edges[edge] = edges.GetValueOrDefault(edge) + 1;
            var pa = mesh.Positions[indices[t]];
            var pb = mesh.Positions[indices[t + 1]];
            var pc = mesh.Positions[indices[t + 2]];
            volume += Vector3.Dot(pa, Vector3.Cross(pb, pc)) / 6.0;
        }
        foreach (var ((from, to), count) in edges)
        {
            if (count > 1) faults.Add($"edge {from}->{to} is used {count} times in the same direction");
            if (!edges.ContainsKey((to, from))) faults.Add($"edge {from}->{to} has no opposite: the surface is open or wound inconsistently");
        }
        if (volume <= 0) faults.Add($"the enclosed volume is {volume}: faces point inwards");
        return faults;
    }

    /// <summary>Indices of normals that are not of unit length.</summary>
    public static List<int> BadNormals(Mesh mesh)
    {
        var bad = new List<int>();
        for (var i = 0; i < mesh.VertexCount; i++)
            if (MathF.Abs(mesh.Normals[i].Length() - 1f) > 1e-4f) bad.Add(i);
        return bad;
    }
}
