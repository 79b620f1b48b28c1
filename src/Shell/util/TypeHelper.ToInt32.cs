/*
 * Converts text, primitive numbers, booleans, characters and boxed values to a 32-bit signed
 * integer. Numbers and characters travel through NumberValue.Of into
 * PrimitiveConversion.ToInteger, here with int as both type arguments. Nullable overloads delegate
 * to the plain ones, and the object overload tests for null, int, string, bool and char before
 * trying NumberValue.TryOf and then Convert.ToInt32. For text, null alone is turned into 0; an
 * empty string reaches int.Parse and raises a format error.
 */
using System.Globalization;

namespace Shell.Util;

public static partial class TypeHelper
{
    /// <summary>The standard parse; none gives 0.</summary>
    public static int ToInt32(string? value) => value is null ? 0 : int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static int ToInt32(sbyte value) => PrimitiveConversion.ToInteger<int, int>(NumberValue.Of(value));

    public static int ToInt32(byte value) => PrimitiveConversion.ToInteger<int, int>(NumberValue.Of(value));

    public static int ToInt32(short value) => PrimitiveConversion.ToInteger<int, int>(NumberValue.Of(value));

    public static int ToInt32(ushort value) => PrimitiveConversion.ToInteger<int, int>(NumberValue.Of(value));

    public static int ToInt32(int value) => PrimitiveConversion.ToInteger<int, int>(NumberValue.Of(value));

    /// <summary>
    /// Values above 2147483647, such as 3000000000, raise an overflow error instead of turning
    /// negative.
    /// </summary>
    public static int ToInt32(uint value) => PrimitiveConversion.ToInteger<int, int>(NumberValue.Of(value));

    /// <summary>
    /// The two ends differ: 3000000000 overflows, but -3000000000 is let through and reduced to its
    /// low 32 bits, giving 1294967296.
    /// </summary>
    public static int ToInt32(long value) => PrimitiveConversion.ToInteger<int, int>(NumberValue.Of(value));

    public static int ToInt32(ulong value) => PrimitiveConversion.ToInteger<int, int>(NumberValue.Of(value));

    public static int ToInt32(float value) => PrimitiveConversion.ToInteger<int, int>(NumberValue.Of(value));

    /// <summary>
    /// Truncation already lands in an int, so no narrowing follows: -2.9 gives -2, and -1e10
    /// saturates at -2147483648 rather than wrapping as a long would.
    /// </summary>
    public static int ToInt32(double value) => PrimitiveConversion.ToInteger<int, int>(NumberValue.Of(value));

    public static int ToInt32(decimal value) => PrimitiveConversion.ToInteger<int, int>(NumberValue.Of(value));

    /// <summary>
    /// The object overload sends a boxed boolean here before it tries NumberValue.TryOf.
    /// </summary>
    public static int ToInt32(bool value) => value ? 1 : 0;

    /// <summary>
    /// Character codes end at 65535, so the upper check cannot fail for this source; 'A' gives 65.
    /// </summary>
    public static int ToInt32(char value) => PrimitiveConversion.ToInteger<int, int>(NumberValue.Of(value));

    public static int ToInt32(sbyte? value) => value.HasValue ? ToInt32(value.Value) : default;

    public static int ToInt32(byte? value) => value.HasValue ? ToInt32(value.Value) : default;

    public static int ToInt32(short? value) => value.HasValue ? ToInt32(value.Value) : default;

    public static int ToInt32(ushort? value) => value.HasValue ? ToInt32(value.Value) : default;

    /// <summary>
    /// An int? argument picks this overload rather than the object one, so it is not boxed; null
    /// gives 0.
    /// </summary>
    public static int ToInt32(int? value) => value.HasValue ? ToInt32(value.Value) : default;

    public static int ToInt32(uint? value) => value.HasValue ? ToInt32(value.Value) : default;

    public static int ToInt32(long? value) => value.HasValue ? ToInt32(value.Value) : default;

    public static int ToInt32(ulong? value) => value.HasValue ? ToInt32(value.Value) : default;

    public static int ToInt32(float? value) => value.HasValue ? ToInt32(value.Value) : default;

    public static int ToInt32(double? value) => value.HasValue ? ToInt32(value.Value) : default;

    public static int ToInt32(decimal? value) => value.HasValue ? ToInt32(value.Value) : default;

    public static int ToInt32(bool? value) => value.HasValue ? ToInt32(value.Value) : default;

    public static int ToInt32(char? value) => value.HasValue ? ToInt32(value.Value) : default;

    /// <summary>Conversion of a loosely typed value; see the class remarks for the rules.</summary>
    public static int ToInt32(object? value) => value switch
    {
        null => 0,
        int v => v,
        string s => ToInt32(s),
        bool b => ToInt32(b),
        char c => ToInt32(c),
        _ => NumberValue.TryOf(value, out var n) ? PrimitiveConversion.ToInteger<int, int>(n) : Convert.ToInt32(value, CultureInfo.InvariantCulture),
    };
}
