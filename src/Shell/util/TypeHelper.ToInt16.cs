/*
 * Converts text, primitive numbers, booleans, characters and boxed values to a 16-bit signed
 * integer. The numeric and character overloads wrap their argument with NumberValue.Of and pass it
 * to PrimitiveConversion.ToInteger, pairing the result type short with int as the second type
 * argument. Nullable overloads unwrap and call the plain ones, while the object overload picks a
 * path by runtime type and falls back to Convert.ToInt16 for what NumberValue.TryOf refuses. Text
 * goes through short.Parse, which checks both ends of the range: the text -40000 raises an
 * overflow error, though the int -40000 does not.
 */
using System.Globalization;

namespace Shell.Util;

public static partial class TypeHelper
{
    /// <summary>The standard parse; none gives 0.</summary>
    public static short ToInt16(string? value) => value is null ? (short)0 : short.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static short ToInt16(sbyte value) => PrimitiveConversion.ToInteger<short, int>(NumberValue.Of(value));

    public static short ToInt16(byte value) => PrimitiveConversion.ToInteger<short, int>(NumberValue.Of(value));

    public static short ToInt16(short value) => PrimitiveConversion.ToInteger<short, int>(NumberValue.Of(value));

    public static short ToInt16(ushort value) => PrimitiveConversion.ToInteger<short, int>(NumberValue.Of(value));

    /// <summary>
    /// By the rule in the class remarks, 40000 is above 32767 and raises an overflow error, while
    /// -40000 passes the check and keeps its low 16 bits, giving 25536.
    /// </summary>
    public static short ToInt16(int value) => PrimitiveConversion.ToInteger<short, int>(NumberValue.Of(value));

    public static short ToInt16(uint value) => PrimitiveConversion.ToInteger<short, int>(NumberValue.Of(value));

    public static short ToInt16(long value) => PrimitiveConversion.ToInteger<short, int>(NumberValue.Of(value));

    public static short ToInt16(ulong value) => PrimitiveConversion.ToInteger<short, int>(NumberValue.Of(value));

    public static short ToInt16(float value) => PrimitiveConversion.ToInteger<short, int>(NumberValue.Of(value));

    /// <summary>
    /// The comparison with the maximum comes before truncation, so 32767.5 is refused although its
    /// whole part would fit; -1.9 becomes -1.
    /// </summary>
    public static short ToInt16(double value) => PrimitiveConversion.ToInteger<short, int>(NumberValue.Of(value));

    public static short ToInt16(decimal value) => PrimitiveConversion.ToInteger<short, int>(NumberValue.Of(value));

    public static short ToInt16(bool value) => value ? (short)1 : (short)0;

    /// <summary>
    /// The result is the character code, not the digit it shows: '7' gives 55. Codes above 32767
    /// exceed the target and overflow.
    /// </summary>
    public static short ToInt16(char value) => PrimitiveConversion.ToInteger<short, int>(NumberValue.Of(value));

    /// <summary>
    /// After the HasValue test the argument has the plain type, so the call binds to the
    /// non-nullable overload and does not recurse. Null becomes 0, which a caller cannot tell from
    /// a real zero.
    /// </summary>
    public static short ToInt16(sbyte? value) => value.HasValue ? ToInt16(value.Value) : default;

    public static short ToInt16(byte? value) => value.HasValue ? ToInt16(value.Value) : default;

    public static short ToInt16(short? value) => value.HasValue ? ToInt16(value.Value) : default;

    public static short ToInt16(ushort? value) => value.HasValue ? ToInt16(value.Value) : default;

    public static short ToInt16(int? value) => value.HasValue ? ToInt16(value.Value) : default;

    public static short ToInt16(uint? value) => value.HasValue ? ToInt16(value.Value) : default;

    public static short ToInt16(long? value) => value.HasValue ? ToInt16(value.Value) : default;

    public static short ToInt16(ulong? value) => value.HasValue ? ToInt16(value.Value) : default;

    public static short ToInt16(float? value) => value.HasValue ? ToInt16(value.Value) : default;

    public static short ToInt16(double? value) => value.HasValue ? ToInt16(value.Value) : default;

    public static short ToInt16(decimal? value) => value.HasValue ? ToInt16(value.Value) : default;

    public static short ToInt16(bool? value) => value.HasValue ? ToInt16(value.Value) : default;

    public static short ToInt16(char? value) => value.HasValue ? ToInt16(value.Value) : default;

    /// <summary>Conversion of a loosely typed value; see the class remarks for the rules.</summary>
    public static short ToInt16(object? value) => value switch
    {
        null => 0,
        short v => v,
        string s => ToInt16(s),
        bool b => ToInt16(b),
        char c => ToInt16(c),
        _ => NumberValue.TryOf(value, out var n) ? PrimitiveConversion.ToInteger<short, int>(n) : Convert.ToInt16(value, CultureInfo.InvariantCulture),
    };
}
