/*
 * Checks that TextureData runs its paint function on the first read of Rgba, keeps the result, and
 * rejects a wrong size: 2 x 2 pixels at 4 bytes need 16 bytes, not 8.
 */
using Oskerfell.Engine.Rendering;

namespace Oskerfell.Engine.Tests.Rendering;

public class TextureDataTests
{
    [Fact]
    public void A_painted_texture_paints_once_on_first_read_and_refuses_the_wrong_size()
    {
        var paints = 0;
        var texture = new TextureData("check", 2, 1, () =>
        {
            paints++;
            return new byte[8];
        });
        Assert.Equal(0, paints);
        Assert.Equal(8, texture.Rgba.Length);
        Assert.Same(texture.Rgba, texture.Rgba);
        Assert.Equal(1, paints);

        var wrong = new TextureData("wrong", 2, 2, () => new byte[8]);
        Assert.Throws<ArgumentException>(() => wrong.Rgba);
    }
}
