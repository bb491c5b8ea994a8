using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Tests.Physics;

/// <summary>Writes down every contact and trigger callback its object receives.</summary>
internal sealed class EventRecorder : Component
{
    public List<string> Events { get; } = new();

    public List<ContactInfo> Begins { get; } = new();

    public int Stays { get; private set; }

    /// <summary>Events with runs of stays folded into one "Stay".</summary>
    public List<string> Folded()
    {
        var list = new List<string>();
        foreach (var e in Events)
            if (!(e.StartsWith("Stay") && list.Count > 0 && list[^1] == e)) list.Add(e);
        return list;
    }

    protected override void OnContactBegin(ContactInfo contact)
    {
        Begins.Add(contact);
        Events.Add($"Begin {contact.Other.Name}");
    }

    protected override void OnContactStay(ContactInfo contact)
    {
        Stays++;
        Events.Add($"Stay {contact.Other.Name}");
    }

    protected override void OnContactEnd(SceneObject other) => Events.Add($"End {other.Name}");

    protected override void OnTriggerEnter(SceneObject other) => Events.Add($"Enter {other.Name}");

    protected override void OnTriggerExit(SceneObject other) => Events.Add($"Exit {other.Name}");
}
