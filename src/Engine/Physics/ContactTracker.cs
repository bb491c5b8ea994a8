using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Physics;

/// <summary>
/// Reads the touching pairs after each step and turns them into begin, stay and end events.
/// Pairs only predicted by continuous collision (not yet touching) are left out, and a resting
/// pair that the simulation no longer tests (both asleep or static) stays in contact silently.
/// </summary>
internal sealed class ContactTracker
{
    private struct Touch
    {
        public PhysicsBody A;
        public PhysicsBody B;
        public int SeenStep;
        public bool Begun;
        public Vector3 Point;
        public Vector3 Normal;
        public ulong ShapeKey1;
        public ulong ShapeKey2;
    }

    // A contact point further apart than this along the normal is a prediction, not a touch (m).
    private const float TouchTolerance = ContactData.Contact.BreakThreshold;

    private readonly Dictionary<Type, bool> _stayReceivers = new();
    private readonly Dictionary<long, Touch> _touches = new();
    private readonly List<long> _gone = new();
    private int _step;

    public void Collect(List<PhysicsBody> movingBodies, int step)
    {
        _step = step;
        foreach (var body in movingBodies)
        {
            if (!body.InWorld) continue;
            foreach (var arbiter in body.Body.Contacts)
            {
                var first = arbiter.Body1.Tag as PhysicsBody;
                var second = arbiter.Body2.Tag as PhysicsBody;
                if (first is null || second is null) continue;
                var other = ReferenceEquals(first, body) ? second : first;
                if (!other.IsStatic && other.Id < body.Id) continue;
                if (!Touching(arbiter, out var point, out var normal)) continue;
                ref var touch = ref CollectionsMarshal.GetValueRefOrAddDefault(_touches, PairKey.Of(first.Id, second.Id), out var exists);
                if (!exists)
                {
                    touch.A = first;
                    touch.B = second;
                }
                // Compound bodies touch through several shape pairs; the one with the lowest shape ids
                // describes the touch, whatever order the simulation lists them in.
                var key = arbiter.Handle.Data.Key;
                if (touch.SeenStep == step && (key.Key1, key.Key2).CompareTo((touch.ShapeKey1, touch.ShapeKey2)) > 0) continue;
                touch.SeenStep = step;
                touch.ShapeKey1 = key.Key1;
                touch.ShapeKey2 = key.Key2;
                touch.Point = point;
                touch.Normal = ReferenceEquals(touch.A, first) ? normal : -normal;
            }
        }
    }

    /// <summary>Whether any contact point of the arbiter touches; point and normal (from body 1 to body 2) averaged.</summary>
    private static bool Touching(Arbiter arbiter, out Vector3 point, out Vector3 normal)
    {
        ref var data = ref arbiter.Handle.Data;
        Vector3 p1 = arbiter.Body1.Position;
        Vector3 p2 = arbiter.Body2.Position;
        point = Vector3.Zero;
        normal = Vector3.Zero;
        var count = 0;
        var mask = data.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) Add(ref data.Contact0, p1, p2, ref point, ref normal, ref count);
        if ((mask & ContactData.MaskContact1) != 0) Add(ref data.Contact1, p1, p2, ref point, ref normal, ref count);
        if ((mask & ContactData.MaskContact2) != 0) Add(ref data.Contact2, p1, p2, ref point, ref normal, ref count);
        if ((mask & ContactData.MaskContact3) != 0) Add(ref data.Contact3, p1, p2, ref point, ref normal, ref count);
        if (count == 0) return false;
        point = point / count / SimScale.Factor;
        normal = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY;
        return true;
    }

    private static void Add(ref ContactData.Contact c, Vector3 p1, Vector3 p2, ref Vector3 point, ref Vector3 normal, ref int count)
    {
        var onFirst = p1 + (Vector3)c.RelativePosition1;
        var onSecond = p2 + (Vector3)c.RelativePosition2;
        Vector3 n = c.Normal;
        if (Vector3.Dot(onFirst - onSecond, n) < -TouchTolerance) return;
        point += (onFirst + onSecond) * 0.5f;
        normal += n;
        count++;
    }

    public void Finish(List<PhysicsEvent> events)
    {
        _gone.Clear();
        foreach (var (key, _) in _touches)
        {
            ref var t = ref CollectionsMarshal.GetValueRefOrNullRef(_touches, key);
            if (t.SeenStep != _step)
            {
                var resting = t.A.InWorld && t.B.InWorld && !t.A.IsAwake && !t.B.IsAwake;
                if (resting) continue;
                _gone.Add(key);
                if (t.Begun) events.Add(PhysicsEvent.ContactEnd(t.A, t.B));
                continue;
            }
            if (!t.Begun)
            {
                t.Begun = true;
                var relative = VelocityAt(t.A, t.Point, before: true) - VelocityAt(t.B, t.Point, before: true);
                events.Add(PhysicsEvent.Contact(PhysicsEvent.EventKind.ContactBegin, t.A, t.B,
                    new ContactInfo(t.B.Owner, t.Point, -t.Normal, relative),
                    new ContactInfo(t.A.Owner, t.Point, t.Normal, -relative)));
                continue;
            }
            if (!t.A.IsAwake && !t.B.IsAwake) continue;
            var wantsA = WantsStay(t.A.Owner);
            var wantsB = WantsStay(t.B.Owner);
            if (!wantsA && !wantsB) continue;
            var now = VelocityAt(t.A, t.Point, before: false) - VelocityAt(t.B, t.Point, before: false);
            events.Add(PhysicsEvent.Contact(PhysicsEvent.EventKind.ContactStay, t.A, t.B,
                wantsA ? new ContactInfo(t.B.Owner, t.Point, -t.Normal, now) : null,
                wantsB ? new ContactInfo(t.A.Owner, t.Point, t.Normal, -now) : null));
        }
        foreach (var key in _gone) _touches.Remove(key);
    }

    private static Vector3 VelocityAt(PhysicsBody body, Vector3 point, bool before)
    {
        if (body.IsStatic || !body.InWorld) return Vector3.Zero;
        var linear = before ? body.VelocityBeforeStep : SimScale.Out(body.Body.Velocity);
        var angular = before ? body.AngularVelocityBeforeStep : (Vector3)body.Body.AngularVelocity;
        return linear + Vector3.Cross(angular, point - SimScale.Out(body.Body.Position));
    }

    /// <summary>Stay events cost an allocation each, so they go only to objects with a component that listens.</summary>
    private bool WantsStay(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var type = c.GetType();
            if (!_stayReceivers.TryGetValue(type, out var wants))
            {
                var method = type.GetMethod(nameof(Component.OnContactStay), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
                wants = method is not null && method.DeclaringType != typeof(Component);
                _stayReceivers[type] = wants;
            }
            if (wants && c.IsActiveAndEnabled) return true;
        }
        return false;
    }
}
