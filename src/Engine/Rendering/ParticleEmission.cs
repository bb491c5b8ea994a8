namespace Oskerfell.Engine.Rendering;

public enum ParticleEmission
{
    /// <summary>A given number of particles at once, each time the emitter is played.</summary>
    Burst,

    /// <summary>A steady stream at a rate per second while the emitter is enabled.</summary>
    Continuous,
}
