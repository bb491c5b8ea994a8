using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Animation;

/// <summary>Moves every enabled animator on by the frame's game time, after the components' frame hooks.</summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly Clock _clock;
    private readonly List<Animator> _animators = new();
    private Animator[] _snapshot = Array.Empty<Animator>();
    private bool _changed;

    private AnimationSystem(Clock clock) => _clock = clock;

    /// <summary>The host's animation system, made on first use.</summary>
    public static AnimationSystem Of(GameHost host) => host.GetOrAddService(static h => new AnimationSystem(h.Clock));

    internal void Register(Animator animator)
    {
        if (_animators.Contains(animator)) return;
        _animators.Add(animator);
        _changed = true;
    }

    internal void Unregister(Animator animator) => _changed |= _animators.Remove(animator);

    public void FrameUpdate(float deltaSeconds)
    {
        if (_changed)
        {
            _snapshot = _animators.ToArray();
            _changed = false;
        }
        var frame = _clock.FrameCount;
        foreach (var animator in _snapshot)
        {
            if (!animator.IsActiveAndEnabled) continue;
            try
            {
                animator.Advance(deltaSeconds, frame);
            }
            catch (Exception ex)
            {
                Log.Log.Exception(ex);
            }
        }
    }
}
