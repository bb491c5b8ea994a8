using System.Numerics;
using Oskerfell.Engine.Desktop;
using Oskerfell.Engine.Desktop.Rendering;
using Oskerfell.Engine.Rendering;
using Raylib_cs;
using Mesh = Oskerfell.Engine.Rendering.Mesh;

namespace Oskerfell.Bench.Render;

/// <summary>
/// The yardstick of the lane's frame time: the meshes, textures and lights of one moment of the lane,
/// drawn by plain raylib calls with a shader that does the game's shading work and no more, in scene
/// order, at the same resolution scale, shadow map size, shadow taps, light count and texture filter
/// as a quality level, then the overlay as plain panels and text (<see cref="BareHud"/>). Nothing is
/// culled, sorted or animated.
/// </summary>
internal sealed class BareScene : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = mat3(matModel) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The game's lighting sums without its extras (glow masks, alpha clip, double-sided faces): the
    // moon's diffuse and specular, its shadow looked up only on faces turned to it (outside the shadow
    // box a face is lit), point and spot lights with their specular, the surface's glow, and distance fog.
    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 viewPosition;
        uniform vec3 ambient;
        uniform vec3 moonDirection;
        uniform vec3 moonColour;
        uniform mat4 lightViewProjection;
        uniform int shadowKernel;
        uniform float shadowTexel;
        uniform float shadowNormalOffset;
        uniform int receiveShadows;
        uniform float shininess;
        uniform vec3 emissive;
        uniform int pointCount;
        uniform vec4 pointPositionRange[8];
        uniform vec3 pointColour[8];
        uniform vec4 pointSpot[8];
        uniform vec3 fogColour;
        uniform float fogHalfDistance;
        out vec4 finalColor;
        float shadowFactor(vec3 normal)
        {
            if (shadowKernel == 0 || receiveShadows == 0) return 1.0;
            vec3 p = (lightViewProjection * vec4(fragPosition + normal * shadowNormalOffset, 1.0)).xyz * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = 0.0004 + 0.0012 * (1.0 - max(dot(normal, -moonDirection), 0.0));
            float centre = float(shadowKernel - 1) * 0.5;
            float lit = 0.0;
            for (int x = 0; x < shadowKernel; x++)
                for (int y = 0; y < shadowKernel; y++)
                    lit += p.z - bias > texture(shadowMap, p.xy + (vec2(x, y) - centre) * shadowTexel).r ? 0.0 : 1.0;
            return lit / float(shadowKernel * shadowKernel);
        }
        void main()
        {
            vec3 normal = normalize(fragNormal);
            vec3 toEye = normalize(viewPosition - fragPosition);
            float exponent = mix(4.0, 96.0, shininess);
            float strength = shininess * 0.9;
            float diffuse = max(dot(normal, -moonDirection), 0.0);
            float shade = diffuse > 0.0 ? shadowFactor(normal) : 1.0;
            vec3 light = ambient + moonColour * diffuse * shade;
            vec3 specular = moonColour * pow(max(dot(normal, normalize(toEye - moonDirection)), 0.0), exponent) * strength * shade * step(0.0, diffuse);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 offset = pointPositionRange[i].xyz - fragPosition;
                float distance = length(offset);
                float range = pointPositionRange[i].w;
                if (distance >= range) continue;
                vec3 toLight = offset / max(distance, 1e-4);
                float fade = 1.0 - distance * distance / (range * range);
                fade *= fade;
                if (pointSpot[i].w > -1.5) fade *= smoothstep(pointSpot[i].w, mix(pointSpot[i].w, 1.0, 0.5), dot(-toLight, pointSpot[i].xyz));
                float lambert = max(dot(normal, toLight), 0.0);
                light += pointColour[i] * lambert * fade;
                specular += pointColour[i] * pow(max(dot(normal, normalize(toLight + toEye)), 0.0), exponent) * strength * fade * step(0.0, lambert);
            }
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 albedo = texel * colDiffuse * fragColor;
            vec3 colour = albedo.rgb * light + specular + emissive * texel.rgb;
            if (fogHalfDistance > 0.0) colour = mix(colour, fogColour, 1.0 - exp2(-length(viewPosition - fragPosition) / fogHalfDistance));
            finalColor = vec4(colour, albedo.a);
        }
        """;

    private readonly GpuResourceCache _uploads = new();
    private readonly List<Item> _items = new();
    private readonly Vector4[] _pointPositionRange;
    private readonly Vector3[] _pointColour;
    private readonly Vector4[] _pointSpot;
    private readonly Vector3 _eye;
    private readonly Vector3 _fogColour;
    private readonly float _fogHalfDistance;
    private readonly float _shadowReach;
    private readonly BareHud _hud;
    private readonly Matrix4x4 _view;
    private readonly Matrix4x4 _projection;
    private readonly Vector4 _background;
    private readonly Vector3 _ambient;
    private readonly Vector3 _moonDirection;
    private readonly Vector3 _moonColour;
    private readonly Matrix4x4 _lightViewProjection;
    private readonly Shader _lit;
    private readonly Shader _depth;
    private Raylib_cs.Material _litMaterial;
    private Raylib_cs.Material _depthMaterial;
    private ShadowMap? _shadowMap;
    private RenderTexture2D _scaledTarget;

    /// <summary>Takes the drawable meshes, main camera and lights of <paramref name="world"/> as they stand, and the overlay to draw over them.</summary>
    public BareScene(RenderWorld world, Vector2 screenSize, BareHud hud)
    {
        _hud = hud;
        var camera = world.MainCamera ?? throw new ArgumentException("The scene has no camera.");
        _view = camera.ViewMatrix;
        _projection = camera.ProjectionMatrix(screenSize.X / screenSize.Y);
        _background = camera.Background;
        _eye = camera.Transform.Position;
        _fogColour = new Vector3(camera.Background.X, camera.Background.Y, camera.Background.Z);
        _fogHalfDistance = camera.FogHalfDistance;
        _ambient = world.Ambient;
        _uploads.Initialise();
        var eye = camera.Transform.Position;
        foreach (var renderer in world.Renderers)
        {
            var mesh = renderer.MeshSeenFrom(eye);
            if (mesh is null || renderer.Material is not { } material) continue;
            _items.Add(new Item(mesh, Matrix4x4.Transpose(renderer.Transform.LocalToWorld), _uploads.Get(material.Texture),
                FrameLighting.ToColor(material.Albedo), renderer.CastShadows && !material.Transparent, material.Transparent,
                Math.Clamp(material.Shininess, 0f, 1f), renderer.ReceiveShadows ? 1 : 0, material.Emissive));
        }
        var points = new List<Light>();
        Light? moon = null;
        foreach (var light in world.Lights)
        {
            if (light.Kind == LightKind.Directional) moon ??= light;
            else if (light.Intensity > 0) points.Add(light);
        }
        _pointPositionRange = points.Select(l => new Vector4(l.Transform.Position, l.Range)).ToArray();
        _pointColour = points.Select(l => l.Colour * l.Intensity).ToArray();
        _pointSpot = points.Select(l => l.Kind == LightKind.Spot
            ? new Vector4(Vector3.Normalize(l.Direction), MathF.Cos(l.SpotAngleDegrees * 0.5f * MathF.PI / 180f))
            : new Vector4(0, 0, 0, -2f)).ToArray();
        _moonDirection = moon is null ? -Vector3.UnitY : Vector3.Normalize(moon.Direction);
        _moonColour = moon is null ? Vector3.Zero : moon.Colour * moon.Intensity;
        if (moon is not null)
        {
            var half = moon.ShadowHalfExtents;
            var reach = half.Length();
            _shadowReach = reach;
            var centre = moon.Transform.Position;
            _lightViewProjection = Matrix4x4.CreateLookAt(centre - _moonDirection * reach, centre, Vector3.UnitY)
                * Matrix4x4.CreateOrthographic(2 * reach, 2 * reach, 0, 2 * reach);
        }
        _lit = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        unsafe
        {
            _lit.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(_lit, "shadowMap");
        }
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _depth = Raylib.LoadShaderFromMemory(LitShaderSource.DepthVertex, LitShaderSource.DepthFragment);
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
    }

    public int DrawCalls => _items.Count + _hud.DrawCalls;

    /// <summary>Draws one frame the way <paramref name="quality"/> asks for it, then serves the requests of <paramref name="capture"/>.</summary>
    public void DrawFrame(RenderQuality quality, Vector2 screenSize, DesktopScreenCapture capture)
    {
        Raylib.BeginDrawing();
        _uploads.SetAnisotropic(quality.Anisotropic);
        var shadows = quality.ShadowMapSize > 0;
        if (shadows)
        {
            if (_shadowMap?.Size != quality.ShadowMapSize)
            {
                _shadowMap?.Dispose();
                _shadowMap = ShadowMap.Create(quality.ShadowMapSize);
            }
            Raylib.BeginTextureMode(_shadowMap!.Target);
            Rlgl.ClearScreenBuffers();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_lightViewProjection));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            Rlgl.EnableDepthTest();
            // The camera's projection mirrors X, as the game's does: its front faces wind the other way.
            Rlgl.SetCullFace(0);
            foreach (var item in _items)
                if (item.CastsShadow)
                    foreach (var part in _uploads.Get(item.Mesh).Parts) Raylib.DrawMesh(part, _depthMaterial, item.Model);
            Raylib.EndTextureMode();
        }

        var scaled = quality.RenderScale < 0.999f;
        var width = (int)(screenSize.X * quality.RenderScale);
        var height = (int)(screenSize.Y * quality.RenderScale);
        if (scaled)
        {
            if (_scaledTarget.Texture.Width != width || _scaledTarget.Texture.Height != height)
            {
                if (_scaledTarget.Id != 0) Raylib.UnloadRenderTexture(_scaledTarget);
                _scaledTarget = Raylib.LoadRenderTexture(width, height);
                Raylib.SetTextureFilter(_scaledTarget.Texture, TextureFilter.Bilinear);
            }
            Raylib.BeginTextureMode(_scaledTarget);
        }
        Raylib.ClearBackground(FrameLighting.ToColor(_background));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);

        var lights = Math.Min(quality.PointLights, _pointColour.Length);
        SetValue("ambient", _ambient, ShaderUniformDataType.Vec3);
        SetValue("moonDirection", _moonDirection, ShaderUniformDataType.Vec3);
        SetValue("moonColour", _moonColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValueMatrix(_lit, Raylib.GetShaderLocation(_lit, "lightViewProjection"), Matrix4x4.Transpose(_lightViewProjection));
        SetValue("shadowKernel", shadows ? quality.ShadowKernel : 0, ShaderUniformDataType.Int);
        SetValue("shadowTexel", shadows ? 1f / quality.ShadowMapSize : 0f, ShaderUniformDataType.Float);
        // As the game's: one and a half shadow texels out along the normal.
        SetValue("shadowNormalOffset", shadows ? 2 * _shadowReach / quality.ShadowMapSize * 1.5f : 0f, ShaderUniformDataType.Float);
        SetValue("viewPosition", _eye, ShaderUniformDataType.Vec3);
        SetValue("fogColour", _fogColour, ShaderUniformDataType.Vec3);
        SetValue("fogHalfDistance", _fogHalfDistance, ShaderUniformDataType.Float);
        SetValue("pointCount", lights, ShaderUniformDataType.Int);
        if (lights > 0)
        {
            Raylib.SetShaderValueV(_lit, Raylib.GetShaderLocation(_lit, "pointPositionRange"), _pointPositionRange.AsSpan(0, lights), ShaderUniformDataType.Vec4, lights);
            Raylib.SetShaderValueV(_lit, Raylib.GetShaderLocation(_lit, "pointColour"), _pointColour.AsSpan(0, lights), ShaderUniformDataType.Vec3, lights);
            Raylib.SetShaderValueV(_lit, Raylib.GetShaderLocation(_lit, "pointSpot"), _pointSpot.AsSpan(0, lights), ShaderUniformDataType.Vec4, lights);
        }
        unsafe
        {
            _litMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = shadows ? _shadowMap!.Depth : default;
        }
        // The surface's own uniforms go up only when they change, as the game's do.
        (float Shininess, int ReceiveShadows, Vector3 Emissive)? surface = null;
        foreach (var blended in new[] { false, true })
        {
            if (blended) Raylib.BeginBlendMode(BlendMode.Alpha);
            foreach (var item in _items)
            {
                if (item.Transparent != blended) continue;
                if (surface != (item.Shininess, item.ReceiveShadows, item.Emissive))
                {
                    surface = (item.Shininess, item.ReceiveShadows, item.Emissive);
                    SetValue("emissive", item.Emissive, ShaderUniformDataType.Vec3);
                    SetValue("shininess", item.Shininess, ShaderUniformDataType.Float);
                    SetValue("receiveShadows", item.ReceiveShadows, ShaderUniformDataType.Int);
                }
                unsafe
                {
                    _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = item.Texture;
                    _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = item.Albedo;
                }
                foreach (var part in _uploads.Get(item.Mesh).Parts) Raylib.DrawMesh(part, _litMaterial, item.Model);
            }
            if (blended) Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        if (scaled)
        {
            Raylib.EndTextureMode();
            var texture = _scaledTarget.Texture;
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, screenSize.X, screenSize.Y), Vector2.Zero, 0, Color.White);
        }
        _hud.Draw();
        capture.ServeRequests();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The location is looked up by name at each call, and a name the shader lacks is silently
    /// ignored; the type must match T's layout.
    /// </summary>
    private void SetValue<T>(string name, T value, ShaderUniformDataType type) where T : unmanaged =>
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, name), value, type);

    public void Dispose()
    {
        unsafe
        {
            // The material only borrows these textures, so it lets go of them before their owners
            // free them below.
            _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
            _litMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        }
        _shadowMap?.Dispose();
        if (_scaledTarget.Id != 0) Raylib.UnloadRenderTexture(_scaledTarget);
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_depth);
        _uploads.Dispose();
    }

    private readonly record struct Item(Mesh Mesh, Matrix4x4 Model, Texture2D Texture, Color Albedo, bool CastsShadow, bool Transparent, float Shininess, int ReceiveShadows, Vector3 Emissive);
}
