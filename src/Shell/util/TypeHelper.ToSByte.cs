/*
 * Converts text, primitive numbers, booleans, characters and boxed values to an 8-bit signed
 * integer. Numbers and characters pass through NumberValue.Of into PrimitiveConversion.ToInteger,
 * with sbyte as the result and int as the second type argument. The object overload handles null,
 * sbyte, string, bool and char itself, then asks NumberValue.TryOf; if that refuses the value, it
 * throws InvalidCastException at once and does not try the standard Convert class. Text is checked
 * at both ends by sbyte.Parse, so the text -200 fails where the number -200 wraps.
 */
using System.Globalization;

namespace Shell.Util;

public static partial class TypeHelper
{
    /// <summary>The standard parse; none gives 0.</summary>
    public static sbyte ToSByte(string? value) => value is null ? (sbyte)0 : sbyte.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static sbyte ToSByte(sbyte value) => PrimitiveConversion.ToInteger<sbyte, int>(NumberValue.Of(value));

    /// <summary>
    /// Half of the byte range lies above 127: 127 passes, while 128 to 255 raise an overflow error
    /// rather than becoming negative.
    /// </summary>
    public static sbyte ToSByte(byte value) => PrimitiveConversion.ToInteger<sbyte, int>(NumberValue.Of(value));

    /// <summary>
    /// Low values wrap without an error: -129 keeps its low 8 bits and gives 127, and -300 gives
    /// -44.
    /// </summary>
    public static sbyte ToSByte(short value) => PrimitiveConversion.ToInteger<sbyte, int>(NumberValue.Of(value));

    public static sbyte ToSByte(ushort value) => PrimitiveConversion.ToInteger<sbyte, int>(NumberValue.Of(value));

    public static sbyte ToSByte(int value) => PrimitiveConversion.ToInteger<sbyte, int>(NumberValue.Of(value));

    public static sbyte ToSByte(uint value) => PrimitiveConversion.ToInteger<sbyte, int>(NumberValue.Of(value));

    public static sbyte ToSByte(long value) => PrimitiveConversion.ToInteger<sbyte, int>(NumberValue.Of(value));

    public static sbyte ToSByte(ulong value) => PrimitiveConversion.ToInteger<sbyte, int>(NumberValue.Of(value));

    public static sbyte ToSByte(float value) => PrimitiveConversion.ToInteger<sbyte, int>(NumberValue.Of(value));

    /// <summary>
    /// Three steps apply in order: -200.7 is not above 127, truncates to the int -200, and its low
    /// 8 bits give 56. A value of 127.5 already fails the first step.
    /// </summary>
    public static sbyte ToSByte(double value) => PrimitiveConversion.ToInteger<sbyte, int>(NumberValue.Of(value));

    public static sbyte ToSByte(decimal value) => PrimitiveConversion.ToInteger<sbyte, int>(NumberValue.Of(value));

    public static sbyte ToSByte(bool value) => value ? (sbyte)1 : (sbyte)0;

    /// <summary>
    /// The code must not exceed 127, so 'A' gives 65, while 'é', code 233, raises an overflow
    /// error.
    /// </summary>
    public static sbyte ToSByte(char value) => PrimitiveConversion.ToInteger<sbyte, int>(NumberValue.Of(value));

    /// <summary>
    /// The unwrapped value binds to the plain sbyte overload, so there is no recursion. A missing
    /// value becomes 0 and raises no error.
    /// </summary>
    public static sbyte ToSByte(sbyte? value) => value.HasValue ? ToSByte(value.Value) : default;

    public static sbyte ToSByte(byte? value) => value.HasValue ? ToSByte(value.Value) : default;

    public static sbyte ToSByte(short? value) => value.HasValue ? ToSByte(value.Value) : default;

    public static sbyte ToSByte(ushort? value) => value.HasValue ? ToSByte(value.Value) : default;

    public static sbyte ToSByte(int? value) => value.HasValue ? ToSByte(value.Value) : default;

    public static sbyte ToSByte(uint? value) => value.HasValue ? ToSByte(value.Value) : default;

    public static sbyte ToSByte(long? value) => value.HasValue ? ToSByte(value.Value) : default;

    public static sbyte ToSByte(ulong? value) => value.HasValue ? ToSByte(value.Value) : default;

    public static sbyte ToSByte(float? value) => value.HasValue ? ToSByte(value.Value) : default;

    public static sbyte ToSByte(double? value) => value.HasValue ? ToSByte(value.Value) : default;

    public static sbyte ToSByte(decimal? value) => value.HasValue ? ToSByte(value.Value) : default;

    public static sbyte ToSByte(bool? value) => value.HasValue ? ToSByte(value.Value) : default;

    public static sbyte ToSByte(char? value) => value.HasValue ? ToSByte(value.Value) : default;

    /// <summary>Conversion of a loosely typed value; see the class remarks for the rules.</summary>
    public static sbyte ToSByte(object? value) => value switch
    {
        null => 0,
        sbyte v => v,
        string s => ToSByte(s),
        bool b => ToSByte(b),
        char c => ToSByte(c),
        _ => NumberValue.TryOf(value, out var n) ? PrimitiveConversion.ToInteger<sbyte, int>(n) : throw new InvalidCastException(),
    };
}
