using System.Numerics;
using Oskerfell.Engine.Rendering;
using static Oskerfell.Game.Assets.Models.LaneDimensions;
using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Assets.Models;

/// <summary>
/// The lane's meshes to regulation size, in world space (see <see cref="LaneDimensions"/>): lane
/// bed, pin deck, approach, gutters, cappings, kickbacks, pit, the pin-setting machine's housing and
/// its sweep bar, and the painted markings. Built once and shared.
/// </summary>
public sealed class LaneMeshes
{
    /// <summary>Metres of lane one repeat of the wood texture covers.</summary>
    public const float WoodRepeatLength = 4f;

    private const float CappingWidth = 0.3f;
    private const float CappingTopY = 0.03f;

    private static readonly Lazy<LaneMeshes> SharedMeshes = new(() => new LaneMeshes());

    private LaneMeshes()
    {
        LaneBed = WoodSurface("LaneBed", -LaneWidth / 2, LaneWidth / 2, 0, KickbackStartZ);
        PinDeck = WoodSurface("PinDeck", -LaneWidth / 2, LaneWidth / 2, KickbackStartZ, PinDeckEndZ, dropAtFarEnd: true);
        Approach = WoodSurface("Approach", -HalfWidthWithGutters - CappingWidth, HalfWidthWithGutters + CappingWidth, -ApproachLength, 0);
        GutterRight = Gutter("Gutter.R", mirror: false);
        GutterLeft = Gutter("Gutter.L", mirror: true);
        CappingRight = Solid("Capping.R", new Vector3(HalfWidthWithGutters + CappingWidth / 2, (CappingTopY - 0.15f) / 2, KickbackStartZ / 2), new Vector3(CappingWidth, CappingTopY + 0.15f, KickbackStartZ), 2f);
        CappingLeft = Solid("Capping.L", new Vector3(-HalfWidthWithGutters - CappingWidth / 2, (CappingTopY - 0.15f) / 2, KickbackStartZ / 2), new Vector3(CappingWidth, CappingTopY + 0.15f, KickbackStartZ), 2f);
        var kickbackLength = PitEndZ - KickbackStartZ;
        var kickbackBottom = PitFloorY;
        var kickbackCentre = new Vector3(HalfWidthWithGutters + KickbackThickness / 2, (kickbackBottom + KickbackHeight) / 2, KickbackStartZ + kickbackLength / 2);
        var kickbackSize = new Vector3(KickbackThickness, KickbackHeight - kickbackBottom, kickbackLength);
        KickbackRight = Solid("Kickback.R", kickbackCentre, kickbackSize, 2f);
        KickbackLeft = Solid("Kickback.L", kickbackCentre with { X = -kickbackCentre.X }, kickbackSize, 2f);
        PitFloor = Solid("PitFloor", new Vector3(0, PitFloorY - 0.05f, (PinDeckEndZ + PitEndZ) / 2), new Vector3(2 * HalfWidthWithGutters, 0.1f, PitEndZ - PinDeckEndZ), 2f);
        PitCushion = Solid("PitCushion", new Vector3(0, (PitFloorY + MachineBottomY) / 2, PitEndZ + 0.05f), new Vector3(2 * HalfWidthWithGutters, MachineBottomY - PitFloorY, 0.1f), 2f);
        MachineHousing = Housing();
        MachineLight = MachineGlow();
        SweepBar = Solid("SweepBar", Vector3.Zero, SweepBarSize, 4f);
        Markings = BuildMarkings();
        Wood = Merge("LaneWood", Approach, LaneBed, PinDeck);
        Gutters = Merge("Gutters", GutterLeft, GutterRight);
        Trim = Merge("LaneTrim", CappingLeft, CappingRight, KickbackLeft, KickbackRight);
        Pit = Merge("Pit", PitFloor, PitCushion);
    }

    private static Mesh Merge(string name, params Mesh[] meshes)
    {
        var b = new MeshBuilder();
        foreach (var mesh in meshes) b.Append(mesh);
        return b.Build(name);
    }

    public static LaneMeshes Shared => SharedMeshes.Value;

    /// <summary>The lane bed from the foul line to the start of the pin deck, top face at Y = 0.</summary>
    public Mesh LaneBed { get; }

    /// <summary>The pin deck, from the kickbacks' start to the pit, with its edge dropping into the pit.</summary>
    public Mesh PinDeck { get; }

    /// <summary>The approach behind the foul line, as wide as the lane, gutters and cappings.</summary>
    public Mesh Approach { get; }

    public Mesh GutterLeft { get; }

    public Mesh GutterRight { get; }

    public Mesh CappingLeft { get; }

    public Mesh CappingRight { get; }

    public Mesh KickbackLeft { get; }

    public Mesh KickbackRight { get; }

    public Mesh PitFloor { get; }

    /// <summary>The padded curtain at the back of the pit.</summary>
    public Mesh PitCushion { get; }

    /// <summary>The pin-setting machine's housing above the deck.</summary>
    public Mesh MachineHousing { get; }

    /// <summary>The glowing strip along the housing's lower front edge.</summary>
    public Mesh MachineLight { get; }

    /// <summary>The sweep bar around its own centre.</summary>
    public Mesh SweepBar { get; }

    /// <summary>Approach, lane bed and pin deck in one mesh, drawn in one call.</summary>
    public Mesh Wood { get; }

    /// <summary>Both gutters in one mesh.</summary>
    public Mesh Gutters { get; }

    /// <summary>Cappings and kickbacks in one mesh.</summary>
    public Mesh Trim { get; }

    /// <summary>Pit floor and cushion in one mesh.</summary>
    public Mesh Pit { get; }

    /// <summary>Foul line, arrows and dots, a hair above the wood.</summary>
    public Mesh Markings { get; }

    /// <summary>A wooden top surface; texture U spans the lane's boards once, V repeats every <see cref="WoodRepeatLength"/>.</summary>
    private static Mesh WoodSurface(string name, float x0, float x1, float z0, float z1, bool dropAtFarEnd = false)
    {
        var b = new MeshBuilder();
        Vector2 Uv(float x, float z) => new((x + LaneWidth / 2) / LaneWidth, z / WoodRepeatLength);
        var up = Vector3.UnitY;
        var a = b.AddVertex(new Vector3(x0, 0, z0), up, Uv(x0, z0));
        var c = b.AddVertex(new Vector3(x1, 0, z0), up, Uv(x1, z0));
        var d = b.AddVertex(new Vector3(x1, 0, z1), up, Uv(x1, z1));
        var e = b.AddVertex(new Vector3(x0, 0, z1), up, Uv(x0, z1));
        b.AddQuad(a, e, d, c);
        if (dropAtFarEnd)
        {
            var forward = Vector3.UnitZ;
            var f = b.AddVertex(new Vector3(x0, 0, z1), forward, Uv(x0, z1));
            var g = b.AddVertex(new Vector3(x1, 0, z1), forward, Uv(x1, z1));
            var h = b.AddVertex(new Vector3(x1, PitFloorY, z1), forward, Uv(x1, z1 + 0.35f));
            var i = b.AddVertex(new Vector3(x0, PitFloorY, z1), forward, Uv(x0, z1 + 0.35f));
            b.AddQuad(f, i, h, g);
        }
        return b.Build(name);
    }

    private static Mesh Solid(string name, Vector3 centre, Vector3 size, float uvPerMetre)
    {
        var b = new MeshBuilder();
        MeshShapes.Box(b, centre, size, uvPerMetre);
        return b.Build(name);
    }

    /// <summary>
    /// A gutter's channel: a shallow circular arc between the lane's edge and the capping, the depth of
    /// a regulation gutter at its middle, running from the foul line into the pit.
    /// </summary>
    private static Mesh Gutter(string name, bool mirror)
    {
        var inner = GutterProfile.Arc(14);
        var outer = new Vector2[inner.Length];
        for (var i = 0; i < inner.Length; i++) outer[i] = new Vector2(inner[i].X, -GutterDepth - 0.04f);
        var b = new MeshBuilder();
        if (mirror) b.Transform = Matrix4x4.CreateScale(-1, 1, 1);
        MeshShapes.ExtrudeBand(b, inner, outer, 0, PinDeckEndZ, 3f);
        return b.Build(name);
    }

    private static Mesh Housing()
    {
        var b = new MeshBuilder();
        var width = 2 * (HalfWidthWithGutters + KickbackThickness);
        var length = PitEndZ + 0.2f - MachineFrontZ;
        MeshShapes.Box(b, new Vector3(0, (MachineBottomY + MachineTopY) / 2, MachineFrontZ + length / 2), new Vector3(width, MachineTopY - MachineBottomY, length), 2f);
        // Ribs across the front make the big panel read as a machine, and catch the coloured lights.
        b.Colour = new Vector4(0.55f, 0.55f, 0.6f, 1);
        for (var i = 0; i < 3; i++)
        {
            var y = MachineBottomY + 0.2f + i * 0.3f;
            MeshShapes.Box(b, new Vector3(0, y, MachineFrontZ - 0.02f), new Vector3(width + 0.04f, 0.05f, 0.04f), 2f);
        }
        return b.Build("MachineHousing");
    }

    /// <summary>A glowing strip along the housing's lower edge, and two slanted eyes above it: the machine watches the bowler.</summary>
    private static Mesh MachineGlow()
    {
        var b = new MeshBuilder();
        MeshShapes.Box(b, new Vector3(0, MachineBottomY + 0.015f, MachineFrontZ - 0.012f), new Vector3(2 * HalfWidthWithGutters + 0.1f, 0.022f, 0.025f), 1f);
        foreach (var side in (float[])[-1f, 1f])
        {
            var eye = new List<Vector2>();
            const int points = 12;
            for (var i = 0; i < points; i++)
            {
                var angle = MathF.Tau * i / points;
                // A lemon shape, its inner corner tipped down for a scowl.
                var x = PortableMath.Cos(angle) * 0.17f;
                var y = PortableMath.Sin(angle) * 0.08f * (1 - 0.3f * MathF.Abs(PortableMath.Cos(angle))) - side * x * 0.3f;
                eye.Add(new Vector2(x, y));
            }
            b.Transform = Matrix4x4.CreateTranslation(side * 0.34f, MachineTopY - 0.42f, MachineFrontZ - 0.03f);
            MeshShapes.ExtrudeConvex(b, eye, 0, 0.02f);
        }
        return b.Build("MachineLight");
    }

    private static Mesh BuildMarkings()
    {
        var b = new MeshBuilder();
        const float lift = 0.0015f;
        // Foul line.
        MeshShapes.Box(b, new Vector3(0, lift / 2, 0.005f), new Vector3(2 * HalfWidthWithGutters + 2 * CappingWidth, lift, 0.01f));
        // Seven arrows on boards 5 to 35 in a V, the middle one farthest down the lane (about 4.6 m).
        for (var k = 0; k < 7; k++)
        {
            var board = 5 + k * 5;
            var fromOutside = Math.Min(k, 6 - k);
            var tipZ = 3.9f + fromOutside * 0.223f;
            Arrow(b, BoardCentreX(board), tipZ, lift);
        }
        // Guide dots about 2.1 m down the lane and on the approach.
        foreach (var board in (int[])[3, 5, 8, 11, 14, 26, 29, 32, 35, 37])
        {
            Dot(b, BoardCentreX(board), 2.13f, lift, 0.012f);
            Dot(b, BoardCentreX(board), -0.15f, lift, 0.014f);
            Dot(b, BoardCentreX(board), -3.66f, lift, 0.014f);
        }
        Dot(b, BoardCentreX(20), -0.15f, lift, 0.014f);
        Dot(b, BoardCentreX(20), -3.66f, lift, 0.014f);
        return b.Build("Markings");
    }

    /// <summary>X of the middle of board <paramref name="board"/>, counted 1 to 39 from the bowler's right (+X) as bowlers count them.</summary>
    public static float BoardCentreX(int board) => LaneWidth / 2 - (board - 0.5f) * BoardWidth;

    private static void Arrow(MeshBuilder b, float x, float tipZ, float y)
    {
        const float length = 0.16f;
        const float halfWidth = 0.011f;
        var up = Vector3.UnitY;
        var tip = b.AddVertex(new Vector3(x, y, tipZ), up, new Vector2(0.5f, 0));
        var left = b.AddVertex(new Vector3(x - halfWidth, y, tipZ - length), up, new Vector2(0, 1));
        var right = b.AddVertex(new Vector3(x + halfWidth, y, tipZ - length), up, new Vector2(1, 1));
        b.AddTriangle(tip, right, left);
    }

    private static void Dot(MeshBuilder b, float x, float z, float y, float radius)
    {
        const int sides = 10;
        var up = Vector3.UnitY;
        var centre = b.AddVertex(new Vector3(x, y, z), up, new Vector2(0.5f, 0.5f));
        var first = b.VertexCount;
        for (var i = 0; i < sides; i++)
        {
            var angle = MathF.Tau * i / sides;
            b.AddVertex(new Vector3(x + PortableMath.Cos(angle) * radius, y, z + PortableMath.Sin(angle) * radius), up, new Vector2(0.5f, 0.5f));
        }
        for (var i = 0; i < sides; i++) b.AddTriangle(centre, first + (i + 1) % sides, first + i);
    }
}
