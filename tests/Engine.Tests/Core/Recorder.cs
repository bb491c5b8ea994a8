using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Tests.Core;

/// <summary>A component that writes down every hook the host calls on it.</summary>
public sealed class Recorder : Component
{
    public List<string> Calls { get; } = new();

    public string Label { get; set; } = "";

    private void Note(string hook) => Calls.Add(Label.Length == 0 ? hook : $"{Label}.{hook}");

    protected override void OnLoad() => Note("Load");
    protected override void OnEnable() => Note("Enable");
    protected override void OnFirstFrame() => Note("FirstFrame");
    protected override void OnPhysicsStep() => Note("PhysicsStep");
    protected override void OnFrame() => Note("Frame");
    protected override void OnLateFrame() => Note("LateFrame");
    protected override void OnDisable() => Note("Disable");
    protected override void OnDestroy() => Note("Destroy");

    public void Ping() => Note("Ping");

    public void Say(string word) => Note(word);

    public void Boom() => throw new InvalidOperationException("boom");
}
