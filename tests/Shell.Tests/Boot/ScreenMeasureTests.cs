/*
 * Checks the conversion of a pixel size to the width that goes with a height of 750 units, and the
 * values Apply writes to Config. The width is 750 * w / h rounded to a whole number, halves going
 * to the even neighbour.
 */
using Shell.Core;

namespace Shell.Tests.Boot;

public class ScreenMeasureTests
{
    [Theory]
    [InlineData(1334, 750, 1334f)]
    [InlineData(1920, 1080, 1333f)]
    [InlineData(2436, 1125, 1624f)]
    [InlineData(1024, 768, 1000f)]
    [InlineData(1, 4, 188f)]   // 187.5: the even neighbour is above
    [InlineData(3, 4, 562f)]   // 562.5: the even neighbour is below
    [InlineData(7, 12, 438f)]  // 437.5
    public void Real_width_follows_the_aspect_on_a_750_unit_height(int w, int h, float expected) =>
        Assert.Equal(expected, ScreenMeasure.RealWidthFor(w, h));

    [Fact]
    public void A_full_hd_screen_gives_the_phone_measurements()
    {
        using var _ = new ShellTestWorld();
        ScreenMeasure.Apply(1920, 1080);
        Assert.Equal(1.7777778f, Config.Aspect);
        // This equals the aspect 1.77778 divided by 1334 / 750.
        Assert.Equal(0.99950f, Config.GameScale, 5);
        Assert.Equal(1333f, Config.RealWidth);
        Assert.Equal(750f, Config.RealHeight);
    }
}
