using System.Numerics;

namespace Oskerfell.Game.Lane;

/// <summary>
/// Where a bowled ball goes, worked out in closed form from the lane's oil: a sphere whose contact
/// point slips on the boards feels a sliding friction of μ·m·g against the slip. The slip keeps its
/// direction while it shrinks (at 3.5·μ·g for a solid sphere), so the ball moves on arcs of constant
/// acceleration, one for the oil and one for the dry back end, until the slip is gone and it rolls
/// straight. The lane's physics makes the same motion step by step; this gives the line ahead of
/// time, for the aim guide and the built-in player. Positions are (X, Z) on the lane in metres.
/// </summary>
public sealed class BallPath
{
    private const int MaxPhases = 4;

    // Slip shrinks at (1 + m·r²/I)·μ·g; for a solid sphere I = 2/5·m·r².
    private const float SlipDecayPerFriction = 3.5f;

    private readonly float[] _start = new float[MaxPhases];
    private readonly Vector2[] _position = new Vector2[MaxPhases];
    private readonly Vector2[] _velocity = new Vector2[MaxPhases];
    private readonly Vector2[] _acceleration = new Vector2[MaxPhases];
    private int _phases;

    /// <summary>
    /// Works out the path of a ball of <paramref name="radius"/> metres leaving <paramref name="position"/>
    /// with <paramref name="velocity"/> (m/s, X and Z) and <paramref name="spin"/> (rad/s about world X,
    /// Y and Z) under gravity <paramref name="gravity"/> (m/s², positive).
    /// </summary>
    public void Plan(OilPattern oil, float radius, float gravity, Vector2 position, Vector2 velocity, Vector3 spin)
    {
        // The contact point sits a radius below the centre: its speed is v + ω × (0, -r, 0).
        var slip = new Vector2(velocity.X + radius * spin.Z, velocity.Y - radius * spin.X);
        var slipSpeed = slip.Length();
        var direction = slipSpeed > 1e-5f ? slip / slipSpeed : Vector2.Zero;
        var time = 0f;
        var dry = position.Y >= oil.OiledLength;
        _phases = 0;
        while (slipSpeed > 1e-5f && _phases < MaxPhases - 1)
        {
            var friction = dry ? oil.DryFriction : oil.OiledFriction;
            var acceleration = -friction * gravity * direction;
            var decay = SlipDecayPerFriction * friction * gravity;
            var untilRolling = decay > 0 ? slipSpeed / decay : float.PositiveInfinity;
            var untilDry = dry ? float.PositiveInfinity : TimeToReach(position.Y, velocity.Y, acceleration.Y, oil.OiledLength);
            var reachesDry = untilDry < untilRolling;
            var span = reachesDry ? untilDry : untilRolling;
            Add(time, position, velocity, acceleration);
            if (float.IsPositiveInfinity(span)) return;
            position += velocity * span + 0.5f * acceleration * span * span;
            velocity += acceleration * span;
            time += span;
            if (reachesDry)
            {
                dry = true;
                position.Y = oil.OiledLength;
                slipSpeed -= decay * span;
            }
            else slipSpeed = 0;
        }
        Add(time, position, velocity, Vector2.Zero);
    }

    /// <summary>The ball's centre (X, Z) <paramref name="seconds"/> after the launch of the last <see cref="Plan"/>.</summary>
    public Vector2 PositionAt(float seconds)
    {
        var i = _phases - 1;
        while (i > 0 && _start[i] > seconds) i--;
        var t = seconds - _start[i];
        return _position[i] + _velocity[i] * t + 0.5f * _acceleration[i] * t * t;
    }

    /// <summary>The ball's velocity (X, Z) at <paramref name="seconds"/> after the launch.</summary>
    public Vector2 VelocityAt(float seconds)
    {
        var i = _phases - 1;
        while (i > 0 && _start[i] > seconds) i--;
        return _velocity[i] + _acceleration[i] * (seconds - _start[i]);
    }

    /// <summary>Seconds until the ball's centre first reaches <paramref name="z"/> down the lane, or infinity if it never does.</summary>
    public float TimeAtZ(float z)
    {
        for (var i = 0; i < _phases; i++)
        {
            var end = i + 1 < _phases ? _start[i + 1] : float.PositiveInfinity;
            var t = TimeToReach(_position[i].Y, _velocity[i].Y, _acceleration[i].Y, z);
            if (t <= end - _start[i]) return _start[i] + t;
        }
        return float.PositiveInfinity;
    }

    private void Add(float start, Vector2 position, Vector2 velocity, Vector2 acceleration)
    {
        _start[_phases] = start;
        _position[_phases] = position;
        _velocity[_phases] = velocity;
        _acceleration[_phases] = acceleration;
        _phases++;
    }

    /// <summary>First time ≥ 0 at which z0 + v·t + a·t²/2 reaches <paramref name="target"/>; infinity if never.</summary>
    private static float TimeToReach(float z0, float v, float a, float target)
    {
        var gap = target - z0;
        if (gap <= 0) return 0;
        if (MathF.Abs(a) < 1e-7f) return v > 0 ? gap / v : float.PositiveInfinity;
        var discriminant = v * v + 2 * a * gap;
        if (discriminant < 0) return float.PositiveInfinity;
        var root = MathF.Sqrt(discriminant);
        var t = (-v + root) / a;
        var other = (-v - root) / a;
        if (t < 0 || (other >= 0 && other < t)) t = other;
        return t >= 0 ? t : float.PositiveInfinity;
    }
}
