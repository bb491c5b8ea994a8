using System.Globalization;
using System.Numerics;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Tests.Core;

public class PortableMathTests
{
    public static TheoryData<string, float, float> Functions => new()
    {
        { "sin", -40f, 40f },
        { "cos", -40f, 40f },
        { "tan", -1.5f, 1.5f },
        { "atan", -50f, 50f },
        { "asin", -1f, 1f },
        { "acos", -1f, 1f },
        { "exp", -80f, 80f },
    };

    // Within two units in the last place of the float, or 1e-7 where the answer is near zero.
    [Theory]
    [MemberData(nameof(Functions))]
    public void Each_function_agrees_with_the_systems_to_the_floats_last_places(string name, float from, float to)
    {
        var random = new GameRandom(3);
        for (var i = 0; i < 20_000; i++)
        {
            var x = random.Range(from, to);
            var (ours, exact) = Evaluate(name, x);
            var allowed = Math.Max(2 * MathF.BitIncrement(MathF.Abs((float)exact)) - 2 * MathF.Abs((float)exact), 1e-7f);
            Assert.True(Math.Abs(ours - exact) <= allowed, $"{name}({x:R}) = {ours:R}, the system says {exact:R}");
        }
    }

    [Fact]
    public void Atan2_keeps_the_quadrants_and_the_edges_of_the_systems()
    {
        float[] values = [0f, -0f, 1f, -1f, 3.5f, -2e-9f, float.PositiveInfinity, float.NegativeInfinity];
        foreach (var y in values)
            foreach (var x in values)
            {
                var exact = MathF.Atan2(y, x);
                var ours = PortableMath.Atan2(y, x);
                Assert.True(Math.Abs(ours - exact) <= 1e-6f && float.IsNegative(ours) == float.IsNegative(exact), $"atan2({y}, {x}) = {ours}, not {exact}");
            }
        Assert.True(float.IsNaN(PortableMath.Atan2(float.NaN, 1)));
    }

    [Theory]
    [InlineData(1.0001f)]
    [InlineData(-1.5f)]
    [InlineData(float.NaN)]
    public void Arc_sine_and_cosine_outside_the_unit_range_are_not_a_number(float x)
    {
        Assert.True(float.IsNaN(PortableMath.Asin(x)));
        Assert.True(float.IsNaN(PortableMath.Acos(x)));
    }

    [Fact]
    public void Angles_that_say_nothing_and_exponents_past_the_range_end_cleanly()
    {
        Assert.True(float.IsNaN(PortableMath.Sin(float.PositiveInfinity)));
        Assert.True(float.IsNaN(PortableMath.Cos(float.NaN)));
        Assert.True(float.IsNaN(PortableMath.Sin(3e9f)));
        Assert.Equal(float.PositiveInfinity, PortableMath.Exp(200f));
        Assert.Equal(0f, PortableMath.Exp(-200f));
        Assert.Equal(1f, PortableMath.Exp(0f));
    }

    [Fact]
    public void Rotations_match_the_frameworks_own()
    {
        var random = new GameRandom(9);
        for (var i = 0; i < 2_000; i++)
        {
            var (yaw, pitch, roll) = (random.Range(-4f, 4f), random.Range(-4f, 4f), random.Range(-4f, 4f));
            Close(Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll), PortableMath.YawPitchRoll(yaw, pitch, roll));
            var axis = Vector3.Normalize(new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)));
            Close(Quaternion.CreateFromAxisAngle(axis, yaw), PortableMath.AxisAngle(axis, yaw));
            var a = PortableMath.YawPitchRoll(yaw, pitch, roll);
            var b = PortableMath.AxisAngle(axis, pitch);
            var t = random.Value();
            Close(Quaternion.Slerp(a, b, t), PortableMath.Slerp(a, b, t));
        }
    }

    // The bits every machine must give for these inputs. A change here makes every recorded game play
    // differently, so it goes with a new lane rules version.
    [Fact]
    public void The_same_inputs_give_the_same_bits()
    {
        var random = new GameRandom(21);
        var hash = 14695981039346656037UL;
        void Mix(float value) => hash = (hash ^ BitConverter.SingleToUInt32Bits(value)) * 1099511628211UL;
        for (var i = 0; i < 10_000; i++)
        {
            var x = random.Range(-10f, 10f);
            var y = random.Range(-10f, 10f);
            var (sin, cos) = PortableMath.SinCos(x);
            Mix(sin);
            Mix(cos);
            Mix(PortableMath.Atan2(y, x));
            Mix(PortableMath.Asin(x / 10));
            Mix(PortableMath.Acos(y / 10));
            Mix(PortableMath.Exp(x));
            Mix(PortableMath.Lerp(x, y, random.Value()));
            var q = PortableMath.Slerp(PortableMath.YawPitchRoll(x, y, x * y), PortableMath.AxisAngle(Vector3.UnitY, y), 0.3f);
            Mix(q.X);
            Mix(q.W);
        }
        Assert.Equal("67e59e061598d8b4", hash.ToString("x16", CultureInfo.InvariantCulture));
    }

    private static (float Ours, double Exact) Evaluate(string name, float x) => name switch
    {
        "sin" => (PortableMath.Sin(x), Math.Sin(x)),
        "cos" => (PortableMath.Cos(x), Math.Cos(x)),
        "tan" => (PortableMath.Tan(x), Math.Tan(x)),
        "atan" => (PortableMath.Atan(x), Math.Atan(x)),
        "asin" => (PortableMath.Asin(x), Math.Asin(x)),
        "acos" => (PortableMath.Acos(x), Math.Acos(x)),
        _ => (PortableMath.Exp(x), Math.Exp(x)),
    };

    private static void Close(Quaternion expected, Quaternion actual)
    {
        // q and −q are the same rotation.
        var sign = Quaternion.Dot(expected, actual) < 0 ? -1 : 1;
        Assert.True(Vector4.Distance(new Vector4(expected.X, expected.Y, expected.Z, expected.W),
            sign * new Vector4(actual.X, actual.Y, actual.Z, actual.W)) < 2e-6f, $"{actual} is not {expected}");
    }
}
