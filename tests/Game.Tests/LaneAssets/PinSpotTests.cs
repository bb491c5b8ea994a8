/*
 * Checks the pin layout that LaneDimensions.PinSpot computes, without building a scene. Spots
 * gathers all ten positions, and the tests look at the head pin, the spacing, the numbering and
 * the fit on the deck. X runs across the lane from its centre line and Z runs away from the
 * bowler.
 */
using System.Numerics;
using Oskerfell.Game.Assets.Models;

namespace Oskerfell.Game.Tests.LaneAssets;

public class PinSpotTests
{
    /// <summary>
    /// Pins are numbered from 1 but the array from 0, so spots[6] is pin 7.
    /// </summary>
    private static Vector3[] Spots() => Enumerable.Range(1, 10).Select(LaneDimensions.PinSpot).ToArray();

    [Fact]
    public void The_head_pin_is_on_the_lane_centre_line_18_29_metres_from_the_foul_line_and_nearest_the_bowler()
    {
        var spots = Spots();
        Assert.Equal(new Vector3(0, 0, 18.29f), spots[0]);
        Assert.All(spots.Skip(1), s => Assert.True(s.Z > spots[0].Z));
    }

    [Fact]
    public void The_ten_spots_form_an_equilateral_triangle_of_0_3048_metre_sides()
    {
        var spots = Spots();
        var neighbours = 0;
        for (var i = 0; i < 10; i++)
        {
            for (var j = i + 1; j < 10; j++)
            {
                var d = Vector3.Distance(spots[i], spots[j]);
                Assert.True(d > 0.3048f - 1e-4f, $"pins {i + 1} and {j + 1} are {d} m apart");
                // The check above keeps all 45 pairs at least one side apart, and this counts
                // those exactly one side apart. Together they rule out a stretched or skewed
                // layout.
                if (MathF.Abs(d - 0.3048f) < 1e-4f) neighbours++;
            }
        }
        // A triangle of four rows has 18 sides between neighbouring spots.
        Assert.Equal(18, neighbours);
        // The corners (1, 7, 10) are three sides apart from each other.
        Assert.Equal(3 * 0.3048f, Vector3.Distance(spots[0], spots[6]), 1e-4f);
        Assert.Equal(3 * 0.3048f, Vector3.Distance(spots[0], spots[9]), 1e-4f);
        Assert.Equal(3 * 0.3048f, Vector3.Distance(spots[6], spots[9]), 1e-4f);
    }

    [Theory]
    [InlineData(2, 3)]
    [InlineData(4, 6)]
    [InlineData(7, 10)]
    public void Pins_are_numbered_from_the_bowlers_left_to_right(int left, int right)
    {
        Assert.True(LaneDimensions.PinSpot(left).X < 0);
        // Each pair is the two ends of one row, mirrored about X 0.
        Assert.Equal(-LaneDimensions.PinSpot(left).X, LaneDimensions.PinSpot(right).X, 1e-5f);
    }

    [Fact]
    public void Every_spot_is_on_the_pin_deck_within_the_lane()
    {
        foreach (var spot in Spots())
        {
            // Corner pins 0.9144 m apart sit 0.4572 m from the centre, so 0.5177 must stay below
            // half the lane width.
            Assert.True(MathF.Abs(spot.X) + 0.0605f < LaneDimensions.LaneWidth / 2);
            Assert.True(spot.Z < LaneDimensions.PinDeckEndZ && spot.Z > LaneDimensions.KickbackStartZ);
        }
    }
}
