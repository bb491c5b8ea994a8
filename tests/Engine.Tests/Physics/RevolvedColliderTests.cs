using System.Numerics;
using Oskerfell.Engine.Physics;

namespace Oskerfell.Engine.Tests.Physics;

public class RevolvedColliderTests
{
    private static readonly PhysicsMaterial Slick = new() { Friction = 0f, Restitution = 0.5f };

    // A faceted hull pushes along the face it is touched on; a round solid along the line between the
    // centres at the touch, however it is turned about its axis.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.08f, 0f)]
    [InlineData(0.08f, 22.5f)]
    [InlineData(0.13f, 10f)]
    [InlineData(-0.13f, 37f)]
    public void A_struck_round_column_leaves_along_the_line_between_the_centres(float offset, float yawDegrees)
    {
        using var scene = new PhysicsScene();
        const float columnRadius = 0.06f;
        var column = scene.Host.CreateObject("Column");
        column.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180);
        column.Add<RevolvedCollider>(c => c.Outline = [new Vector2(0.03f, -0.15f), new Vector2(columnRadius, -0.1f), new Vector2(columnRadius, 0.1f), new Vector2(0.03f, 0.15f)]);
        var body = column.Add<Rigidbody>(r =>
        {
            r.Mass = SampleScenes.PinMass;
            r.UseGravity = false;
            r.Material = Slick;
        });
        var ball = scene.Sphere("Ball", new Vector3(offset, 0, -1), SampleScenes.BallRadius, SampleScenes.BallMass);
        ball.UseGravity = false;
        ball.Material = Slick;
        ball.Velocity = new Vector3(0, 0, 1.5f);

        scene.Run(1f);

        var expected = -MathF.Asin(offset / (SampleScenes.BallRadius + columnRadius)) * 180 / MathF.PI;
        var heading = MathF.Atan2(body.Velocity.X, body.Velocity.Z) * 180 / MathF.PI;
        Assert.True(body.Velocity.Length() > 0.3f, $"the column was not struck: {body.Velocity}");
        Assert.True(MathF.Abs(heading - expected) < 3f, $"left at {heading:F1}°, the centres' line is at {expected:F1}°");
        Assert.Empty(scene.Warnings);
    }
}
