/*
 * Builds two camera-facing triangles' worth of quad per particle on the CPU and sends them through
 * rlgl's immediate mode, one emitter at a time. Draw expects the caller to have set the 3D
 * matrices and depth test already; it turns depth writes off for its own work and on again at the
 * end. Emitters without a texture share one generated dot.
 */
using System.Numerics;
using Oskerfell.Engine.Rendering;
using Raylib_cs;

namespace Oskerfell.Engine.Desktop.Rendering;

/// <summary>Draws the particles of every emitter as camera-facing sprites in one batch per emitter, without writing depth.</summary>
internal sealed class ParticleRenderer
{
    /// <summary>
    /// Made once and shared, so the cache is asked for the same texture object each time.
    /// </summary>
    private static readonly TextureData SoftDot = MakeSoftDot(32);

    /// <summary>Draws the emitters' particles; returns how many were drawn.</summary>
    public int Draw(List<ParticleEmitter> emitters, GpuResourceCache cache, Vector3 cameraRight, Vector3 cameraUp)
    {
        var drawn = 0;
        // Anything still batched must go out before the depth and culling state changes under it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var emitter in emitters)
        {
            var particles = emitter.Particles;
            if (particles.Length == 0) continue;
            Raylib.BeginBlendMode(emitter.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(cache.Get(emitter.Texture ?? SoftDot).Id);
            Rlgl.Begin(DrawMode.Quads);
            var start = emitter.StartColour;
            var end = emitter.EndColour;
            foreach (var particle in particles)
            {
                var t = particle.Progress;
                // Size.X is the width at birth and Size.Y at the end: from 0.2 to 0.6 at progress
                // 0.5 the width is 0.4 and half is 0.2.
                var half = (emitter.Size.X + (emitter.Size.Y - emitter.Size.X) * t) * 0.5f;
                // Clamped before scaling, so the byte casts below stay within 0 to 255.
                var colour = Vector4.Clamp(Vector4.Lerp(start, end, t), Vector4.Zero, Vector4.One) * 255f;
                Rlgl.Color4ub((byte)colour.X, (byte)colour.Y, (byte)colour.Z, (byte)colour.W);
                var right = cameraRight * half;
                var up = cameraUp * half;
                Corner(particle.Position - right - up, 0, 1);
                Corner(particle.Position + right - up, 1, 1);
                Corner(particle.Position + right + up, 1, 0);
                Corner(particle.Position - right + up, 0, 0);
                drawn++;
            }
            Rlgl.End();
            // Flushes while this emitter's texture and blend mode still apply.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
        return drawn;
    }

    private static void Corner(Vector3 position, float u, float v)
    {
        // rlgl stores the current texture coordinate with each vertex, so it must be set first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }

    private static TextureData MakeSoftDot(int size)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2 - 1;
                var dy = (y + 0.5f) / size * 2 - 1;
                // Falls from 1 at the centre to 0 at the rim; squared below, half way out gives
                // 0.25, an alpha of 63.
                var fall = MathF.Max(0, 1 - MathF.Sqrt(dx * dx + dy * dy));
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(fall * fall * 255);
            }
        }
        return new TextureData("SoftDot", size, size, pixels) { Repeat = false };
    }
}
