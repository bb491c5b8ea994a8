using System.Numerics;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Rendering;

/// <summary>
/// The eye the 3D world is drawn from: its object's position, looking along the object's forward
/// (+Z) with the object's up. The first active camera draws. The picture keeps the game's layout:
/// looking down +Z, +X is on the right of the screen, as a player facing the pins expects.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfViewDegrees { get; set; } = 50f;

    /// <summary>Nearest distance drawn, metres.</summary>
    public float NearClip { get; set; } = 0.05f;

    /// <summary>Farthest distance drawn, metres.</summary>
    public float FarClip { get; set; } = 60f;

    /// <summary>Colour behind everything (RGBA, 0 to 1); fog fades towards it.</summary>
    public Vector4 Background { get; set; } = new(0.02f, 0.015f, 0.03f, 1f);

    /// <summary>Distance in metres at which fog has swallowed half the light; 0 switches fog off.</summary>
    public float FogHalfDistance { get; set; }

    /// <summary>World to view space (right-handed, looking down -Z in view space).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var position = Transform.Position;
            return Matrix4x4.CreateLookAt(position, position + Transform.Forward, Transform.Up);
        }
    }

    /// <summary>
    /// View to clip space for a screen of <paramref name="aspect"/> (width over height), mirrored
    /// across so that +X lands on the right; front faces therefore appear clockwise on screen.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfViewDegrees * MathF.PI / 180f, MathF.Max(aspect, 1e-3f), NearClip, FarClip)
        * Matrix4x4.CreateScale(-1, 1, 1);

    /// <summary>Where a world point lands on a screen of <paramref name="screenSize"/> pixels (origin top left), or null behind the camera.</summary>
    public Vector2? WorldToScreen(Vector3 world, Vector2 screenSize)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix(screenSize.X / screenSize.Y));
        if (clip.W <= 1e-6f) return null;
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        return new Vector2((ndc.X + 1) * 0.5f * screenSize.X, (1 - ndc.Y) * 0.5f * screenSize.Y);
    }

    /// <summary>Turns the camera's object to look at <paramref name="target"/> with world up.</summary>
    public void LookAt(Vector3 target)
    {
        var forward = Vector3.Normalize(target - Transform.Position);
        Transform.Rotation = LookRotation(forward, Vector3.UnitY);
    }

    /// <summary>The rotation taking +Z to <paramref name="forward"/> and +Y as close to <paramref name="up"/> as it can.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var z = Vector3.Normalize(forward);
        var x = Vector3.Normalize(Vector3.Cross(up, z));
        var y = Vector3.Cross(z, x);
        var basis = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    protected internal override void OnEnable() => RenderWorld.Of(Host).Cameras.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Host).Cameras.Remove(this);
}
