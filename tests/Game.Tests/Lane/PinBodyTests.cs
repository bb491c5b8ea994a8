using Oskerfell.Engine.Physics;

namespace Oskerfell.Game.Tests.Lane;

public class PinBodyTests : LaneFixture
{
    // A regulation pin weighs 3 lb 6 oz to 3 lb 10 oz, its centre of gravity 5 5/16 to 5 15/16 inches above its base.
    private const float Inch = 0.0254f;

    [Fact]
    public void Every_pin_weighs_as_a_regulation_pin_with_its_centre_of_mass_as_high_as_a_real_ones()
    {
        Assert.Equal(10, Pins.Count);
        foreach (var pin in Pins)
        {
            var body = pin.GetComponent<Rigidbody>()!;
            Assert.InRange(body.Mass, 1.53f, 1.64f);
            Assert.InRange(body.CenterOfMass.Y, 5.3125f * Inch, 5.9375f * Inch);
        }
    }
}
