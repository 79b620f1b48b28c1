/*
 * Pins the exact text and numbers that the formatting, time and conversion helpers give for set
 * inputs. The helpers are called statically and the tests share no fields, so each row stands
 * alone. Where a result depends on the clock or the time zone of the machine, the expectation is
 * worked out in the test instead of written as a constant. The alias is needed because Util is
 * both a namespace and a class in it.
 */
using ShellUtil = Shell.Util.Util;
using Shell.Util;

namespace Shell.Tests.Util;

public class FormattingTests
{
    /// <summary>
    /// The unit is chosen before rounding: 99999999 is still below 亿, so 9999.9999 rounds to
    /// 10000.0万. The half in 12500, or 1.25万, goes up to 1.3, and -50000 stays plain despite its
    /// size.
    /// </summary>
    [Theory]
    [InlineData(9999, "9999")]
    [InlineData(-50000, "-50000")]
    [InlineData(10000, "1.0万")]
    [InlineData(12345, "1.2万")]
    [InlineData(12500, "1.3万")]
    [InlineData(99999999, "10000.0万")]
    [InlineData(150000000, "1.5亿")]
    public void Format_number_of_32_bit_input_shows_one_decimal(int value, string expected) =>
        Assert.Equal(expected, StringHelper.FormatNumber(value));

    [Theory]
    [InlineData(9999L, "9999")]
    [InlineData(12345L, "1.23万")]
    [InlineData(10000L, "1.00万")]
    [InlineData(150000000L, "1.50亿")]
    [InlineData(123456789012L, "1234.57亿")]
    public void Format_number_of_64_bit_input_shows_two_decimals(long value, string expected) =>
        Assert.Equal(expected, StringHelper.FormatNumber(value));

    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(90000, "25:00:00")]
    [InlineData(0, "00:00:00")]
    [InlineData(360000, "100:00:00")]
    public void Clock_text_counts_hours_beyond_a_day(int second, string expected)
    {
        Assert.Equal(expected, TimeHelper.GetString(second));
        Assert.Equal(expected, TimeHelper.GetString((long)second));
    }

    /// <summary>
    /// 90061 is 86400 + 3600 + 60 + 1. The short form drops the seconds without rounding the
    /// minutes, so 59 seconds gives 0 minutes.
    /// </summary>
    [Theory]
    [InlineData(90061, "1天1时1分1秒", "1天1时1分")]
    [InlineData(59, "0天0时0分59秒", "0天0时0分")]
    [InlineData(3 * 86400 + 23 * 3600 + 59 * 60, "3天23时59分0秒", "3天23时59分")]
    public void Chinese_countdown_texts(int second, string full, string noSecond)
    {
        Assert.Equal(full, TimeHelper.GetStringToChinese(second));
        Assert.Equal(noSecond, TimeHelper.GetStringToChineseNoSecond(second));
        Assert.Equal(noSecond, TimeHelper.GetStringToChineseNoSecond((long)second));
    }

    /// <summary>
    /// 0 is Sunday, as in DayOfWeek. Numbers outside 0 to 6 are passed over without leaving a
    /// separator, so 2,9,4 gives two names.
    /// </summary>
    [Theory]
    [InlineData("1,3,5", "一，三，五")]
    [InlineData("0,6", "日，六")]
    [InlineData("7,-1", "")]
    [InlineData("2,9,4", "二，四")]
    [InlineData(" 1", "一")]
    public void Week_string_names_the_days_between_zero_and_six(string input, string expected) =>
        Assert.Equal(expected, TimeHelper.GetWeekString(input));

    [Theory]
    [InlineData("1,x")]
    [InlineData("")]
    [InlineData("1,,2")]
    public void Week_string_with_a_part_that_is_no_number_is_a_format_error(string input) =>
        Assert.Throws<FormatException>(() => TimeHelper.GetWeekString(input));

    [Fact]
    public void Dates_convert_between_seconds_and_local_time()
    {
        Assert.Equal(3723, TimeHelper.GetCDByTime(1, 2, 3));
        var local = TimeHelper.GetTime(1700000000);
        Assert.Equal(DateTimeKind.Local, local.Kind);
        Assert.Equal(DateTimeOffset.FromUnixTimeSeconds(1700000000).LocalDateTime, local);
        Assert.Equal(1700000000L, TimeHelper.ConvertDateTimeInt(local));
        // 999 milliseconds later is still the same second, so the fraction is cut off, not
        // rounded.
        Assert.Equal(1700000000L, TimeHelper.ConvertDateTimeInt(local.AddMilliseconds(999)));
        Assert.Equal((int)local.DayOfWeek, TimeHelper.WeekByTime(1700000000));
        Assert.Equal((int)DateTime.Now.DayOfWeek, TimeHelper.Week());
    }

    [Theory]
    [InlineData("s3_10086", "10086")]
    [InlineData("10086", "10086")]
    [InlineData("a_b_7", "7")]
    [InlineData("tail_", "")]
    public void Uid_is_the_text_after_the_last_underscore(string uid, string expected) =>
        Assert.Equal(expected, ShellUtil.Uid(uid));

    /// <summary>
    /// The name is cut at the first dash, and an extension that follows the digest is put back.
    /// With a second dash, as in a-b-c.png, only the text before the first one comes back.
    /// </summary>
    [Theory]
    [InlineData("icon-7b2c.png", "icon.png")]
    [InlineData("icon", "icon")]
    [InlineData("icon-7b2c", "icon")]
    [InlineData("ui-7b2c.tar.gz", "ui.tar")] // only the text up to the second dot is kept
    [InlineData("a-b-c.png", "a")]
    [InlineData("plain.png", "plain.png")]
    public void File_name_without_digest(string name, string expected) =>
        Assert.Equal(expected, ShellUtil.GetFileNameWithoutMD5(name));

    /// <summary>
    /// 0.125 and 0.375 are exact in binary and so true ties, which go to the even digits 2 and 8.
    /// 1.005 is stored slightly below its decimal value and gives 1.0.
    /// </summary>
    [Theory]
    [InlineData(1.005, 1.0f)]
    [InlineData(0.125, 0.12f)]
    [InlineData(0.375, 0.38f)]
    [InlineData(2.999, 3f)]
    [InlineData("1.238", 1.24f)]
    public void Float_rounds_to_two_decimals_ties_to_even(object value, float expected) =>
        Assert.Equal(expected, ShellUtil.Float(value));

    [Fact]
    public void Int_and_long_use_the_standard_conversion()
    {
        Assert.Equal(4, ShellUtil.Int(3.7));
        // Ties go to the even number here and 3.7 rounds up to 4, whereas TypeHelper.ChangeType
        // cuts 3.9 down to 3.
        Assert.Equal(2, ShellUtil.Int(2.5));
        Assert.Equal(12, ShellUtil.Int("12"));
        Assert.Equal(5000000000L, ShellUtil.Long(5e9));
        Assert.Throws<FormatException>(() => ShellUtil.Int("abc"));
    }

    [Fact]
    public void Random_integers_exclude_the_maximum_and_floats_stay_within_both_ends()
    {
        // 2000 draws over three values make a missing one practically impossible, so the set shows
        // both that 3 is reached and that 6 is left out.
        var ints = Enumerable.Range(0, 2000).Select(_ => ShellUtil.Random(3, 6)).ToHashSet();
        Assert.Equal(new HashSet<int> { 3, 4, 5 }, ints);
        Assert.Equal(7, ShellUtil.Random(7, 7));
        for (var i = 0; i < 2000; i++) Assert.InRange(ShellUtil.Random(-1.5f, 2f), -1.5f, 2f);
        Assert.Equal(4f, ShellUtil.Random(4f, 4f));
    }

    [Fact]
    public void Time_in_milliseconds_follows_the_system_clock()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var now = ShellUtil.GetTime();
        Assert.InRange(now, before, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    }
}
