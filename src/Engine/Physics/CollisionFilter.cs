using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Physics;

/// <summary>
/// Decides which shape pairs may touch: pairs the game asked to ignore and bodies joined without
/// collision never do; a pair with a trigger is recorded as an overlap and never pushes.
/// The world steps on one thread, so this runs on the main thread inside the step.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly HashSet<(SceneObject, SceneObject)> _ignoredObjects = new();
    private readonly Dictionary<long, int> _ignoredBodies = new();
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwners;
    private readonly TriggerTracker _triggers;

    public CollisionFilter(Dictionary<RigidBodyShape, Collider> shapeOwners, TriggerTracker triggers)
    {
        _shapeOwners = shapeOwners;
        _triggers = triggers;
    }

    public void SetIgnored(SceneObject a, SceneObject b, bool ignore)
    {
        if (ignore)
        {
            _ignoredObjects.Add((a, b));
            _ignoredObjects.Add((b, a));
        }
        else
        {
            _ignoredObjects.Remove((a, b));
            _ignoredObjects.Remove((b, a));
        }
    }

    public bool IsIgnored(SceneObject a, SceneObject b) => _ignoredObjects.Contains((a, b));

    /// <summary>Drops pairs with a destroyed object, so unloaded scenes are not kept alive.</summary>
    public void ForgetDestroyed()
    {
        if (_ignoredObjects.Count > 0) _ignoredObjects.RemoveWhere(static pair => pair.Item1.IsDestroyed || pair.Item2.IsDestroyed);
    }

    /// <summary>Counts joins between two bodies: each joint without collision adds one.</summary>
    public void AddJoinedPair(PhysicsBody a, PhysicsBody b)
    {
        var key = PairKey.Of(a.Id, b.Id);
        _ignoredBodies[key] = _ignoredBodies.GetValueOrDefault(key) + 1;
    }

    public void RemoveJoinedPair(PhysicsBody a, PhysicsBody b)
    {
        var key = PairKey.Of(a.Id, b.Id);
        if (!_ignoredBodies.TryGetValue(key, out var count)) return;
        if (count <= 1) _ignoredBodies.Remove(key);
        else _ignoredBodies[key] = count - 1;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return false;
        if (sa.RigidBody.Tag is not PhysicsBody a || sb.RigidBody.Tag is not PhysicsBody b) return false;
        if (_ignoredBodies.Count > 0 && _ignoredBodies.ContainsKey(PairKey.Of(a.Id, b.Id))) return false;
        if (_ignoredObjects.Count > 0 && _ignoredObjects.Contains((a.Owner, b.Owner))) return false;
        return true;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        var triggerA = _shapeOwners.TryGetValue(shapeA, out var ca) && ca.IsTrigger;
        var triggerB = _shapeOwners.TryGetValue(shapeB, out var cb) && cb.IsTrigger;
        if (!triggerA && !triggerB) return true;
        if (triggerA != triggerB && penetration >= 0
            && shapeA.RigidBody.Tag is PhysicsBody a && shapeB.RigidBody.Tag is PhysicsBody b)
            _triggers.Touch(a, b);
        return false;
    }
}
