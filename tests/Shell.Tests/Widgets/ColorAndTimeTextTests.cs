/*
 * Pins the exact colours and texts that ColorConfig and RemainTime return for given inputs. The
 * colour tests look up qualities inside and outside the tables, as code strings and as tints, and
 * check how texts are wrapped in a colour. The time tests feed one shared table of seconds through
 * the four formatters. The methods under test are static; TableLog is used only where a lookup is
 * expected to log.
 */
using Engine.Rendering;
using Shell.Tests.Tables;
using Shell.Ui;

namespace Shell.Tests.WidgetsTests;

/// <summary>The quality colour tables, the coloured texts and the remaining-time texts.</summary>
public sealed class ColorAndTimeTextTests
{
    /// <summary>
    /// Qualities 1 to 7 have their own entry; 0 and anything above 7 fall back to yellow, up to
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(1, "[ffffff]")]
    [InlineData(2, "[3CFD00]")]
    [InlineData(3, "[3EACE6]")]
    [InlineData(4, "[8765CC]")]
    [InlineData(5, "[FB893D]")]
    [InlineData(6, "[CB1708]")]
    [InlineData(7, "[FF219D]")]
    [InlineData(0, "[FFD502]")]
    [InlineData(8, "[FFD502]")]
    [InlineData(12, "[FFD502]")]
    [InlineData(int.MaxValue, "[FFD502]")]
    public void A_quality_has_the_code_string_of_its_table_entry(int quality, string code) =>
        Assert.Equal(code, ColorConfig.GetColorStr(quality));

    /// <summary>
    /// Tints have a table of their own and are not computed from the code strings: quality 7 has a
    /// red of 240 here, while its string begins with FF.
    /// </summary>
    [Theory]
    [InlineData(1, 255, 255, 255)]
    [InlineData(2, 60, 253, 0)]
    [InlineData(4, 135, 101, 204)]
    [InlineData(7, 240, 33, 157)]
    [InlineData(0, 255, 213, 2)]
    [InlineData(9, 255, 213, 2)]
    public void A_quality_has_the_tint_of_its_table_entry(int quality, byte r, byte g, byte b) =>
        Assert.Equal(new Color32(r, g, b), ColorConfig.GetColor(quality));

    /// <summary>
    /// Since black is the last entry, a fallback that clamped to the end of the table would return
    /// it; the loop runs well past the end to rule that out.
    /// </summary>
    [Fact]
    public void Black_closes_the_tables_and_no_quality_reaches_it()
    {
        Assert.Equal(ColorConfig.BlackString, ColorConfig.QulityStr[^1]);
        Assert.Equal(ColorConfig.Black, ColorConfig.Qulity[^1]);
        for (var quality = 0; quality <= 40; quality++)
        {
            Assert.NotEqual(ColorConfig.BlackString, ColorConfig.GetColorStr(quality));
            Assert.NotEqual(ColorConfig.Black, ColorConfig.GetColor(quality));
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void A_negative_quality_is_logged_and_shown_like_quality_zero(int quality)
    {
        using var log = new TableLog();
        Assert.Equal(ColorConfig.YellowString, ColorConfig.GetColorStr(quality));
        Assert.Equal(ColorConfig.Yellow, ColorConfig.GetColor(quality));
        // Two lines are expected because both lookups, string and tint, log the bad quality.
        Assert.Equal(2, log.Lines.Count(l => l.Contains("Quality " + quality + " is outside the quality colours")));
    }

    /// <summary>
    /// A null or empty colour returns the bare text without a closing tag, while a colour wraps
    /// even an empty text.
    /// </summary>
    [Theory]
    [InlineData("攻击", "", "攻击")]
    [InlineData("攻击", null, "攻击")]
    [InlineData("攻击", "[CB1708]", "[CB1708]攻击[-]")]
    [InlineData("", "[3CFD00]", "[3CFD00][-]")]
    public void Format_text_colours_only_with_a_colour(string text, string? color, string expected) =>
        Assert.Equal(expected, ColorConfig.FormatText(text, color));

    [Fact]
    public void Attribute_lines_and_treasure_stones_use_their_fixed_colours()
    {
        Assert.Equal("[4a190a]攻击：[000000]120", ColorConfig.GetAttribute("攻击：", "120"));
        // The table's entry 0 is empty, yet type 0 gives yellow, as do types 4 and -1, which lie
        // outside its four entries.
        Assert.All(new[] { 0, 1, 3, 4, -1 }, type => Assert.Equal("[FFD502]", ColorConfig.GetTresureStoneColorStr(type)));
        Assert.Equal(["", "[FFD502]", "[FFD502]", "[FFD502]"], ColorConfig.TresureStoneColorStr);
    }

    /// <summary>
    /// Times are in seconds. The leading unit is unpadded and the rest have two digits. Units above
    /// the leading one are dropped, not carried: 90061 is 1 day, 1 hour, 1 minute and 1 second, so
    /// the hour text shows 1 hour, and 3725 in minutes shows 2 minutes 5 seconds without its hour.
    /// Negative times read as zero.
    /// </summary>
    public static TheoryData<string, long, string> Times => new()
    {
        { "day", 0, "0天00时00分00秒" },
        { "day", 59, "0天00时00分59秒" },
        { "day", 3600, "0天01时00分00秒" },
        { "day", 86399, "0天23时59分59秒" },
        { "day", 90061, "1天01时01分01秒" },
        { "day", 10 * 86400 + 36610, "10天10时10分10秒" },
        { "hour", 0, "0时00分00秒" },
        { "hour", 59, "0时00分59秒" },
        { "hour", 3725, "1时02分05秒" },
        { "hour", 45296, "12时34分56秒" },
        { "hour", 86400, "0时00分00秒" },
        { "hour", 90061, "1时01分01秒" },
        { "colon", 0, "0:00:00" },
        { "colon", 59, "0:00:59" },
        { "colon", 3605, "1:00:05" },
        { "colon", 45296, "12:34:56" },
        { "colon", 2 * 86400 + 7199, "1:59:59" },
        { "min", 0, "0分00秒" },
        { "min", 59, "0分59秒" },
        { "min", 600, "10分00秒" },
        { "min", 3600, "0分00秒" },
        { "min", 3725, "2分05秒" },
        { "day", -1, "0天00时00分00秒" },
        { "hour", -3725, "0时00分00秒" },
        { "colon", long.MinValue, "0:00:00" },
        { "min", -59, "0分00秒" },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void Remaining_times_read_in_days_hours_and_minutes(string text, long time, string expected)
    {
        var actual = text switch
        {
            "day" => RemainTime.SetDayLeftTime(time),
            "hour" => RemainTime.SetHourLeftTime(time),
            "colon" => RemainTime.SetHourLeftTimeStr(time),
            _ => RemainTime.SetMinLeftTime(time),
        };
        Assert.Equal(expected, actual);
    }
}
