/*
 * Narrows numbers, characters, text and boxed values to a byte. The numeric and char overloads
 * hand a NumberValue to PrimitiveConversion.ToInteger, which rejects values above 255 but wraps
 * negative integers. The nullable overloads give 0 when empty and otherwise take the same path as
 * the plain type. The object overload sorts out null, byte, string, bool and char first, then
 * tries NumberValue, and leaves the remaining types to Convert.ToByte. Text is stricter than
 * numbers, since byte.Parse refuses "-1".
 */
using System.Globalization;

namespace Shell.Util;

public static partial class TypeHelper
{
    /// <summary>The standard parse; none gives 0.</summary>
    public static byte ToByte(string? value) => value is null ? (byte)0 : byte.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>
    /// A negative input skips the upper-bound check and keeps its low eight bits, so -1 gives 255
    /// and -128 gives 128.
    /// </summary>
    public static byte ToByte(sbyte value) => PrimitiveConversion.ToInteger<byte, int>(NumberValue.Of(value));

    public static byte ToByte(byte value) => PrimitiveConversion.ToInteger<byte, int>(NumberValue.Of(value));

    public static byte ToByte(short value) => PrimitiveConversion.ToInteger<byte, int>(NumberValue.Of(value));

    public static byte ToByte(ushort value) => PrimitiveConversion.ToInteger<byte, int>(NumberValue.Of(value));

    /// <summary>
    /// 256 raises an overflow error, yet -300 passes and gives 212, its low eight bits (-300 +
    /// 512).
    /// </summary>
    public static byte ToByte(int value) => PrimitiveConversion.ToInteger<byte, int>(NumberValue.Of(value));

    public static byte ToByte(uint value) => PrimitiveConversion.ToInteger<byte, int>(NumberValue.Of(value));

    public static byte ToByte(long value) => PrimitiveConversion.ToInteger<byte, int>(NumberValue.Of(value));

    public static byte ToByte(ulong value) => PrimitiveConversion.ToInteger<byte, int>(NumberValue.Of(value));

    /// <summary>
    /// The bound is checked before truncation, so 255.5 overflows instead of giving 255. Below the
    /// bound the value passes through int: -1.9 becomes -1 and then 255.
    /// </summary>
    public static byte ToByte(float value) => PrimitiveConversion.ToInteger<byte, int>(NumberValue.Of(value));

    public static byte ToByte(double value) => PrimitiveConversion.ToInteger<byte, int>(NumberValue.Of(value));

    /// <summary>
    /// Decimals are truncated first and then range-checked on both sides: 255.9 gives 255 and -0.9
    /// gives 0, but -1 overflows where an int would wrap to 255.
    /// </summary>
    public static byte ToByte(decimal value) => PrimitiveConversion.ToInteger<byte, int>(NumberValue.Of(value));

    public static byte ToByte(bool value) => value ? (byte)1 : (byte)0;

    /// <summary>
    /// Uses the character code, not the digit: '7' gives 55, while the string "7" gives 7. Codes
    /// above 255 overflow.
    /// </summary>
    public static byte ToByte(char value) => PrimitiveConversion.ToInteger<byte, int>(NumberValue.Of(value));

    public static byte ToByte(sbyte? value) => value.HasValue ? ToByte(value.Value) : default;

    public static byte ToByte(byte? value) => value.HasValue ? ToByte(value.Value) : default;

    public static byte ToByte(short? value) => value.HasValue ? ToByte(value.Value) : default;

    public static byte ToByte(ushort? value) => value.HasValue ? ToByte(value.Value) : default;

    public static byte ToByte(int? value) => value.HasValue ? ToByte(value.Value) : default;

    public static byte ToByte(uint? value) => value.HasValue ? ToByte(value.Value) : default;

    public static byte ToByte(long? value) => value.HasValue ? ToByte(value.Value) : default;

    public static byte ToByte(ulong? value) => value.HasValue ? ToByte(value.Value) : default;

    public static byte ToByte(float? value) => value.HasValue ? ToByte(value.Value) : default;

    public static byte ToByte(double? value) => value.HasValue ? ToByte(value.Value) : default;

    public static byte ToByte(decimal? value) => value.HasValue ? ToByte(value.Value) : default;

    public static byte ToByte(bool? value) => value.HasValue ? ToByte(value.Value) : default;

    public static byte ToByte(char? value) => value.HasValue ? ToByte(value.Value) : default;

    /// <summary>Conversion of a loosely typed value; see the class remarks for the rules.</summary>
    public static byte ToByte(object? value) => value switch
    {
        null => 0,
        byte v => v,
        string s => ToByte(s),
        bool b => ToByte(b),
        char c => ToByte(c),
        _ => NumberValue.TryOf(value, out var n) ? PrimitiveConversion.ToInteger<byte, int>(n) : Convert.ToByte(value, CultureInfo.InvariantCulture),
    };
}
