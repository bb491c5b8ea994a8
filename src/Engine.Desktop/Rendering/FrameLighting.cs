using System.Numerics;
using Raylib_cs;

namespace Oskerfell.Engine.Desktop.Rendering;

/// <summary>The lighting of one frame as the lit program takes it: eye, moon, shadow map, point lights and fog.</summary>
internal sealed class FrameLighting
{
    public Matrix4x4 LightViewProjection = Matrix4x4.Identity;
    public Vector3 Eye;
    public Vector3 Ambient;
    public Vector3 MoonDirection = -Vector3.UnitY;
    public Vector3 MoonColour;
    public int ShadowKernel;
    public float ShadowTexel;
    public float ShadowNormalOffset;
    public Texture2D ShadowMap;
    public Vector3 FogColour;
    public float FogHalfDistance;
    public int PointCount;
    public readonly Vector4[] PointPositionRange = new Vector4[LitShaderSource.MaxPointLights];
    public readonly Vector3[] PointColour = new Vector3[LitShaderSource.MaxPointLights];
    public readonly Vector4[] PointSpot = new Vector4[LitShaderSource.MaxPointLights];

    public static Color ToColor(Vector4 c)
    {
        var v = Vector4.Clamp(c, Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
        return new Color((byte)v.X, (byte)v.Y, (byte)v.Z, (byte)v.W);
    }
}
