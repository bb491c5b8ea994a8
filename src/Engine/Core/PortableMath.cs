using System.Numerics;

namespace Oskerfell.Engine.Core;

/// <summary>
/// Maths that gives the same bits on every processor and system, for everything that decides where a
/// body goes or what the pins count. <c>MathF.Sin</c> and the other transcendental functions come from
/// the platform's C library, which differs between Linux, Windows and macOS; <c>Vector3.Lerp</c>,
/// matrix products and a few other <c>System.Numerics</c> helpers fuse multiply and add where the
/// processor can, so they round differently with and without FMA. Everything here is built from
/// addition, multiplication, division and square root in double precision, which IEEE 754 rounds the
/// same way everywhere, and the JIT never fuses on its own. Results are within a unit or two of the
/// last place of the float they return.
/// </summary>
public static class PortableMath
{
    private const double HalfPi = Math.PI / 2;
    private const double QuarterPi = Math.PI / 4;

    // π/2 split in three (Cody and Waite), so k·π/2 comes off a large angle without losing its low bits.
    private const double HalfPiHigh = 1.57079632673412561417e+00;
    private const double HalfPiMid = 6.07710050630396597660e-11;
    private const double HalfPiLow = 2.02226624871116645580e-21;

    private const double Ln2High = 6.93147180369123816490e-01;
    private const double Ln2Low = 1.90821492927058770002e-10;
    private const double Log2E = 1.4426950408889634;

    // Beyond this an angle has lost every bit that says where on the circle it is, in float.
    private const double MaxAngle = 1e9;

    /// <summary>Sine of <paramref name="radians"/>.</summary>
    public static float Sin(float radians)
    {
        SinCos(radians, out var sin, out _);
        return (float)sin;
    }

    /// <summary>Cosine of <paramref name="radians"/>.</summary>
    public static float Cos(float radians)
    {
        SinCos(radians, out _, out var cos);
        return (float)cos;
    }

    /// <summary>Sine and cosine of <paramref name="radians"/> at once.</summary>
    public static (float Sin, float Cos) SinCos(float radians)
    {
        SinCos(radians, out var sin, out var cos);
        return ((float)sin, (float)cos);
    }

    /// <summary>Sine and cosine in double precision; NaN for an angle that is not finite or past ±1e9.</summary>
    public static void SinCos(double x, out double sin, out double cos)
    {
        if (!double.IsFinite(x) || Math.Abs(x) > MaxAngle)
        {
            sin = cos = double.NaN;
            return;
        }

        var k = Math.Round(x / HalfPi);
        var r = x - k * HalfPiHigh - k * HalfPiMid - k * HalfPiLow;
        var s = SinPolynomial(r);
        var c = CosPolynomial(r);
        switch ((long)k & 3)
        {
            case 0: sin = s; cos = c; break;
            case 1: sin = c; cos = -s; break;
            case 2: sin = -s; cos = -c; break;
            default: sin = -c; cos = s; break;
        }
    }

    /// <summary>Tangent of <paramref name="radians"/>.</summary>
    public static float Tan(float radians)
    {
        SinCos(radians, out var sin, out var cos);
        return (float)(sin / cos);
    }

    /// <summary>Angle in radians (−π to π) of the point (<paramref name="x"/>, <paramref name="y"/>), as <c>MathF.Atan2</c>.</summary>
    public static float Atan2(float y, float x) => (float)Atan2((double)y, x);

    /// <summary>Angle in radians (−π to π) of the point (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static double Atan2(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (y == 0)
        {
            if (x > 0 || (x == 0 && !double.IsNegative(x))) return y;
            return double.IsNegative(y) ? -Math.PI : Math.PI;
        }
        if (x == 0) return y > 0 ? HalfPi : -HalfPi;
        if (double.IsInfinity(x) || double.IsInfinity(y))
        {
            var quadrant = double.IsInfinity(x) && double.IsInfinity(y) ? QuarterPi : (double.IsInfinity(y) ? HalfPi : 0);
            if (double.IsInfinity(x) && x < 0) quadrant = Math.PI - quadrant;
            return y < 0 ? -quadrant : quadrant;
        }

        var ax = Math.Abs(x);
        var ay = Math.Abs(y);
        var angle = ay <= ax ? Atan(ay / ax) : HalfPi - Atan(ax / ay);
        if (x < 0) angle = Math.PI - angle;
        return y < 0 ? -angle : angle;
    }

    /// <summary>Arc tangent in radians (−π/2 to π/2).</summary>
    public static float Atan(float value) => (float)Atan((double)value);

    /// <summary>Arc tangent in radians (−π/2 to π/2).</summary>
    public static double Atan(double x)
    {
        if (double.IsNaN(x)) return double.NaN;
        var negative = x < 0;
        var a = Math.Abs(x);
        var offset = 0.0;
        if (a > 1)
        {
            a = 1 / a;
            offset = HalfPi;
        }
        // atan(a) = 2·atan(a / (1 + √(1 + a²))) twice takes a from ≤ 1 to ≤ tan(π/16), where the series is short.
        var halved = a / (1 + Math.Sqrt(1 + a * a));
        halved /= 1 + Math.Sqrt(1 + halved * halved);
        var result = 4 * AtanSeries(halved);
        if (offset != 0) result = offset - result;
        return negative ? -result : result;
    }

    /// <summary>Arc sine in radians (−π/2 to π/2); NaN outside −1 to 1.</summary>
    public static float Asin(float value) => (float)Asin((double)value);

    /// <summary>Arc sine in radians (−π/2 to π/2); NaN outside −1 to 1.</summary>
    public static double Asin(double x)
    {
        if (!(Math.Abs(x) <= 1)) return double.NaN;
        return Atan2(x, Math.Sqrt((1 - x) * (1 + x)));
    }

    /// <summary>Arc cosine in radians (0 to π); NaN outside −1 to 1.</summary>
    public static float Acos(float value) => (float)Acos((double)value);

    /// <summary>Arc cosine in radians (0 to π); NaN outside −1 to 1.</summary>
    public static double Acos(double x)
    {
        if (!(Math.Abs(x) <= 1)) return double.NaN;
        return Atan2(Math.Sqrt((1 - x) * (1 + x)), x);
    }

    /// <summary>e raised to <paramref name="value"/>.</summary>
    public static float Exp(float value) => (float)Exp((double)value);

    /// <summary>e raised to <paramref name="x"/>; 0 far below, infinity far above.</summary>
    public static double Exp(double x)
    {
        if (double.IsNaN(x)) return double.NaN;
        if (x > 709.78) return double.PositiveInfinity;
        if (x < -745.2) return 0;

        var k = Math.Round(x * Log2E);
        var r = x - k * Ln2High - k * Ln2Low;
        // Taylor to r¹³ on |r| ≤ ln 2 / 2 leaves an error far under double's last place.
        var sum = 1.0;
        var term = 1.0;
        for (var n = 1; n <= 13; n++)
        {
            term = term * r / n;
            sum += term;
        }
        return Math.ScaleB(sum, (int)k);
    }

    /// <summary>The straight blend from <paramref name="from"/> (t = 0) to <paramref name="to"/> (t = 1), never fused.</summary>
    public static float Lerp(float from, float to, float t) => from + (to - from) * t;

    /// <summary>The straight blend from <paramref name="from"/> (t = 0) to <paramref name="to"/> (t = 1), never fused.</summary>
    public static Vector3 Lerp(Vector3 from, Vector3 to, float t) =>
        new(Lerp(from.X, to.X, t), Lerp(from.Y, to.Y, t), Lerp(from.Z, to.Z, t));

    /// <summary>The straight blend from <paramref name="from"/> (t = 0) to <paramref name="to"/> (t = 1), never fused.</summary>
    public static Vector2 Lerp(Vector2 from, Vector2 to, float t) => new(Lerp(from.X, to.X, t), Lerp(from.Y, to.Y, t));

    /// <summary>The rotation of <paramref name="radians"/> about the unit vector <paramref name="axis"/>.</summary>
    public static Quaternion AxisAngle(Vector3 axis, float radians)
    {
        var (sin, cos) = SinCos(radians / 2);
        return new Quaternion(axis.X * sin, axis.Y * sin, axis.Z * sin, cos);
    }

    /// <summary>
    /// The rotation of <paramref name="yaw"/> about Y, after <paramref name="pitch"/> about X, after
    /// <paramref name="roll"/> about Z (radians), as <c>Quaternion.CreateFromYawPitchRoll</c> orders them.
    /// </summary>
    public static Quaternion YawPitchRoll(float yaw, float pitch, float roll)
    {
        var (sr, cr) = SinCos(roll / 2);
        var (sp, cp) = SinCos(pitch / 2);
        var (sy, cy) = SinCos(yaw / 2);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    /// <summary>The shorter arc from <paramref name="from"/> (t = 0) to <paramref name="to"/> (t = 1) at constant speed.</summary>
    public static Quaternion Slerp(Quaternion from, Quaternion to, float t)
    {
        double cos = from.X * to.X + from.Y * to.Y + from.Z * to.Z + from.W * to.W;
        var sign = 1.0;
        if (cos < 0)
        {
            cos = -cos;
            sign = -1;
        }

        double a, b;
        if (cos > 1 - 1e-6)
        {
            // So close that the arc is a line, and its sine too small to divide by.
            a = 1 - t;
            b = t * sign;
        }
        else
        {
            var angle = Acos(cos);
            SinCos(angle, out var sinAngle, out _);
            SinCos((1 - t) * angle, out var sinFrom, out _);
            SinCos(t * angle, out var sinTo, out _);
            a = sinFrom / sinAngle;
            b = sinTo / sinAngle * sign;
        }
        return new Quaternion(
            (float)(a * from.X + b * to.X),
            (float)(a * from.Y + b * to.Y),
            (float)(a * from.Z + b * to.Z),
            (float)(a * from.W + b * to.W));
    }

    // Taylor to r¹⁷ on |r| ≤ π/4: the first term left out is under 10⁻¹⁹.
    private static double SinPolynomial(double r)
    {
        var r2 = r * r;
        return r * (1 + r2 * (-1.0 / 6 + r2 * (1.0 / 120 + r2 * (-1.0 / 5040 + r2 * (1.0 / 362880
            + r2 * (-1.0 / 39916800 + r2 * (1.0 / 6227020800 + r2 * (-1.0 / 1307674368000 + r2 * (1.0 / 355687428096000)))))))));
    }

    private static double CosPolynomial(double r)
    {
        var r2 = r * r;
        return 1 + r2 * (-1.0 / 2 + r2 * (1.0 / 24 + r2 * (-1.0 / 720 + r2 * (1.0 / 40320 + r2 * (-1.0 / 3628800
            + r2 * (1.0 / 479001600 + r2 * (-1.0 / 87178291200 + r2 * (1.0 / 20922789888000))))))));
    }

    // |a| ≤ tan(π/16) ≈ 0.199: twelve terms of the alternating series leave under 10⁻¹⁸.
    private static double AtanSeries(double a)
    {
        var a2 = a * a;
        var sum = 0.0;
        for (var n = 12; n >= 0; n--)
        {
            var term = 1.0 / (2 * n + 1);
            sum = ((n & 1) == 0 ? term : -term) + a2 * sum;
        }
        return a * sum;
    }
}
