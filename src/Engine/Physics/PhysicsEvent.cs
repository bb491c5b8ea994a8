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

    private PhysicsEvent(EventKind kind, SceneObject a, SceneObject b, ContactInfo? forA, ContactInfo? forB)
    {
        Kind = kind;
        A = a;
        B = b;
        ForA = forA;
        ForB = forB;
    }

    public EventKind Kind { get; }

    public SceneObject A { get; }

    public SceneObject B { get; }

    public ContactInfo? ForA { get; }

    public ContactInfo? ForB { get; }

    public static PhysicsEvent Contact(EventKind kind, PhysicsBody a, PhysicsBody b, ContactInfo? forA, ContactInfo? forB) =>
        new(kind, a.Owner, b.Owner, forA, forB);

    public static PhysicsEvent ContactEnd(PhysicsBody a, PhysicsBody b) => new(EventKind.ContactEnd, a.Owner, b.Owner, null, null);

    public static PhysicsEvent TriggerEnter(PhysicsBody a, PhysicsBody b) => new(EventKind.TriggerEnter, a.Owner, b.Owner, null, null);

    public static PhysicsEvent TriggerExit(PhysicsBody a, PhysicsBody b) => new(EventKind.TriggerExit, a.Owner, b.Owner, null, null);

    /// <summary>Hands the event to both objects' components.</summary>
    public void Deliver()
    {
        switch (Kind)
        {
            case EventKind.ContactBegin:
                if (ForA is not null) A.DispatchContactBegin(ForA);
                if (ForB is not null) B.DispatchContactBegin(ForB);
                break;
            case EventKind.ContactStay:
                if (ForA is not null) A.DispatchContactStay(ForA);
                if (ForB is not null) B.DispatchContactStay(ForB);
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
