/*
 * Pins the arithmetic of a fixed-point number held in a long, with 16 bits for the fraction, so
 * that a value is its raw number divided by 65536. The operators and the named static methods are
 * held to the same results. Comparing raw numbers shows the last bit, where rounding rules differ.
 */
using Shell.Util;

namespace Shell.Tests.Util;

public class FixValTests
{
    /// <summary>
    /// The long constructor takes the raw number as it is, while the int constructor shifts by 16
    /// bits, so the type of the argument decides: 1L is 1/65536 and 1 is one.
    /// </summary>
    private static FixVal Raw(long raw) => new(raw);

    [Fact]
    public void One_and_a_half_squared_is_exactly_two_and_a_quarter()
    {
        var half = Raw(3L << 15);
        Assert.Equal((long)(2.25 * 65536), (half * half).GetRaw());
        Assert.Equal(2.25, (double)FixVal.MultiplyFixVal(half, half));
    }

    [Theory]
    [InlineData(1, 65536)]
    [InlineData(-1, -65536)]
    [InlineData(0, 0)]
    [InlineData(int.MaxValue, (long)int.MaxValue << 16)]
    public void Whole_numbers_are_shifted_by_sixteen_bits(int value, long raw)
    {
        Assert.Equal(raw, new FixVal(value).GetRaw());
        Assert.Equal(raw, FixVal.NewFixVal(value).GetRaw());
        Assert.Equal((double)value, (double)new FixVal(value));
    }

    [Theory]
    [InlineData(-1L, -1.0 / 65536)]
    [InlineData(-65536L, -1.0)]
    [InlineData(-98304L, -1.5)]
    [InlineData(98305L, 98305.0 / 65536)]
    public void Conversion_to_double_is_exactly_raw_over_65536(long raw, double expected) =>
        Assert.Equal(expected, (double)Raw(raw));

    /// <summary>
    /// The raw product is divided by 65536: -3 * 32768 gives -1.5, which goes up to -1, and -1 *
    /// 32768 gives -0.5, which goes up to 0.
    /// </summary>
    [Theory]
    // exact halves round upward, also for negative products
    [InlineData(1L, 32768L, 1L)]
    [InlineData(-1L, 32768L, 0L)]
    [InlineData(-3L, 32768L, -1L)]
    [InlineData(-65536L, 65536L, -65536L)]
    public void Multiplication_rounds_to_nearest_with_halves_up(long a, long b, long raw) =>
        Assert.Equal(raw, (Raw(a) * Raw(b)).GetRaw());

    /// <summary>
    /// The dividend is scaled by 65536 first, so 1 / 3 is 21845.33 cut to 21845. In the last row
    /// the quotient is 2^63, which does not fit and comes out as long.MinValue instead of raising
    /// an error.
    /// </summary>
    [Theory]
    [InlineData(65536L, 0L, 0L)]
    [InlineData(65536L, 3L * 65536, 21845L)]
    [InlineData(-65536L, 3L * 65536, -21845L)]
    [InlineData(7L * 65536, 2L * 65536, 7L * 32768)]
    [InlineData(long.MinValue >> 16, -1L, long.MinValue)]
    public void Division_truncates_toward_zero_and_a_zero_divisor_gives_zero(long a, long b, long raw)
    {
        Assert.Equal(raw, (Raw(a) / Raw(b)).GetRaw());
        Assert.Equal(raw, FixVal.DivisionFixVal(Raw(a), Raw(b)).GetRaw());
    }

    [Fact]
    public void Sums_and_differences_wrap_on_overflow()
    {
        Assert.Equal(3L * 65536, FixVal.SumFixVal(new FixVal(1), new FixVal(2)).GetRaw());
        Assert.Equal(-65536L, FixVal.MinusFixVal(new FixVal(1), new FixVal(2)).GetRaw());
        Assert.Equal(long.MinValue, (Raw(long.MaxValue) + Raw(1)).GetRaw());
        Assert.Equal(long.MaxValue, (Raw(long.MinValue) - Raw(1)).GetRaw());
    }

    [Fact]
    public void Constants_describe_the_48_16_layout()
    {
        Assert.Equal(FixVal.total_bit_cnt, FixVal.f_bit_cnt + FixVal.i_bit_cnt);
        Assert.Equal(-1L, FixVal.f_mask ^ FixVal.i_mask);
        Assert.Equal(FixVal.f_range - 1, FixVal.f_mask);
        // The limits are whole numbers, -2^47 and 2^47 - 1, not raw values.
        Assert.Equal(-140737488355328L, FixVal.min_val);
        Assert.Equal(140737488355327L, FixVal.max_val);
        Assert.Equal(0L, new FixVal().GetRaw());
    }
}
