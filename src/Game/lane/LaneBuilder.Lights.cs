using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Rendering;
using Oskerfell.Game.Assets.Models;
using static Oskerfell.Game.Assets.Models.LaneDimensions;

namespace Oskerfell.Game.Lane;

public static partial class LaneBuilder
{
    /// <summary>
    /// A cold moon from above and behind the bowler (the shadow caster), then coloured lights in order
    /// of importance: lower quality levels light fewer of them, dropping the last first. The moon rides
    /// with the camera, so its shadow box covers the stretch of lane in view (the ball at the start,
    /// the pins at the end) at a sharpness one box for the whole lane could not give.
    /// </summary>
    private static SceneObject BuildLights(SceneObject root, SceneObject camera, GameHost host)
    {
        RenderWorld.Of(host).Ambient = new Vector3(0.07f, 0.06f, 0.1f);
        var lights = root.CreateChild("Lights");
        var moon = camera.CreateChild("Moon");
        moon.Transform.Position = new Vector3(0, 0.2f, camera.Transform.Position.Z + 5f);
        moon.Transform.Rotation = Camera.LookRotation(Vector3.Normalize(new Vector3(0.32f, -1f, 0.42f)), Vector3.UnitZ);
        moon.Add<Light>(l =>
        {
            l.Kind = LightKind.Directional;
            l.Colour = new Vector3(0.55f, 0.62f, 0.85f);
            l.Intensity = 0.6f;
            l.CastShadows = true;
            l.ShadowHalfExtents = new Vector3(1.3f, 0.9f, 6f);
        });

        Point(lights, "DeckLight", new Vector3(0, 0.58f, MachineFrontZ - 0.05f), new Vector3(0.6f, 0.95f, 0.5f), 1.1f, 2.7f);
        var spot = Point(lights, "BallSpot", BallStart + new Vector3(0, 2.4f, -0.3f), new Vector3(0.85f, 0.85f, 1f), 1.1f, 4f);
        spot.Get<Light>()!.Kind = LightKind.Spot;
        spot.Get<Light>()!.SpotAngleDegrees = 55f;
        spot.Transform.LocalRotation = Camera.LookRotation(Vector3.Normalize(BallStart - spot.Transform.LocalPosition), Vector3.UnitZ);
        Point(lights, "PurpleLeft", new Vector3(-1.7f, 2.0f, 6.5f), new Vector3(0.65f, 0.25f, 1f), 1.1f, 7.5f);
        Point(lights, "PurpleRight", new Vector3(1.7f, 2.0f, 13f), new Vector3(0.65f, 0.25f, 1f), 1.1f, 7.5f);
        Point(lights, "PitGlow", new Vector3(0, -0.1f, PinDeckEndZ + 0.45f), new Vector3(0.35f, 1f, 0.45f), 1.3f, 1.8f);
        Point(lights, "CandleGlowLeft", new Vector3(-1.0f, 0.3f, 15.5f), new Vector3(1f, 0.55f, 0.2f), 0.9f, 2.4f);
        Point(lights, "CandleGlowRight", new Vector3(1.0f, 0.3f, 9.7f), new Vector3(1f, 0.55f, 0.2f), 0.9f, 2.4f);
        Point(lights, "GraveGlow", new Vector3(-1.9f, 0.7f, 1.5f), new Vector3(0.4f, 0.95f, 0.35f), 0.8f, 3.5f);
        return moon;
    }

    private static SceneObject Point(SceneObject parent, string name, Vector3 position, Vector3 colour, float intensity, float range)
    {
        var obj = parent.CreateChild(name);
        obj.Transform.LocalPosition = position;
        obj.Add<Light>(l =>
        {
            l.Kind = LightKind.Point;
            l.Colour = colour;
            l.Intensity = intensity;
            l.Range = range;
        });
        return obj;
    }

    /// <summary>Green mist over the pit and round the pins' feet, embers from candles, dust in the ball's light.</summary>
    private static List<ParticleEmitter> BuildParticles(SceneObject root)
    {
        var effects = root.CreateChild("Effects");
        var emitters = new List<ParticleEmitter>();
        ParticleEmitter Add(string name, Vector3 position, Action<ParticleEmitter> configure)
        {
            var obj = effects.CreateChild(name);
            obj.Transform.LocalPosition = position;
            var emitter = obj.Add<ParticleEmitter>(configure);
            emitters.Add(emitter);
            return emitter;
        }

        Add("PitMist", new Vector3(0, -0.05f, PinDeckEndZ + 0.5f), e =>
        {
            e.Seed = 11;
            e.RatePerSecond = 9;
            e.MaxParticles = 48;
            e.LifetimeSeconds = new Vector2(3, 5);
            e.Speed = new Vector2(0.03f, 0.09f);
            e.SpreadDegrees = 50;
            e.SpawnHalfExtents = new Vector3(0.7f, 0.05f, 0.45f);
            e.Size = new Vector2(0.35f, 0.95f);
            e.StartColour = new Vector4(0.35f, 0.9f, 0.35f, 0.16f);
            e.EndColour = new Vector4(0.2f, 0.5f, 0.35f, 0f);
        });
        Add("DeckMist", new Vector3(0, 0.03f, FoulLineToHeadPin + 0.4f), e =>
        {
            e.Seed = 12;
            e.RatePerSecond = 5;
            e.MaxParticles = 32;
            e.LifetimeSeconds = new Vector2(4, 6);
            e.Speed = new Vector2(0.01f, 0.04f);
            e.SpreadDegrees = 80;
            e.SpawnHalfExtents = new Vector3(0.6f, 0.01f, 0.5f);
            e.Size = new Vector2(0.3f, 0.7f);
            e.StartColour = new Vector4(0.45f, 0.9f, 0.45f, 0.07f);
            e.EndColour = new Vector4(0.3f, 0.6f, 0.4f, 0f);
        });
        var flames = AlleyMeshes.Shared.FlamePositions;
        for (var i = 0; i < flames.Count; i += 5)
        {
            Add($"Embers{i / 5 + 1}", flames[i], e =>
            {
                e.Seed = 20 + i;
                e.RatePerSecond = 2.5f;
                e.MaxParticles = 12;
                e.LifetimeSeconds = new Vector2(0.8f, 1.8f);
                e.Speed = new Vector2(0.04f, 0.12f);
                e.SpreadDegrees = 25;
                e.Acceleration = new Vector3(0, 0.08f, 0);
                e.Size = new Vector2(0.014f, 0.004f);
                e.StartColour = new Vector4(1f, 0.65f, 0.25f, 0.9f);
                e.EndColour = new Vector4(1f, 0.2f, 0.05f, 0f);
            });
        }
        Add("BallMotes", BallStart + new Vector3(0, 1.0f, 0), e =>
        {
            e.Seed = 40;
            e.RatePerSecond = 5;
            e.MaxParticles = 24;
            e.LifetimeSeconds = new Vector2(3, 5);
            e.Speed = new Vector2(0.01f, 0.04f);
            e.SpreadDegrees = 180;
            e.SpawnHalfExtents = new Vector3(0.5f, 0.8f, 0.5f);
            e.Size = new Vector2(0.012f, 0.008f);
            e.StartColour = new Vector4(0.8f, 0.85f, 1f, 0.5f);
            e.EndColour = new Vector4(0.8f, 0.85f, 1f, 0f);
        });
        return emitters;
    }
}
