using Oskerfell.Engine.Core;

namespace Oskerfell.Game.Tests;

/// <summary>A clock that stands still however many frames pass, until the test moves it on.</summary>
internal sealed class HeldTime : IRealTimeSource
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
    }

    public void Pass(double seconds) => Seconds += seconds;
}
