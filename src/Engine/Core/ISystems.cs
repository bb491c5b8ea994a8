namespace Oskerfell.Engine.Core;

/// <summary>A piece of the engine stepped with physics, after the components' physics hooks (the physics world).</summary>
public interface IFixedStepSystem
{
    void FixedStep(float deltaSeconds);
}

/// <summary>A piece of the engine updated once per frame, after the components' frame hooks (animation, tweens, sound).</summary>
public interface IFrameSystem
{
    void FrameUpdate(float deltaSeconds);
}
