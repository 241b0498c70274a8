using Kolvane.Game.Startup;

namespace Kolvane.Game.Tests.Startup;

public class BrandLogoPixelsTests
{
    [Theory]
    [InlineData(420)] // the curtain's size
    [InlineData(64)]
    [InlineData(17)]
    [InlineData(1)]
    public void Skipping_the_plain_pixels_draws_the_same_logo_as_sampling_every_pixel(int size)
    {
        var fast = BrandLogoPixels.Render(size);
        Assert.Equal(BrandLogoPixels.Render(size, skipPlainPixels: false), fast);
        // Both kinds of plain pixel occur: empty corners and filled middles.
        if (size >= 64)
        {
            Assert.Equal(0, fast[3]);
            Assert.Equal(255, fast[((size / 2) * size + size / 2) * 4 + 3]);
        }
    }
}
