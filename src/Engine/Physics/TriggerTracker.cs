using System.Runtime.InteropServices;

namespace Oskerfell.Engine.Physics;

/// <summary>
/// Turns the overlaps the collision filter sees in each step into enter and exit events.
/// A pair whose bodies are both asleep or static is not tested by the simulation, so it is kept
/// rather than reported as leaving; a pair with a body gone from the world exits once.
/// </summary>
internal sealed class TriggerTracker
{
    private struct Overlap
    {
        public PhysicsBody A;
        public PhysicsBody B;
        public int SeenStep;
        public bool Entered;
    }

    private readonly Dictionary<long, Overlap> _overlaps = new();
    private readonly List<long> _gone = new();
    private int _step;

    public void BeginStep(int step) => _step = step;

    public void Touch(PhysicsBody a, PhysicsBody b)
    {
        ref var overlap = ref CollectionsMarshal.GetValueRefOrAddDefault(_overlaps, PairKey.Of(a.Id, b.Id), out var exists);
        if (!exists)
        {
            overlap.A = a;
            overlap.B = b;
        }
        overlap.SeenStep = _step;
    }

    public void Finish(List<PhysicsEvent> events)
    {
        _gone.Clear();
        foreach (var (key, _) in _overlaps)
        {
            ref var o = ref CollectionsMarshal.GetValueRefOrNullRef(_overlaps, key);
            if (o.SeenStep != _step)
            {
                var resting = o.A.InWorld && o.B.InWorld && !o.A.IsAwake && !o.B.IsAwake;
                if (resting) continue;
                _gone.Add(key);
                if (o.Entered) events.Add(PhysicsEvent.TriggerExit(o.A, o.B));
                continue;
            }
            if (o.Entered) continue;
            o.Entered = true;
            events.Add(PhysicsEvent.TriggerEnter(o.A, o.B));
        }
        foreach (var key in _gone) _overlaps.Remove(key);
    }
}
