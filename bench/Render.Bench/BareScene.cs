/*
 * Freezes a render world into a list of items, light arrays and camera matrices when it is built,
 * so objects or lights moved later change no frame. DrawFrame fills the shadow map if the quality
 * asks for one, draws the items with one shared lit material, opaque before blended, then
 * stretches a scaled picture to the screen and serves captures. The shadow map and the scaled
 * target are made by the first frame that needs them and remade when their size changes. Raylib's
 * window must be open from construction until Dispose, which releases the targets, shaders and
 * uploads.
 */
using System.Numerics;
using Oskerfell.Engine.Desktop;
using Oskerfell.Engine.Desktop.Rendering;
using Oskerfell.Engine.Rendering;
using Raylib_cs;
using Mesh = Oskerfell.Engine.Rendering.Mesh;

namespace Oskerfell.Bench.Render;

/// <summary>
/// The yardstick of the lane's frame time: the meshes, textures and lights of one moment of the lane,
/// drawn by plain raylib calls with a minimal lit shader, in scene order, at the same resolution
/// scale, shadow map size, shadow taps, light count and texture filter as a quality level. Nothing
/// is culled, sorted or animated.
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

    /// <summary>
    /// Shadow taps are averaged: with a kernel of 3, six lit taps of nine give a shade of 0.67. A
    /// point light fades to nothing at its range; halfway there the factor is (1 - 0.25) squared,
    /// about 0.56. The point arrays hold eight entries, which bounds pointCount.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 moonDirection;
        uniform vec3 moonColour;
        uniform mat4 lightViewProjection;
        uniform int shadowKernel;
        uniform float shadowTexel;
        uniform int pointCount;
        uniform vec4 pointPositionRange[8];
        uniform vec3 pointColour[8];
        out vec4 finalColor;
        void main()
        {
            vec3 normal = normalize(fragNormal);
            float diffuse = max(dot(normal, -moonDirection), 0.0);
            float shade = 1.0;
            if (shadowKernel > 0)
            {
                vec3 p = (lightViewProjection * vec4(fragPosition, 1.0)).xyz * 0.5 + 0.5;
                float lit = 0.0;
                for (int x = 0; x < shadowKernel; x++)
                    for (int y = 0; y < shadowKernel; y++)
                        lit += p.z - 0.002 > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r ? 0.0 : 1.0;
                shade = lit / float(shadowKernel * shadowKernel);
            }
            vec3 light = ambient + moonColour * diffuse * shade;
            for (int i = 0; i < pointCount; i++)
            {
                vec3 offset = pointPositionRange[i].xyz - fragPosition;
                float fade = max(1.0 - dot(offset, offset) / (pointPositionRange[i].w * pointPositionRange[i].w), 0.0);
                light += pointColour[i] * max(dot(normal, normalize(offset)), 0.0) * fade * fade;
            }
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(albedo.rgb * light, albedo.a);
        }
        """;

    /// <summary>
    /// Owns the GPU copies of meshes and textures; the items only borrow their texture handles, so
    /// it must outlive the last frame.
    /// </summary>
    private readonly GpuResourceCache _uploads = new();
    private readonly List<Item> _items = new();
    /// <summary>
    /// Runs parallel to _pointColour: the same index is the same light, with its position in xyz
    /// and its range in w.
    /// </summary>
    private readonly Vector4[] _pointPositionRange;
    private readonly Vector3[] _pointColour;
    private readonly Matrix4x4 _view;
    private readonly Matrix4x4 _projection;
    private readonly Vector4 _background;
    private readonly Vector3 _ambient;
    private readonly Vector3 _moonDirection;
    private readonly Vector3 _moonColour;
    /// <summary>
    /// Stays all zero without a directional light; the moon's colour is then zero too, so the
    /// shadow term has nothing to darken.
    /// </summary>
    private readonly Matrix4x4 _lightViewProjection;
    private readonly Shader _lit;
    private readonly Shader _depth;
    private Raylib_cs.Material _litMaterial;
    private Raylib_cs.Material _depthMaterial;
    private ShadowMap? _shadowMap;
    /// <summary>
    /// An Id of 0 means that no scaled frame has been drawn yet and there is nothing to unload.
    /// </summary>
    private RenderTexture2D _scaledTarget;

    /// <summary>Takes the drawable meshes, main camera and lights of <paramref name="world"/> as they stand.</summary>
    public BareScene(RenderWorld world, Vector2 screenSize)
    {
        var camera = world.MainCamera ?? throw new ArgumentException("The scene has no camera.");
        _view = camera.ViewMatrix;
        // The aspect ratio is fixed here, so DrawFrame needs a screen size of the same proportions
        // to keep the picture undistorted.
        _projection = camera.ProjectionMatrix(screenSize.X / screenSize.Y);
        _background = camera.Background;
        _ambient = world.Ambient;
        _uploads.Initialise();
        var eye = camera.Transform.Position;
        foreach (var renderer in world.Renderers)
        {
            // The mesh is chosen once for the camera's present place and kept for all frames.
            var mesh = renderer.MeshSeenFrom(eye);
            if (mesh is null || renderer.Material is not { } material) continue;
            // System.Numerics keeps translation in the last row and raylib in the last column,
            // hence the transpose here and for each matrix handed over below. Transparent items
            // are barred from casting shadows whatever their renderer says.
            _items.Add(new Item(mesh, Matrix4x4.Transpose(renderer.Transform.LocalToWorld), _uploads.Get(material.Texture),
                FrameLighting.ToColor(material.Albedo), renderer.CastShadows && !material.Transparent, material.Transparent));
        }
        var points = new List<Light>();
        Light? moon = null;
        foreach (var light in world.Lights)
        {
            // The first directional light becomes the moon and further ones are dropped; every
            // other kind with a positive intensity is treated as a point light.
            if (light.Kind == LightKind.Directional) moon ??= light;
            else if (light.Intensity > 0) points.Add(light);
        }
        _pointPositionRange = points.Select(l => new Vector4(l.Transform.Position, l.Range)).ToArray();
        _pointColour = points.Select(l => l.Colour * l.Intensity).ToArray();
        _moonDirection = moon is null ? -Vector3.UnitY : Vector3.Normalize(moon.Direction);
        _moonColour = moon is null ? Vector3.Zero : moon.Colour * moon.Intensity;
        if (moon is not null)
        {
            var half = moon.ShadowHalfExtents;
            // The diagonal of the half extents covers the shadowed box from any light angle: a
            // diagonal of 5 gives a view 10 wide, 10 high and 10 deep, with the centre halfway
            // along it.
            var reach = half.Length();
            var centre = moon.Transform.Position;
            _lightViewProjection = Matrix4x4.CreateLookAt(centre - _moonDirection * reach, centre, Vector3.UnitY)
                * Matrix4x4.CreateOrthographic(2 * reach, 2 * reach, 0, 2 * reach);
        }
        _lit = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        unsafe
        {
            // DrawMesh binds each material map to the sampler at the matching location, so
            // pointing the metalness slot at shadowMap lets the shadow texture travel as an
            // ordinary material map.
            _lit.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(_lit, "shadowMap");
        }
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _depth = Raylib.LoadShaderFromMemory(LitShaderSource.DepthVertex, LitShaderSource.DepthFragment);
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
    }

    /// <summary>
    /// Counts items, not the parts of their meshes or the extra draws of the shadow pass.
    /// </summary>
    public int DrawCalls => _items.Count;

    /// <summary>Draws one frame the way <paramref name="quality"/> asks for it, then serves the requests of <paramref name="capture"/>.</summary>
    public void DrawFrame(RenderQuality quality, Vector2 screenSize, DesktopScreenCapture capture)
    {
        Raylib.BeginDrawing();
        _uploads.SetAnisotropic(quality.Anisotropic);
        var shadows = quality.ShadowMapSize > 0;
        if (shadows)
        {
            // With no map yet, the null size also differs from the wanted one, so this covers the
            // first shadowed frame as well as a change of quality.
            if (_shadowMap?.Size != quality.ShadowMapSize)
            {
                _shadowMap?.Dispose();
                _shadowMap = ShadowMap.Create(quality.ShadowMapSize);
            }
            Raylib.BeginTextureMode(_shadowMap!.Target);
            Rlgl.ClearScreenBuffers();
            // Set after BeginTextureMode, which loads a projection of its own and would overwrite
            // these matrices.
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
            // An unmade target has a texture of size 0 by 0, so the first scaled frame comes in
            // here too.
            if (_scaledTarget.Texture.Width != width || _scaledTarget.Texture.Height != height)
            {
                if (_scaledTarget.Id != 0) Raylib.UnloadRenderTexture(_scaledTarget);
                _scaledTarget = Raylib.LoadRenderTexture(width, height);
                Raylib.SetTextureFilter(_scaledTarget.Texture, TextureFilter.Bilinear);
            }
            Raylib.BeginTextureMode(_scaledTarget);
        }
        Raylib.ClearBackground(FrameLighting.ToColor(_background));
        // Flushes whatever raylib has batched before the matrices change, since a batch is drawn
        // with those in force when it is flushed.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);

        // A quality level with fewer lights than the scene keeps the first ones in scene order,
        // not the nearest or brightest.
        var lights = Math.Min(quality.PointLights, _pointColour.Length);
        SetValue("ambient", _ambient, ShaderUniformDataType.Vec3);
        SetValue("moonDirection", _moonDirection, ShaderUniformDataType.Vec3);
        SetValue("moonColour", _moonColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValueMatrix(_lit, Raylib.GetShaderLocation(_lit, "lightViewProjection"), Matrix4x4.Transpose(_lightViewProjection));
        // A kernel of 0 makes the shader skip the shadow lookup, so the empty texture set below is
        // not read.
        SetValue("shadowKernel", shadows ? quality.ShadowKernel : 0, ShaderUniformDataType.Int);
        SetValue("shadowTexel", shadows ? 1f / quality.ShadowMapSize : 0f, ShaderUniformDataType.Float);
        SetValue("pointCount", lights, ShaderUniformDataType.Int);
        if (lights > 0)
        {
            Raylib.SetShaderValueV(_lit, Raylib.GetShaderLocation(_lit, "pointPositionRange"), _pointPositionRange.AsSpan(0, lights), ShaderUniformDataType.Vec4, lights);
            Raylib.SetShaderValueV(_lit, Raylib.GetShaderLocation(_lit, "pointColour"), _pointColour.AsSpan(0, lights), ShaderUniformDataType.Vec3, lights);
        }
        unsafe
        {
            _litMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = shadows ? _shadowMap!.Depth : default;
        }
        // Opaque items go first so that blended ones mix with the finished picture behind them;
        // within each pass the scene order stands, so overlapping blended items are not sorted by
        // depth.
        foreach (var blended in new[] { false, true })
        {
            if (blended) Raylib.BeginBlendMode(BlendMode.Alpha);
            foreach (var item in _items)
            {
                if (item.Transparent != blended) continue;
                unsafe
                {
                    // All items share this material, so its texture and colour must be replaced
                    // before each item's draw.
                    _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = item.Texture;
                    _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = item.Albedo;
                }
                foreach (var part in _uploads.Get(item.Mesh).Parts) Raylib.DrawMesh(part, _litMaterial, item.Model);
            }
            if (blended) Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        // Puts back raylib's usual back-face culling and no depth test, which the flat stretch to
        // the screen relies on.
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        if (scaled)
        {
            Raylib.EndTextureMode();
            var texture = _scaledTarget.Texture;
            // The negative source height flips the picture, because OpenGL stores render textures
            // bottom row first.
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, screenSize.X, screenSize.Y), Vector2.Zero, 0, Color.White);
        }
        // Comes after the stretch, so captures see the full-size picture, and before EndDrawing
        // swaps the buffers.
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

    /// <summary>
    /// Model is already transposed for raylib, and CastsShadow already leaves out transparent
    /// items.
    /// </summary>
    private readonly record struct Item(Mesh Mesh, Matrix4x4 Model, Texture2D Texture, Color Albedo, bool CastsShadow, bool Transparent);
}
