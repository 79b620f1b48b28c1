/*
 * Converts text, primitive numbers, booleans, characters, dates, time spans and boxed values to a
 * 64-bit signed integer. Numbers and characters go through NumberValue.Of into
 * PrimitiveConversion.ToInteger with long as both type arguments, while dates and time spans give
 * their tick counts directly. The object overload has its own arms for DateTime and TimeSpan,
 * because the last resort, Convert.ToInt64, raises an invalid-cast error for both. Nullable
 * overloads cover the primitive types; a boxed nullable date arrives at the object overload as
 * null or as a plain DateTime.
 */
using System.Globalization;

namespace Shell.Util;

public static partial class TypeHelper
{
    /// <summary>The standard parse; none gives 0.</summary>
    public static long ToInt64(string? value) => value is null ? 0L : long.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static long ToInt64(sbyte value) => PrimitiveConversion.ToInteger<long, long>(NumberValue.Of(value));

    public static long ToInt64(byte value) => PrimitiveConversion.ToInteger<long, long>(NumberValue.Of(value));

    public static long ToInt64(short value) => PrimitiveConversion.ToInteger<long, long>(NumberValue.Of(value));

    public static long ToInt64(ushort value) => PrimitiveConversion.ToInteger<long, long>(NumberValue.Of(value));

    /// <summary>
    /// An int fits in a long at both ends, so neither the upper check nor the reduction to low bits
    /// changes it: -5 stays -5.
    /// </summary>
    public static long ToInt64(int value) => PrimitiveConversion.ToInteger<long, long>(NumberValue.Of(value));

    public static long ToInt64(uint value) => PrimitiveConversion.ToInteger<long, long>(NumberValue.Of(value));

    public static long ToInt64(long value) => PrimitiveConversion.ToInteger<long, long>(NumberValue.Of(value));

    /// <summary>
    /// This is the one integer source that can exceed the target: 9223372036854775808 is one above
    /// the maximum and raises an overflow error.
    /// </summary>
    public static long ToInt64(ulong value) => PrimitiveConversion.ToInteger<long, long>(NumberValue.Of(value));

    public static long ToInt64(float value) => PrimitiveConversion.ToInteger<long, long>(NumberValue.Of(value));

    /// <summary>
    /// Truncation goes into a long here, not an int, so 5000000000.7 gives 5000000000 and -1e20
    /// saturates at -9223372036854775808.
    /// </summary>
    public static long ToInt64(double value) => PrimitiveConversion.ToInteger<long, long>(NumberValue.Of(value));

    public static long ToInt64(decimal value) => PrimitiveConversion.ToInteger<long, long>(NumberValue.Of(value));

    public static long ToInt64(bool value) => value ? 1L : 0L;

    public static long ToInt64(char value) => PrimitiveConversion.ToInteger<long, long>(NumberValue.Of(value));

    /// <summary>
    /// Null gives 0 without touching NumberValue; otherwise the unwrapped value takes the plain
    /// overload's path.
    /// </summary>
    public static long ToInt64(sbyte? value) => value.HasValue ? ToInt64(value.Value) : default;

    public static long ToInt64(byte? value) => value.HasValue ? ToInt64(value.Value) : default;

    public static long ToInt64(short? value) => value.HasValue ? ToInt64(value.Value) : default;

    public static long ToInt64(ushort? value) => value.HasValue ? ToInt64(value.Value) : default;

    public static long ToInt64(int? value) => value.HasValue ? ToInt64(value.Value) : default;

    public static long ToInt64(uint? value) => value.HasValue ? ToInt64(value.Value) : default;

    public static long ToInt64(long? value) => value.HasValue ? ToInt64(value.Value) : default;

    public static long ToInt64(ulong? value) => value.HasValue ? ToInt64(value.Value) : default;

    public static long ToInt64(float? value) => value.HasValue ? ToInt64(value.Value) : default;

    public static long ToInt64(double? value) => value.HasValue ? ToInt64(value.Value) : default;

    public static long ToInt64(decimal? value) => value.HasValue ? ToInt64(value.Value) : default;

    public static long ToInt64(bool? value) => value.HasValue ? ToInt64(value.Value) : default;

    public static long ToInt64(char? value) => value.HasValue ? ToInt64(value.Value) : default;

    /// <summary>Conversion of a loosely typed value; see the class remarks for the rules.</summary>
    public static long ToInt64(object? value) => value switch
    {
        null => 0,
        long v => v,
        string s => ToInt64(s),
        bool b => ToInt64(b),
        char c => ToInt64(c),
        DateTime d => ToInt64(d),
        TimeSpan t => ToInt64(t),
        _ => NumberValue.TryOf(value, out var n) ? PrimitiveConversion.ToInteger<long, long>(n) : Convert.ToInt64(value, CultureInfo.InvariantCulture),
    };

    /// <summary>Ticks since the minimum date.</summary>
    public static long ToInt64(DateTime value) => value.Ticks;

    /// <summary>
    /// A tick is 100 nanoseconds, so 1.5 seconds gives 15000000. A negative span gives a negative
    /// count.
    /// </summary>
    public static long ToInt64(TimeSpan value) => value.Ticks;
}
