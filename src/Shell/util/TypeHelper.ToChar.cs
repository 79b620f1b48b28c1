/*
 * Produces a character from numbers, booleans, text and boxed values. Numbers are taken as
 * character codes by PrimitiveConversion.ToInteger, with 65535 as the upper bound and negative
 * integers wrapped to their low 16 bits. A string is not parsed: exactly one character is returned
 * as it is, and null or any other length gives '\0' without an error. Empty nullables give '\0'
 * too. The object overload raises InvalidCastException for a type that NumberValue does not take.
 */
using System.Globalization;

namespace Shell.Util;

public static partial class TypeHelper
{
    /// <summary>The standard parse; none gives '\0'.</summary>
    public static char ToChar(string? value) => value is { Length: 1 } ? value[0] : '\0';

    /// <summary>
    /// The sign carries into the 16 kept bits, so -1 gives the character with code 65535, not 255.
    /// </summary>
    public static char ToChar(sbyte value) => PrimitiveConversion.ToInteger<char, int>(NumberValue.Of(value));

    public static char ToChar(byte value) => PrimitiveConversion.ToInteger<char, int>(NumberValue.Of(value));

    public static char ToChar(short value) => PrimitiveConversion.ToInteger<char, int>(NumberValue.Of(value));

    public static char ToChar(ushort value) => PrimitiveConversion.ToInteger<char, int>(NumberValue.Of(value));

    /// <summary>
    /// The number is a code, not a digit: 65 gives 'A', and 5 gives the control character with code
    /// 5, not '5'. 65536 overflows.
    /// </summary>
    public static char ToChar(int value) => PrimitiveConversion.ToInteger<char, int>(NumberValue.Of(value));

    public static char ToChar(uint value) => PrimitiveConversion.ToInteger<char, int>(NumberValue.Of(value));

    public static char ToChar(long value) => PrimitiveConversion.ToInteger<char, int>(NumberValue.Of(value));

    public static char ToChar(ulong value) => PrimitiveConversion.ToInteger<char, int>(NumberValue.Of(value));

    /// <summary>
    /// Truncated toward zero once the bound has passed, so 65.9 gives 'A'; not-a-number gives '\0'.
    /// </summary>
    public static char ToChar(float value) => PrimitiveConversion.ToInteger<char, int>(NumberValue.Of(value));

    public static char ToChar(double value) => PrimitiveConversion.ToInteger<char, int>(NumberValue.Of(value));

    /// <summary>
    /// Unlike the other numeric types, a decimal of -1 or lower overflows instead of wrapping.
    /// </summary>
    public static char ToChar(decimal value) => PrimitiveConversion.ToInteger<char, int>(NumberValue.Of(value));

    /// <summary>
    /// Gives character code 1 or 0, not '1' or '0'. ToBoolean(char) accepts both codes, so the
    /// value survives the way back.
    /// </summary>
    public static char ToChar(bool value) => value ? (char)1 : (char)0;

    public static char ToChar(char value) => value;

    public static char ToChar(sbyte? value) => value.HasValue ? ToChar(value.Value) : default;

    public static char ToChar(byte? value) => value.HasValue ? ToChar(value.Value) : default;

    public static char ToChar(short? value) => value.HasValue ? ToChar(value.Value) : default;

    public static char ToChar(ushort? value) => value.HasValue ? ToChar(value.Value) : default;

    public static char ToChar(int? value) => value.HasValue ? ToChar(value.Value) : default;

    public static char ToChar(uint? value) => value.HasValue ? ToChar(value.Value) : default;

    public static char ToChar(long? value) => value.HasValue ? ToChar(value.Value) : default;

    public static char ToChar(ulong? value) => value.HasValue ? ToChar(value.Value) : default;

    public static char ToChar(float? value) => value.HasValue ? ToChar(value.Value) : default;

    public static char ToChar(double? value) => value.HasValue ? ToChar(value.Value) : default;

    public static char ToChar(decimal? value) => value.HasValue ? ToChar(value.Value) : default;

    public static char ToChar(bool? value) => value.HasValue ? ToChar(value.Value) : default;

    public static char ToChar(char? value) => value.HasValue ? ToChar(value.Value) : default;

    /// <summary>Conversion of a loosely typed value; see the class remarks for the rules.</summary>
    public static char ToChar(object? value) => value switch
    {
        null => '\0',
        char c => c,
        string s => ToChar(s),
        bool b => ToChar(b),
        _ => NumberValue.TryOf(value, out var n) ? PrimitiveConversion.ToInteger<char, int>(n) : throw new InvalidCastException(),
    };
}
