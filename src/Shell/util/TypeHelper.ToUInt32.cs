/*
 * Converts text, primitive numbers, booleans, characters and boxed values to a 32-bit unsigned
 * integer. Numbers and characters go through NumberValue.Of into PrimitiveConversion.ToInteger
 * with uint as both type arguments. The object overload resolves null, uint, string, bool and char
 * first, then tries NumberValue.TryOf and finally Convert.ToUInt32. How a negative input ends
 * depends on its type: integers wrap to large values, floating values saturate at 0, and text such
 * as -1 makes uint.Parse raise an overflow error.
 */
using System.Globalization;

namespace Shell.Util;

public static partial class TypeHelper
{
    /// <summary>The standard parse; none gives 0.</summary>
    public static uint ToUInt32(string? value) => value is null ? 0u : uint.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>
    /// The sign is extended to 32 bits before it is read as unsigned, so -5 gives 4294967291 and
    /// not 251.
    /// </summary>
    public static uint ToUInt32(sbyte value) => PrimitiveConversion.ToInteger<uint, uint>(NumberValue.Of(value));

    public static uint ToUInt32(byte value) => PrimitiveConversion.ToInteger<uint, uint>(NumberValue.Of(value));

    public static uint ToUInt32(short value) => PrimitiveConversion.ToInteger<uint, uint>(NumberValue.Of(value));

    public static uint ToUInt32(ushort value) => PrimitiveConversion.ToInteger<uint, uint>(NumberValue.Of(value));

    /// <summary>
    /// No int is above the uint maximum, so this overload does not overflow; a caller that needs to
    /// refuse negative numbers must test before the call.
    /// </summary>
    public static uint ToUInt32(int value) => PrimitiveConversion.ToInteger<uint, uint>(NumberValue.Of(value));

    public static uint ToUInt32(uint value) => PrimitiveConversion.ToInteger<uint, uint>(NumberValue.Of(value));

    /// <summary>
    /// 4294967296 is one above the maximum and raises an overflow error, while -4294967296 passes
    /// and gives 0, since its low 32 bits are all zero.
    /// </summary>
    public static uint ToUInt32(long value) => PrimitiveConversion.ToInteger<uint, uint>(NumberValue.Of(value));

    public static uint ToUInt32(ulong value) => PrimitiveConversion.ToInteger<uint, uint>(NumberValue.Of(value));

    public static uint ToUInt32(float value) => PrimitiveConversion.ToInteger<uint, uint>(NumberValue.Of(value));

    /// <summary>
    /// Truncation goes straight into a uint with saturation, so -1.0 gives 0 although the int -1
    /// gives 4294967295. Changing an argument from int to double thus changes the result for
    /// negative values.
    /// </summary>
    public static uint ToUInt32(double value) => PrimitiveConversion.ToInteger<uint, uint>(NumberValue.Of(value));

    public static uint ToUInt32(decimal value) => PrimitiveConversion.ToInteger<uint, uint>(NumberValue.Of(value));

    public static uint ToUInt32(bool value) => value ? 1u : 0u;

    /// <summary>
    /// Codes run from 0 to 65535 and fit as they are, with neither overflow nor wrapping.
    /// </summary>
    public static uint ToUInt32(char value) => PrimitiveConversion.ToInteger<uint, uint>(NumberValue.Of(value));

    /// <summary>
    /// Null gives 0; a present negative value still wraps as in the plain overload it calls.
    /// </summary>
    public static uint ToUInt32(sbyte? value) => value.HasValue ? ToUInt32(value.Value) : default;

    public static uint ToUInt32(byte? value) => value.HasValue ? ToUInt32(value.Value) : default;

    public static uint ToUInt32(short? value) => value.HasValue ? ToUInt32(value.Value) : default;

    public static uint ToUInt32(ushort? value) => value.HasValue ? ToUInt32(value.Value) : default;

    public static uint ToUInt32(int? value) => value.HasValue ? ToUInt32(value.Value) : default;

    public static uint ToUInt32(uint? value) => value.HasValue ? ToUInt32(value.Value) : default;

    public static uint ToUInt32(long? value) => value.HasValue ? ToUInt32(value.Value) : default;

    public static uint ToUInt32(ulong? value) => value.HasValue ? ToUInt32(value.Value) : default;

    public static uint ToUInt32(float? value) => value.HasValue ? ToUInt32(value.Value) : default;

    public static uint ToUInt32(double? value) => value.HasValue ? ToUInt32(value.Value) : default;

    public static uint ToUInt32(decimal? value) => value.HasValue ? ToUInt32(value.Value) : default;

    public static uint ToUInt32(bool? value) => value.HasValue ? ToUInt32(value.Value) : default;

    public static uint ToUInt32(char? value) => value.HasValue ? ToUInt32(value.Value) : default;

    /// <summary>Conversion of a loosely typed value; see the class remarks for the rules.</summary>
    public static uint ToUInt32(object? value) => value switch
    {
        null => 0,
        uint v => v,
        string s => ToUInt32(s),
        bool b => ToUInt32(b),
        char c => ToUInt32(c),
        _ => NumberValue.TryOf(value, out var n) ? PrimitiveConversion.ToInteger<uint, uint>(n) : Convert.ToUInt32(value, CultureInfo.InvariantCulture),
    };
}
