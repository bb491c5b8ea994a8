using Oskerfell.Game.Lane;

namespace Oskerfell.Game.Tests.Lane;

/// <summary>Counts the game manager's offers of the next bowl, which the lowered pins and the machine make.</summary>
public sealed class BowlRecorder
{
    public BowlRecorder(GameManager manager) => manager.NextBowlOffered += () => AllowNextBowlCalls++;

    public int AllowNextBowlCalls { get; private set; }
}
