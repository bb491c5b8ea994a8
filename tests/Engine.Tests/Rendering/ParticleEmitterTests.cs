/*
 * Checks when an emitter has live particles, how long they last, and that its randomness repeats
 * for a given seed. A test builds a host on stepped time, sets the quality level through
 * QualitySettings, adds an emitter with Emitter, advances frames with Run, then reads Count or
 * Particles. Time moves on just through Run, so the results depend on frame counts and not on the
 * speed of the machine.
 */
using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Platform;
using Oskerfell.Engine.Rendering;

namespace Oskerfell.Engine.Tests.Rendering;

public sealed class ParticleEmitterTests
{
    /// <summary>
    /// Lives of 5 to 6 seconds outlast the runs of under a second below, so a count of zero there
    /// means that nothing was emitted or that particles were cleared, not that they expired.
    /// </summary>
    private static ParticleEmitter Emitter(GameHost host, ParticleEmission emission, int seed = 7) =>
        host.CreateObject("Mist").Add<ParticleEmitter>(e =>
        {
            e.Emission = emission;
            e.Seed = seed;
            e.RatePerSecond = 20;
            e.BurstCount = 15;
            e.LifetimeSeconds = new Vector2(5, 6);
            e.SpreadDegrees = 60;
            e.SpawnHalfExtents = new Vector3(0.5f, 0, 0.5f);
        });

    private static void Run(GameHost host, int frames)
    {
        for (var i = 0; i < frames; i++) host.Tick(1f / 60f);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    public void Particles_run_only_from_quality_level_two(int level, bool expected)
    {
        var host = new GameHost(new SteppedTime());
        QualitySettings.Of(host).SetLevel(level);
        var stream = Emitter(host, ParticleEmission.Continuous);
        var burst = Emitter(host, ParticleEmission.Burst);
        Run(host, 30);

        Assert.Equal(expected, stream.Count > 0);
        Assert.Equal(expected, burst.Count > 0);
    }

    [Fact]
    public void Dropping_to_a_low_level_clears_live_particles()
    {
        var host = new GameHost(new SteppedTime());
        QualitySettings.Of(host).SetLevel(3);
        var stream = Emitter(host, ParticleEmission.Continuous);
        Run(host, 30);
        Assert.True(stream.Count > 0);

        QualitySettings.Of(host).SetLevel(1);
        Run(host, 1);

        Assert.Equal(0, stream.Count);
    }

    [Fact]
    public void The_same_seed_repeats_the_same_particles_and_another_seed_does_not()
    {
        Vector3[] Positions(int seed)
        {
            var host = new GameHost(new SteppedTime());
            QualitySettings.Of(host).SetLevel(3);
            var emitter = Emitter(host, ParticleEmission.Continuous, seed);
            Run(host, 45);
            return emitter.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        Assert.Equal(Positions(3), Positions(3));
        Assert.NotEqual(Positions(3), Positions(4));
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_life_and_a_burst_fires_once()
    {
        var host = new GameHost(new SteppedTime());
        QualitySettings.Of(host).SetLevel(3);
        var burst = Emitter(host, ParticleEmission.Burst);
        Run(host, 1);
        Assert.Equal(15, burst.Count);

        // The longest life is 6 s, or 360 frames. Running 362 more frames passes it, and the zero
        // count also shows that no second burst followed the first.
        Run(host, 6 * 60 + 2);

        Assert.Equal(0, burst.Count);
    }
}
