using System.Numerics;
using Raylib_cs;
using EngineMaterial = Oskerfell.Engine.Rendering.Material;

namespace Oskerfell.Engine.Desktop.Rendering;

/// <summary>One compiled variant of the lit program with its uniform locations and the raylib material that draws with it.</summary>
internal sealed class LitProgram : IDisposable
{
    private readonly int _lightViewProjection;
    private readonly int _viewPosition;
    private readonly int _ambient;
    private readonly int _moonDirection;
    private readonly int _moonColour;
    private readonly int _pointCount;
    private readonly int _pointPositionRange;
    private readonly int _pointColour;
    private readonly int _pointSpot;
    private readonly int _emissive;
    private readonly int _emissiveMasked;
    private readonly int _shininess;
    private readonly int _receiveShadows;
    private readonly int _doubleSided;
    private readonly int _shadowKernel;
    private readonly int _shadowTexel;
    private readonly int _shadowNormalOffset;
    private readonly int _fogColour;
    private readonly int _fogHalfDistance;
    private Raylib_cs.Material _material;
    private SurfaceUniforms _lastSurface;
    private bool _surfaceKnown;

    public LitProgram(bool alphaClip)
    {
        Shader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment(alphaClip));
        unsafe
        {
            // The shadow map rides in the second material slot; raylib binds it to texture unit 1.
            Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(Shader, "shadowMap");
        }
        _lightViewProjection = Location("lightViewProjection");
        _viewPosition = Location("viewPosition");
        _ambient = Location("ambient");
        _moonDirection = Location("moonDirection");
        _moonColour = Location("moonColour");
        _pointCount = Location("pointCount");
        _pointPositionRange = Location("pointPositionRange");
        _pointColour = Location("pointColour");
        _pointSpot = Location("pointSpot");
        _emissive = Location("emissive");
        _emissiveMasked = Location("emissiveMasked");
        _shininess = Location("shininess");
        _receiveShadows = Location("receiveShadows");
        _doubleSided = Location("doubleSided");
        _shadowKernel = Location("shadowKernel");
        _shadowTexel = Location("shadowTexel");
        _shadowNormalOffset = Location("shadowNormalOffset");
        _fogColour = Location("fogColour");
        _fogHalfDistance = Location("fogHalfDistance");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public Shader Shader { get; }

    public Raylib_cs.Material Material => _material;

    private int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>Uniforms that stay the same for a whole frame.</summary>
    public void SetFrame(in FrameLighting lighting)
    {
        Raylib.SetShaderValueMatrix(Shader, _lightViewProjection, Matrix4x4.Transpose(lighting.LightViewProjection));
        Raylib.SetShaderValue(Shader, _viewPosition, lighting.Eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, lighting.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _moonDirection, lighting.MoonDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _moonColour, lighting.MoonColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _shadowKernel, lighting.ShadowKernel, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _shadowTexel, lighting.ShadowTexel, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _shadowNormalOffset, lighting.ShadowNormalOffset, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _fogColour, lighting.FogColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogHalfDistance, lighting.FogHalfDistance, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _pointCount, lighting.PointCount, ShaderUniformDataType.Int);
        if (lighting.PointCount > 0)
        {
            Raylib.SetShaderValueV(Shader, _pointPositionRange, lighting.PointPositionRange.AsSpan(0, lighting.PointCount), ShaderUniformDataType.Vec4, lighting.PointCount);
            Raylib.SetShaderValueV(Shader, _pointColour, lighting.PointColour.AsSpan(0, lighting.PointCount), ShaderUniformDataType.Vec3, lighting.PointCount);
            Raylib.SetShaderValueV(Shader, _pointSpot, lighting.PointSpot.AsSpan(0, lighting.PointCount), ShaderUniformDataType.Vec4, lighting.PointCount);
        }
        unsafe
        {
            _material.Maps[(int)MaterialMapIndex.Metalness].Texture = lighting.ShadowMap;
        }
    }

    /// <summary>Uniforms of one surface, set before its draw.</summary>
    public void SetSurface(EngineMaterial material, Texture2D texture, bool receiveShadows)
    {
        unsafe
        {
            ref var albedo = ref _material.Maps[(int)MaterialMapIndex.Albedo];
            albedo.Texture = texture;
            albedo.Color = FrameLighting.ToColor(material.Albedo);
        }
        var surface = new SurfaceUniforms(
            material.Emissive,
            material.Texture is not null && !material.Transparent ? 1 : 0,
            Math.Clamp(material.Shininess, 0f, 1f),
            receiveShadows ? 1 : 0,
            material.DoubleSided ? 1 : 0);
        // Runs of alike surfaces (the ten pins) skip the uploads: every uniform change costs the software renderer.
        if (_surfaceKnown && surface == _lastSurface) return;
        _surfaceKnown = true;
        _lastSurface = surface;
        Raylib.SetShaderValue(Shader, _emissive, surface.Emissive, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _emissiveMasked, surface.EmissiveMasked, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _shininess, surface.Shininess, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _receiveShadows, surface.ReceiveShadows, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _doubleSided, surface.DoubleSided, ShaderUniformDataType.Int);
    }

    private readonly record struct SurfaceUniforms(Vector3 Emissive, int EmissiveMasked, float Shininess, int ReceiveShadows, int DoubleSided);

    public void Dispose()
    {
        unsafe
        {
            // The material's maps point at textures the cache owns; only the shader is this program's.
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
            _material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        }
        Raylib.UnloadShader(Shader);
    }
}
