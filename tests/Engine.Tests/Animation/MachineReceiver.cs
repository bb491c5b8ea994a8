using Oskerfell.Engine.Animation;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Tests.Animation;

/// <summary>Stands in for a component that an animation calls into: writes down every call it gets.</summary>
public sealed class MachineReceiver : Component
{
    public List<string> Calls { get; } = new();

    public void RaisePins() => Calls.Add("RaisePins");

    public void LowerPins() => Calls.Add("LowerPins");

    public void Done() => Calls.Add("Done");

    public void Tick() => Calls.Add("Tick");

    public void Say(string word) => Calls.Add(word);

    public void Count(int n) => Calls.Add($"Count{n}");

    public void JumpToIdle()
    {
        Calls.Add("JumpToIdle");
        GetComponent<Animator>()!.Play("Idle");
    }

    public void Vanish()
    {
        Calls.Add("Vanish");
        SceneObject.DestroyNow();
    }

    /// <summary>A value an animation drives through a setter, as a widget's alpha would be.</summary>
    public float Glow { get; set; }
}
