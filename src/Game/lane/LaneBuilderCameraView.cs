namespace Oskerfell.Game.Lane;

public enum LaneBuilderCameraView
{
    /// <summary>Behind the waiting ball, looking down the lane at the pins: the view a bowl starts from.</summary>
    Bowler,

    /// <summary>Close to the pin deck, slightly to the side: the pins, machine and sweep bar fill the picture.</summary>
    PinDeck,

    /// <summary>Above the front of the pin deck looking down on it: fallen pins show over the lowered sweep bar.</summary>
    PinDeckFromAbove,
}
