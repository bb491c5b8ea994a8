using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Animation;

/// <summary>Runs the host's tweens once per frame, after the components' frame hooks.</summary>
public sealed class TweenSystem : IFrameSystem
{
    private readonly Clock _clock;
    private readonly List<Tween> _tweens = new();

    private TweenSystem(Clock clock) => _clock = clock;

    /// <summary>The host's tween system, made on first use.</summary>
    public static TweenSystem Of(GameHost host) => host.GetOrAddService(static h => new TweenSystem(h.Clock));

    /// <summary>Tweens still running.</summary>
    public int RunningCount
    {
        get
        {
            var count = 0;
            foreach (var t in _tweens)
                if (t.IsRunning) count++;
            return count;
        }
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

    internal void CancelAll(SceneObject target)
    {
        foreach (var t in _tweens)
            if (t.Target == target) t.Cancel();
    }

    internal bool IsMoving(SceneObject target)
    {
        foreach (var t in _tweens)
            if (t.IsRunning && t.Target == target && !target.IsDestroyed) return true;
        return false;
    }

    public void FrameUpdate(float deltaSeconds)
    {
        var now = _clock.Time;
        // Completion calls may start new tweens; those join the end of the list and first move next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            try
            {
                _tweens[i].Step(now);
            }
            catch (Exception ex)
            {
                _tweens[i].Cancel();
                Log.Log.Exception(ex);
            }
        }
        _tweens.RemoveAll(static t => !t.IsRunning);
    }
}
