using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Platform;
using Oskerfell.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Oskerfell.Engine.Rendering.Camera;
using EngineMaterial = Oskerfell.Engine.Rendering.Material;
using Mesh = Oskerfell.Engine.Rendering.Mesh;

namespace Oskerfell.Engine.Desktop.Rendering;

/// <summary>
/// The 3D pass: draws the active mesh renderers of the host's render world from its main camera,
/// lit by the first directional light (with a shadow map at the quality levels that have one), the
/// first few point and spot lights and distance fog, then the particles. Drawn before the widgets.
/// </summary>
public sealed class SceneRenderer : IDesktopLayer, IDisposable
{
    // Uploads ahead stop for the frame once they have taken this long; a frame has 16 ms in all.
    private const double PreloadMillisecondsPerFrame = 3;

    private readonly GpuResourceCache _cache = new();
    private readonly ParticleRenderer _particles = new();
    private readonly FrameLighting _lighting = new();
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    /// <summary>
    /// Refilled by ExtractFrustum each frame and read by InFrustum; valid only after the former has
    /// run.
    /// </summary>
    private readonly Vector4[] _frustum = new Vector4[6];
    private LitProgram? _opaqueProgram;
    private LitProgram? _blendedProgram;
    private Shader _depth;
    private Raylib_cs.Material _depthMaterial;
    private ShadowMap? _shadowMap;
    /// <summary>
    /// Id 0 means not made yet. Kept between frames and rebuilt when the wanted size changes.
    /// </summary>
    private RenderTexture2D _scaledTarget;
    private bool _initialised;
    private RenderStats _stats;

    /// <summary>Cost of the last frame drawn.</summary>
    public RenderStats LastFrame => _stats;

    public void Draw(GameHost host, Vector2 screenSize)
    {
        UploadPreloads(host);
        var world = host.GetService<RenderWorld>();
        var camera = world?.MainCamera;
        if (world is null || camera is null || screenSize.X <= 0 || screenSize.Y <= 0) return;
        Initialise();
        _stats = default;
        var quality = RenderQuality.ForLevel(QualitySettings.Of(host).Level);
        _cache.SetAnisotropic(quality.Anisotropic);

        var moon = FindMoon(world);
        var shadows = moon is not null && moon.CastShadows && quality.ShadowMapSize > 0 && EnsureShadowMap(quality.ShadowMapSize);
        var lightViewProjection = Matrix4x4.Identity;
        var texelMetres = 0f;
        if (shadows)
        {
            lightViewProjection = LightViewProjection(moon!, out texelMetres);
            DrawShadowPass(world, lightViewProjection, camera.Transform.Position);
        }

        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(screenSize.X / screenSize.Y);
        var scaled = quality.RenderScale < 0.999f;
        if (scaled) BeginScaledTarget(screenSize, quality.RenderScale);
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Raylib.ClearBackground(FrameLighting.ToColor(camera.Background));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // The projection mirrors X, so front faces reach the rasteriser clockwise: cull the other side.
        Rlgl.SetCullFace(0);

        GatherLighting(world, camera, moon, quality, lightViewProjection, shadows, texelMetres);
        _opaqueProgram!.SetFrame(_lighting);
        ExtractFrustum(view * projection);
        Collect(world);
        _opaque.Sort(static (a, b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : a.DistanceSquared.CompareTo(b.DistanceSquared));
        foreach (var item in _opaque) DrawLit(_opaqueProgram, item);
        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared));
            _blendedProgram!.SetFrame(_lighting);
            Raylib.BeginBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            foreach (var item in _transparent) DrawLit(_blendedProgram, item);
            Rlgl.EnableDepthMask();
            Raylib.EndBlendMode();
        }
        if (quality.Particles && world.Emitters.Count > 0)
            _stats.Particles = _particles.Draw(world.Emitters, _cache, camera.Transform.Right, camera.Transform.Up);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        if (scaled) EndScaledTarget(screenSize);
        _opaque.Clear();
        _transparent.Clear();
        _cache.EndFrame();
    }

    /// <summary>
    /// Puts on the GPU what the game handed over ahead of the scene that draws it, after making the
    /// shaders and the shadow map that scene will want: one of those or a few milliseconds of uploads a
    /// frame, so neither the screens showing meanwhile nor that scene's first frame wait for them.
    /// </summary>
    private void UploadPreloads(GameHost host)
    {
        if (host.GetService<RenderPreloads>() is not { IsEmpty: false } preloads) return;
        if (!_initialised)
        {
            Initialise();
            return;
        }
        var shadowMapSize = RenderQuality.ForLevel(QualitySettings.Of(host).Level).ShadowMapSize;
        if (shadowMapSize > 0 && _shadowMap?.Size != shadowMapSize)
        {
            EnsureShadowMap(shadowMapSize);
            return;
        }
        var start = MachineClock.Time.GetTimestamp();
        while (MachineClock.Time.GetElapsedTime(start).TotalMilliseconds < PreloadMillisecondsPerFrame && preloads.TryTake(out var mesh, out var texture))
        {
            if (mesh is not null) _cache.Get(mesh);
            else _cache.Get(texture);
        }
    }

    /// <summary>
    /// Called from Draw and not from a constructor, since loading shaders needs an open graphics
    /// context. Later calls return at once.
    /// </summary>
    private void Initialise()
    {
        if (_initialised) return;
        _initialised = true;
        _cache.Initialise();
        _opaqueProgram = new LitProgram(alphaClip: false);
        _blendedProgram = new LitProgram(alphaClip: true);
        _depth = Raylib.LoadShaderFromMemory(LitShaderSource.DepthVertex, LitShaderSource.DepthFragment);
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
    }

    private void BeginScaledTarget(Vector2 screenSize, float scale)
    {
        // Truncated to whole pixels, at least one: 1366 by 768 at 0.55 gives 751 by 422.
        var width = Math.Max(1, (int)(screenSize.X * scale));
        var height = Math.Max(1, (int)(screenSize.Y * scale));
        if (_scaledTarget.Id == 0 || _scaledTarget.Texture.Width != width || _scaledTarget.Texture.Height != height)
        {
            if (_scaledTarget.Id != 0) Raylib.UnloadRenderTexture(_scaledTarget);
            _scaledTarget = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_scaledTarget.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_scaledTarget);
    }

    /// <summary>
    /// Ends texture mode first, so the quad lands in the window, and flushes at once. Bilinear
    /// filtering smooths the stretch.
    /// </summary>
    private void EndScaledTarget(Vector2 screenSize)
    {
        Raylib.EndTextureMode();
        var texture = _scaledTarget.Texture;
        // Render textures are stored bottom row first: read them upside down.
        var source = new Rectangle(0, 0, texture.Width, -texture.Height);
        Raylib.DrawTexturePro(texture, source, new Rectangle(0, 0, screenSize.X, screenSize.Y), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// The first directional light in list order wins, whatever its intensity; GatherLighting skips
    /// the others.
    /// </summary>
    private static Light? FindMoon(RenderWorld world)
    {
        foreach (var light in world.Lights)
            if (light.Kind == LightKind.Directional) return light;
        return null;
    }

    private bool EnsureShadowMap(int size)
    {
        if (_shadowMap is not null && _shadowMap.Size == size) return true;
        // The old map is freed before the new one is made. If creation fails the field is null and
        // the answer false, so Draw does not use it.
        _shadowMap?.Dispose();
        _shadowMap = ShadowMap.Create(size);
        return _shadowMap is not null;
    }

    /// <summary>An orthographic view along the light that just holds the light's shadow box; also the width of one shadow texel in metres.</summary>
    private Matrix4x4 LightViewProjection(Light light, out float texelMetres)
    {
        var centre = light.Transform.Position;
        var direction = Vector3.Normalize(light.Direction);
        // An up vector nearly parallel to the view direction would make the look-at matrix
        // degenerate, so steep lights take Z.
        var up = MathF.Abs(direction.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(centre - direction * 50f, centre, up);
        var half = light.ShadowHalfExtents;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // The three low bits of i pick the sign on each axis: i = 5 is +X, -Y, +Z. The eight
        // corners in light space give the bounds.
        for (var i = 0; i < 8; i++)
        {
            var corner = centre + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var inView = Vector3.Transform(corner, view);
            min = Vector3.Min(min, inView);
            max = Vector3.Max(max, inView);
        }
        // The wider side counts: 20 metres over 2048 texels is just under a centimetre each.
        texelMetres = MathF.Max(max.X - min.X, max.Y - min.Y) / _shadowMap!.Size;
        // The view looks down -Z, so the nearest corner has the largest z and the signs flip: z
        // from -55 to -45 gives near 44 and far 56, with a metre to spare at both ends.
        var projection = Matrix4x4.CreateOrthographicOffCenter(min.X, max.X, min.Y, max.Y, -max.Z - 1f, -min.Z + 1f);
        return view * projection;
    }

    private void DrawShadowPass(RenderWorld world, Matrix4x4 lightViewProjection, Vector3 eye)
    {
        var map = _shadowMap!;
        Raylib.BeginTextureMode(map.Target);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(lightViewProjection));
        // The light's view is already part of the projection matrix, so the model-view stays
        // identity.
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        // Casters are closed solids: their back faces alone give the depth, and keep lit faces clear of acne.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        foreach (var renderer in world.Renderers)
        {
            // Takes the mesh as seen from the camera, not the light, so the shadow has the shape
            // that the lit pass draws. There is no frustum test, since a caster out of view can
            // still throw a shadow into it.
            var mesh = renderer.MeshSeenFrom(eye);
            if (!renderer.CastShadows || mesh is null || renderer.Material is null || renderer.Material.Transparent) continue;
            var model = Matrix4x4.Transpose(renderer.Transform.LocalToWorld);
            foreach (var part in _cache.Get(mesh).Parts)
            {
                Raylib.DrawMesh(part, _depthMaterial, model);
                _stats.ShadowDrawCalls++;
            }
        }
        Rlgl.SetCullFace(1);
        Raylib.EndTextureMode();
    }

    private void GatherLighting(RenderWorld world, EngineCamera camera, Light? moon, RenderQuality quality, Matrix4x4 lightViewProjection, bool shadows, float texelMetres)
    {
        var l = _lighting;
        l.LightViewProjection = lightViewProjection;
        l.Eye = camera.Transform.Position;
        l.Ambient = world.Ambient;
        // Without a directional light the colour is zero, so this direction only has to be a valid
        // unit vector.
        l.MoonDirection = moon is null ? -Vector3.UnitY : Vector3.Normalize(moon.Direction);
        l.MoonColour = moon is null ? Vector3.Zero : moon.Colour * moon.Intensity;
        // A kernel of 0 makes the shader return full light without reading the map.
        l.ShadowKernel = shadows ? quality.ShadowKernel : 0;
        l.ShadowTexel = shadows ? 1f / _shadowMap!.Size : 0f;
        l.ShadowNormalOffset = texelMetres * 1.5f;
        l.ShadowMap = shadows ? _shadowMap!.Depth : default;
        var fog = camera.Background;
        l.FogColour = new Vector3(fog.X, fog.Y, fog.Z);
        l.FogHalfDistance = camera.FogHalfDistance;

        // Lights come in the order the scene made them, most important first; lower levels light fewer.
        var count = 0;
        // The second bound keeps the index within the shader's array size, whatever the quality
        // level asks for.
        var limit = Math.Min(quality.PointLights, LitShaderSource.MaxPointLights);
        foreach (var light in world.Lights)
        {
            if (count >= limit) break;
            // Skipped lights take up no slot, so a light switched off makes room for the next one.
            if (light.Kind == LightKind.Directional || light.Intensity <= 0) continue;
            l.PointPositionRange[count] = new Vector4(light.Transform.Position, MathF.Max(light.Range, 1e-3f));
            l.PointColour[count] = light.Colour * light.Intensity;
            // The angle is the full cone: 60 degrees stores cos 30°, about 0.866. The -2 tells the
            // shader to skip the cone.
            l.PointSpot[count] = light.Kind == LightKind.Spot
                ? new Vector4(Vector3.Normalize(light.Direction), MathF.Cos(light.SpotAngleDegrees * 0.5f * MathF.PI / 180f))
                : new Vector4(0, 0, 0, -2f);
            count++;
        }
        l.PointCount = count;
    }

    /// <summary>The six planes (inward normals) of a view-projection with depth from 0 to 1.</summary>
    private void ExtractFrustum(Matrix4x4 m)
    {
        // With row vectors each clip coordinate is the point dotted with a column, so these gather
        // columns. A point is inside when -w ≤ x ≤ w, -w ≤ y ≤ w and 0 ≤ z ≤ w, which yields the
        // planes below.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _frustum[0] = w + x;
        _frustum[1] = w - x;
        _frustum[2] = w + y;
        _frustum[3] = w - y;
        _frustum[4] = z;
        _frustum[5] = w - z;
        // Dividing by the normal's length turns the plane sum into a true distance, which
        // InFrustum compares with a radius.
        for (var i = 0; i < 6; i++)
            _frustum[i] /= new Vector3(_frustum[i].X, _frustum[i].Y, _frustum[i].Z).Length();
    }

    private bool InFrustum(Vector3 centre, float radius)
    {
        for (var i = 0; i < 6; i++)
        {
            var plane = _frustum[i];
            // Rejects only a sphere wholly behind one plane: at distance -1.5 a radius of 2 stays
            // and a radius of 1 goes. Some spheres just outside a corner pass too, which costs a
            // draw but hides nothing.
            if (plane.X * centre.X + plane.Y * centre.Y + plane.Z * centre.Z + plane.W < -radius) return false;
        }
        return true;
    }

    private void Collect(RenderWorld world)
    {
        var eye = _lighting.Eye;
        foreach (var renderer in world.Renderers)
        {
            var mesh = renderer.MeshSeenFrom(eye);
            var material = renderer.Material;
            if (mesh is null || material is null) continue;
            var transform = renderer.Transform.LocalToWorld;
            var bounds = mesh.Bounds;
            var centre = Vector3.Transform(bounds.Centre, transform);
            // The longest transformed axis gives the largest scale, so the sphere still encloses a
            // mesh that is stretched unevenly.
            var scale = MathF.Max(new Vector3(transform.M11, transform.M12, transform.M13).Length(),
                MathF.Max(new Vector3(transform.M21, transform.M22, transform.M23).Length(), new Vector3(transform.M31, transform.M32, transform.M33).Length()));
            // Half the box diagonal: a 2 by 2 by 1 box has diagonal 3, so radius 1.5, or 3 at
            // scale 2.
            var radius = bounds.Size.Length() * 0.5f * scale;
            if (!InFrustum(centre, radius)) continue;
            var item = new DrawItem(renderer, mesh, material, transform, renderer.DrawQueue, Vector3.DistanceSquared(centre, eye));
            if (material.Transparent) _transparent.Add(item);
            else _opaque.Add(item);
        }
    }

    private void DrawLit(LitProgram program, in DrawItem item)
    {
        var material = item.Material;
        program.SetSurface(material, _cache.Get(material.Texture), item.Renderer.ReceiveShadows);
        // Culling is global state, so it is switched back on after the parts for the next item.
        if (material.DoubleSided) Rlgl.DisableBackfaceCulling();
        var model = Matrix4x4.Transpose(item.Transform);
        foreach (var part in _cache.Get(item.Mesh).Parts)
        {
            Raylib.DrawMesh(part, program.Material, model);
            _stats.DrawCalls++;
            _stats.Triangles += part.TriangleCount;
        }
        if (material.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        // Nothing exists on the GPU before the first drawn frame. Otherwise this needs the
        // graphics context to be still open.
        if (!_initialised) return;
        _shadowMap?.Dispose();
        if (_scaledTarget.Id != 0) Raylib.UnloadRenderTexture(_scaledTarget);
        _opaqueProgram?.Dispose();
        _blendedProgram?.Dispose();
        _cache.Dispose();
        Raylib.UnloadShader(_depth);
    }

    /// <summary>
    /// Holds the transform read in Collect, so culling, sorting and drawing use the same one.
    /// </summary>
    private readonly record struct DrawItem(MeshRenderer Renderer, Mesh Mesh, EngineMaterial Material, Matrix4x4 Transform, int Queue, float DistanceSquared);
}
