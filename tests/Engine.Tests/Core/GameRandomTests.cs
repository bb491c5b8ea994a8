using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Tests.Core;

public class GameRandomTests
{
    // Draws of recorded seeded runs: a change to the generator would make every recorded seed play differently.
    [Theory]
    [InlineData(11, 4, 96486769, 0.45689058f, 0.9060334278764359)]
    [InlineData(-7, 3, 1871007331, 0.6609386f, 0.052261705534654534)]
    [InlineData(int.MinValue, 7, 1755192844, 0.7680227f, 0.5581611914365372)]
    public void A_seed_always_gives_the_same_draws(int seed, int tenth, int large, float single, double wide)
    {
        var random = new GameRandom(seed);

        Assert.Equal((tenth, large, single, wide), (random.Range(10), random.Range(int.MaxValue), random.Value(), random.NextDouble()));
    }
}
