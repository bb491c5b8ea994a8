using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Physics;

/// <summary>A contact or trigger change found in a step, delivered once the step is over.</summary>
internal readonly struct PhysicsEvent
{
    public enum EventKind
    {
        ContactBegin,
        ContactStay,
        ContactEnd,
        TriggerEnter,
        TriggerExit,
    }

    private PhysicsEvent(EventKind kind, PhysicsBody a, PhysicsBody b, ContactInfo? forA, ContactInfo? forB)
    {
        Kind = kind;
        Key = PairKey.Of(a.Id, b.Id);
        A = a.Owner;
        B = b.Owner;
        ForA = forA;
        ForB = forB;
    }

    /// <summary>
    /// Contacts before triggers, each by body pair: the same run delivers in the same order. A
    /// comparison rather than a comparer: sorting by a comparer makes a new delegate on every sort.
    /// </summary>
    public static Comparison<PhysicsEvent> DeliveryOrder { get; } = static (x, y) =>
    {
        var xTrigger = x.Kind >= EventKind.TriggerEnter;
        var yTrigger = y.Kind >= EventKind.TriggerEnter;
        return xTrigger != yTrigger ? (xTrigger ? 1 : -1) : x.Key.CompareTo(y.Key);
    };

    public EventKind Kind { get; }

    public long Key { get; }

    public SceneObject A { get; }

    public SceneObject B { get; }

    public ContactInfo? ForA { get; }

    public ContactInfo? ForB { get; }

    public static PhysicsEvent Contact(EventKind kind, PhysicsBody a, PhysicsBody b, ContactInfo? forA, ContactInfo? forB) =>
        new(kind, a, b, forA, forB);

    public static PhysicsEvent ContactEnd(PhysicsBody a, PhysicsBody b) => new(EventKind.ContactEnd, a, b, null, null);

    public static PhysicsEvent TriggerEnter(PhysicsBody a, PhysicsBody b) => new(EventKind.TriggerEnter, a, b, null, null);

    public static PhysicsEvent TriggerExit(PhysicsBody a, PhysicsBody b) => new(EventKind.TriggerExit, a, b, null, null);

    /// <summary>Hands the event to both objects' components.</summary>
    public void Deliver()
    {
        switch (Kind)
        {
            case EventKind.ContactBegin:
                if (ForA is { } beginA) A.DispatchContactBegin(beginA);
                if (ForB is { } beginB) B.DispatchContactBegin(beginB);
                break;
            case EventKind.ContactStay:
                if (ForA is { } stayA) A.DispatchContactStay(stayA);
                if (ForB is { } stayB) B.DispatchContactStay(stayB);
                break;
            case EventKind.ContactEnd:
                A.DispatchContactEnd(B);
                B.DispatchContactEnd(A);
                break;
            case EventKind.TriggerEnter:
                A.DispatchTriggerEnter(B);
                B.DispatchTriggerEnter(A);
                break;
            case EventKind.TriggerExit:
                A.DispatchTriggerExit(B);
                B.DispatchTriggerExit(A);
                break;
        }
    }
}
