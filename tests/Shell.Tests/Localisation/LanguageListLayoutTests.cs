/*
 * Pins the language list's geometry: content is 30 per row plus 5, so 6 rows (185) fit under the
 * 196 cap and 7 (215) overflow, while thumb and foreground heights add up to 192 in these cases.
 */
using Shell.Resources;

namespace Shell.Tests.Localisation;

public class LanguageListLayoutTests
{
    [Theory]
    [InlineData(2, 65, 65, false, 164, 28)]
    [InlineData(6, 185, 185, false, 157, 35)]
    [InlineData(7, 215, 196, true, 143, 49)]
    [InlineData(15, 455, 196, true, 67, 125)]
    public void List_height_caps_at_196_and_the_slider_appears_when_rows_overflow(
        int count, int content, int height, bool slider, int thumb, int foreground)
    {
        var layout = LanguageListLayout.For(count);
        Assert.Equal((content, height, slider, thumb, foreground),
            (layout.ContentHeight, layout.Height, layout.ShowSlider, layout.ThumbHeight, layout.ForegroundHeight));
        // Dividing by 2f keeps the half, so a height of 185 gives -92.5.
        Assert.Equal(-height / 2f, layout.ClipCentreY);
    }
}
