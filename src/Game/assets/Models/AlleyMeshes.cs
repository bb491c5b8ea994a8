using System.Numerics;
using Oskerfell.Engine.Rendering;
using Oskerfell.Game.Assets.Textures;
using static Oskerfell.Game.Assets.Models.LaneDimensions;

namespace Oskerfell.Game.Assets.Models;

/// <summary>
/// The crypt the lane stands in, merged by material so it costs a handful of draws: floor, brick
/// walls, a ceiling with beams, stonework (floor, pillars and gravestones), candles with their flames.
/// Built once and shared; the props' places are fixed, so every game shows the same alley.
/// </summary>
public sealed class AlleyMeshes
{
    public const float WallX = 2.7f;
    public const float CeilingY = 3.3f;
    public const float FloorY = -0.14f;
    public const float FrontZ = -7f;
    public const float BackZ = PitEndZ + 0.6f;

    private static readonly Lazy<AlleyMeshes> SharedMeshes = new(() => new AlleyMeshes());

    private readonly List<Vector3> _flames = new();

    private AlleyMeshes()
    {
        Walls = Build("AlleyWalls", BuildWalls);
        Ceiling = Build("AlleyCeiling", BuildCeiling);
        var stonework = new MeshBuilder();
        var candles = new MeshBuilder();
        var flames = new MeshBuilder();
        // The floor is the same stone as the graves, only darker: one mesh, one draw.
        stonework.Colour = new Vector4(0.55f, 0.55f, 0.55f, 1);
        MeshShapes.Box(stonework, new Vector3(0, FloorY - 0.1f, (FrontZ + BackZ) / 2), new Vector3(2 * WallX, 0.2f, BackZ - FrontZ), 1.2f);
        BuildPillars(stonework);
        BuildGraves(stonework, candles, flames);
        BuildLedgeCandles(candles, flames);
        Stonework = stonework.Build("Stonework");
        // Wax and flames share one mesh; the flames' texture coordinates point at the glowing half of CandleTexture.
        var lit = new MeshBuilder();
        lit.Colour = new Vector4(0.85f, 0.8f, 0.62f, 1);
        lit.Append(WithUv(candles.Build("Wax"), CandleTexture.WaxUv));
        lit.Colour = new Vector4(1f, 0.7f, 0.25f, 1);
        lit.Append(WithUv(flames.Build("Flames"), CandleTexture.FlameUv));
        Candles = lit.Build("Candles");
    }

    private static Mesh WithUv(Mesh mesh, Vector2 uv)
    {
        var uvs = new Vector2[mesh.VertexCount];
        Array.Fill(uvs, uv);
        return new Mesh(mesh.Name, mesh.Positions.ToArray(), mesh.Normals.ToArray(), uvs, mesh.Colours.ToArray(), mesh.Indices.ToArray());
    }

    public static AlleyMeshes Shared => SharedMeshes.Value;

    public Mesh Walls { get; }

    public Mesh Ceiling { get; }

    /// <summary>The floor, pillars along the walls and gravestones on the floor.</summary>
    public Mesh Stonework { get; }

    /// <summary>Wax candles on the cappings and graves with their flames, drawn with <see cref="CandleTexture"/> so the flames glow.</summary>
    public Mesh Candles { get; }

    /// <summary>World positions of the candle flames, for lights and embers.</summary>
    public IReadOnlyList<Vector3> FlamePositions => _flames;

    private static Mesh Build(string name, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b.Build(name);
    }

    private static void BuildWalls(MeshBuilder b)
    {
        var length = BackZ - FrontZ;
        var height = CeilingY - FloorY;
        MeshShapes.Box(b, new Vector3(-WallX - 0.1f, FloorY + height / 2, (FrontZ + BackZ) / 2), new Vector3(0.2f, height, length), 0.8f);
        MeshShapes.Box(b, new Vector3(WallX + 0.1f, FloorY + height / 2, (FrontZ + BackZ) / 2), new Vector3(0.2f, height, length), 0.8f);
        MeshShapes.Box(b, new Vector3(0, FloorY + height / 2, BackZ + 0.1f), new Vector3(2 * WallX + 0.4f, height, 0.2f), 0.8f);
        MeshShapes.Box(b, new Vector3(0, FloorY + height / 2, FrontZ - 0.1f), new Vector3(2 * WallX + 0.4f, height, 0.2f), 0.8f);
    }

    private static void BuildCeiling(MeshBuilder b)
    {
        MeshShapes.Box(b, new Vector3(0, CeilingY + 0.1f, (FrontZ + BackZ) / 2), new Vector3(2 * WallX + 0.4f, 0.2f, BackZ - FrontZ), 0.5f);
        b.Colour = new Vector4(0.7f, 0.62f, 0.55f, 1);
        for (var z = FrontZ + 1.5f; z < BackZ; z += 2.6f)
            MeshShapes.Box(b, new Vector3(0, CeilingY - 0.15f, z), new Vector3(2 * WallX, 0.3f, 0.24f), 1f);
        // Two long beams down the room give the eye a line towards the pins.
        foreach (var x in (float[])[-1.4f, 1.4f])
            MeshShapes.Box(b, new Vector3(x, CeilingY - 0.42f, (FrontZ + BackZ) / 2), new Vector3(0.22f, 0.24f, BackZ - FrontZ), 1f);
    }

    private static void BuildPillars(MeshBuilder b)
    {
        b.Colour = new Vector4(0.8f, 0.78f, 0.82f, 1);
        for (var z = FrontZ + 3f; z < BackZ - 0.5f; z += 4.4f)
        {
            foreach (var side in (float[])[-1f, 1f])
            {
                var x = side * (WallX - 0.2f);
                MeshShapes.Box(b, new Vector3(x, FloorY + (CeilingY - FloorY) / 2, z), new Vector3(0.4f, CeilingY - FloorY, 0.4f), 1.5f);
                MeshShapes.Box(b, new Vector3(x - side * 0.02f, FloorY + 0.1f, z), new Vector3(0.5f, 0.2f, 0.5f), 1.5f);
            }
        }
        b.Colour = Vector4.One;
    }

    /// <summary>Leaning gravestones between the lane and the walls, some with a candle on top.</summary>
    private void BuildGraves(MeshBuilder stone, MeshBuilder candles, MeshBuilder flames)
    {
        for (var i = 0; i < 14; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var z = -2.5f + i * 1.55f + ValueNoise.Hash(i, 1, 7) * 0.8f;
            var x = side * (1.45f + ValueNoise.Hash(i, 2, 7) * 0.7f);
            var width = 0.34f + ValueNoise.Hash(i, 3, 7) * 0.16f;
            var height = 0.45f + ValueNoise.Hash(i, 4, 7) * 0.35f;
            var lean = (ValueNoise.Hash(i, 5, 7) - 0.5f) * 0.35f;
            var turn = (ValueNoise.Hash(i, 6, 7) - 0.5f) * 0.6f;
            var shade = 0.65f + ValueNoise.Hash(i, 8, 7) * 0.3f;
            stone.Colour = new Vector4(shade, shade, shade * 1.05f, 1);
            var place = Matrix4x4.CreateRotationZ(lean) * Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(x, FloorY, z);
            stone.Transform = place;
            if (i % 5 == 3) Cross(stone, height);
            else MeshShapes.ExtrudeConvex(stone, GraveOutline(width, height), -0.045f, 0.045f, 2f);
            stone.Transform = Matrix4x4.Identity;
            if (i % 3 == 0)
            {
                var top = Vector3.Transform(new Vector3(0, i % 5 == 3 ? height : height + width / 2, 0), place);
                Candle(candles, flames, top + new Vector3(side * -0.05f, 0, 0), 0.06f + 0.05f * ValueNoise.Hash(i, 9, 7), 0.016f);
            }
            else if (i % 3 == 1)
            {
                var foot = new Vector3(x - side * 0.3f, FloorY, z - 0.25f);
                Candle(candles, flames, foot, 0.14f, 0.022f);
                Candle(candles, flames, foot + new Vector3(0.07f, 0, 0.05f), 0.09f, 0.018f);
            }
        }
        stone.Colour = Vector4.One;
    }

    private static List<Vector2> GraveOutline(float width, float height)
    {
        var half = width / 2;
        var outline = new List<Vector2> { new(-half, 0), new(half, 0) };
        const int arc = 8;
        for (var i = 0; i <= arc; i++)
        {
            var angle = MathF.PI * i / arc;
            outline.Add(new Vector2(MathF.Cos(angle) * half, height + MathF.Sin(angle) * half));
        }
        return outline;
    }

    private static void Cross(MeshBuilder b, float height)
    {
        MeshShapes.Box(b, new Vector3(0, height / 2 + 0.1f, 0), new Vector3(0.08f, height + 0.2f, 0.08f), 2f);
        MeshShapes.Box(b, new Vector3(0, height * 0.8f, 0), new Vector3(0.36f, 0.08f, 0.08f), 2f);
    }

    /// <summary>Short candles along the cappings, thickest near the pin deck where the camera ends up.</summary>
    private void BuildLedgeCandles(MeshBuilder candles, MeshBuilder flames)
    {
        var ledgeX = HalfWidthWithGutters + 0.15f;
        var ledgeTop = 0.03f;
        for (var i = 0; i < 10; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var z = 1.2f + i * 1.7f;
            var height = 0.05f + ValueNoise.Hash(i, 11, 7) * 0.08f;
            Candle(candles, flames, new Vector3(side * ledgeX, ledgeTop, z), height, 0.018f);
            if (i >= 6) Candle(candles, flames, new Vector3(side * (ledgeX + 0.06f), ledgeTop, z + 0.08f), height * 0.6f, 0.015f);
        }
    }

    private void Candle(MeshBuilder candles, MeshBuilder flames, Vector3 foot, float height, float radius)
    {
        Vector2[] wax = [new(radius, 0), new(radius * 1.04f, height * 0.5f), new(radius * 0.98f, height), new(radius * 0.55f, height + 0.004f), new(0, height + 0.006f)];
        candles.Transform = Matrix4x4.CreateTranslation(foot);
        MeshShapes.Lathe(candles, wax, 7);
        candles.Transform = Matrix4x4.Identity;
        var flameBase = foot + new Vector3(0, height + 0.004f, 0);
        Vector2[] flame = [new(0, 0), new(0.006f, 0.006f), new(0.0075f, 0.014f), new(0.004f, 0.026f), new(0, 0.036f)];
        flames.Transform = Matrix4x4.CreateTranslation(flameBase);
        MeshShapes.Lathe(flames, flame, 5);
        flames.Transform = Matrix4x4.Identity;
        _flames.Add(flameBase + new Vector3(0, 0.016f, 0));
    }
}
