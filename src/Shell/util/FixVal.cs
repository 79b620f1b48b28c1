namespace Shell.Util;

/// <summary>
/// A signed 48.16 fixed-point number held in one 64-bit integer (value × 65536). Arithmetic wraps on overflow;
/// the declared range is not enforced. Immutable, so instances can be shared with the scripts.
/// </summary>
public sealed class FixVal
{
    public const int total_bit_cnt = 64;
    public const int f_bit_cnt = 16;
    public const int i_bit_cnt = 48;
    public const long f_mask = 0xFFFF;
    public const long i_mask = ~f_mask;
    public const long f_range = 1L << f_bit_cnt;
    public const long min_val = -(1L << 47);
    public const long max_val = (1L << 47) - 1;

    private readonly long mRaw;

    public FixVal() { }

    /// <summary>The whole number <paramref name="value"/>.</summary>
    public FixVal(int value) => mRaw = (long)value << f_bit_cnt;

    /// <summary>The number whose raw (value × 65536) form is <paramref name="raw"/>.</summary>
    public FixVal(long raw) => mRaw = raw;

    public long GetRaw() => mRaw;

    public static FixVal NewFixVal(int a) => new(a);

    public static FixVal operator +(FixVal a, FixVal b) => new(unchecked(a.mRaw + b.mRaw));

    public static FixVal operator -(FixVal a, FixVal b) => new(unchecked(a.mRaw - b.mRaw));

    /// <summary>Rounds to the nearest 1/65536, exact halves upward.</summary>
    public static FixVal operator *(FixVal a, FixVal b) => new(unchecked(a.mRaw * b.mRaw + (f_range >> 1)) >> f_bit_cnt);

    /// <summary>Truncates toward zero; a zero divisor gives 0.</summary>
    public static FixVal operator /(FixVal a, FixVal b)
    {
        if (b.mRaw == 0) return new FixVal(0L);
        var scaled = unchecked(a.mRaw << f_bit_cnt);
        // long.MinValue / -1 would trap instead of wrapping
        return new FixVal(b.mRaw == -1 ? unchecked(-scaled) : scaled / b.mRaw);
    }

    public static FixVal SumFixVal(FixVal a, FixVal b) => a + b;

    public static FixVal MinusFixVal(FixVal a, FixVal b) => a - b;

    public static FixVal MultiplyFixVal(FixVal a, FixVal b) => a * b;

    public static FixVal DivisionFixVal(FixVal a, FixVal b) => a / b;

    /// <summary>Exactly raw ÷ 65536.</summary>
    public static explicit operator double(FixVal value) =>
        (double)(value.mRaw & f_mask) / f_range + (value.mRaw >> f_bit_cnt);

    public override string ToString() => ((double)this).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
