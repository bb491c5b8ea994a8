using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Tests.Lane;

/// <summary>Sits beside the game manager and counts the lowered pins' calls.</summary>
public sealed class BowlRecorder : Component
{
    public int AllowNextBowlCalls { get; private set; }

    public void AllowNextBowl() => AllowNextBowlCalls++;
}
