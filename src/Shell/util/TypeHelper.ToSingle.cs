/*
 * Converts text, primitive numbers, booleans, characters and boxed values to a single-precision
 * number. Numbers and characters are wrapped by NumberValue.Of and converted by
 * PrimitiveConversion.ToSingle, which takes no type arguments, unlike the integer conversions of
 * this class. The object overload returns a boxed float as it is, sends strings, booleans and
 * characters to their own overloads, and uses Convert.ToSingle when NumberValue.TryOf refuses the
 * value. Text may carry an exponent and group separators under invariant rules, so a comma is not
 * a decimal mark: 1,5 reads as 15 and 1.5 as 1.5.
 */
using System.Globalization;

namespace Shell.Util;

public static partial class TypeHelper
{
    /// <summary>The standard parse; none gives 0.</summary>
    public static float ToSingle(string? value) => value is null ? 0f : float.Parse(value, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    public static float ToSingle(sbyte value) => PrimitiveConversion.ToSingle(NumberValue.Of(value));

    public static float ToSingle(byte value) => PrimitiveConversion.ToSingle(NumberValue.Of(value));

    public static float ToSingle(short value) => PrimitiveConversion.ToSingle(NumberValue.Of(value));

    public static float ToSingle(ushort value) => PrimitiveConversion.ToSingle(NumberValue.Of(value));

    /// <summary>
    /// A float has 24 significant bits, so whole numbers beyond 16777216 may not survive exactly:
    /// 16777217 has no float of its own.
    /// </summary>
    public static float ToSingle(int value) => PrimitiveConversion.ToSingle(NumberValue.Of(value));

    public static float ToSingle(uint value) => PrimitiveConversion.ToSingle(NumberValue.Of(value));

    /// <summary>
    /// Large identifiers or tick counts lose their low digits here; keep them in a long where exact
    /// equality matters.
    /// </summary>
    public static float ToSingle(long value) => PrimitiveConversion.ToSingle(NumberValue.Of(value));

    public static float ToSingle(ulong value) => PrimitiveConversion.ToSingle(NumberValue.Of(value));

    public static float ToSingle(float value) => PrimitiveConversion.ToSingle(NumberValue.Of(value));

    /// <summary>
    /// Precision drops from 53 to 24 significant bits, so converting the result back to double need
    /// not give the same value: 0.1 does not.
    /// </summary>
    public static float ToSingle(double value) => PrimitiveConversion.ToSingle(NumberValue.Of(value));

    public static float ToSingle(decimal value) => PrimitiveConversion.ToSingle(NumberValue.Of(value));

    public static float ToSingle(bool value) => value ? 1f : 0f;

    /// <summary>
    /// Gives the code as a number, so '7' becomes 55; the string overload is the one that reads the
    /// digit as 7.
    /// </summary>
    public static float ToSingle(char value) => PrimitiveConversion.ToSingle(NumberValue.Of(value));

    /// <summary>
    /// Null gives 0, not NaN, so a missing value enters later arithmetic as a plain zero.
    /// </summary>
    public static float ToSingle(sbyte? value) => value.HasValue ? ToSingle(value.Value) : default;

    public static float ToSingle(byte? value) => value.HasValue ? ToSingle(value.Value) : default;

    public static float ToSingle(short? value) => value.HasValue ? ToSingle(value.Value) : default;

    public static float ToSingle(ushort? value) => value.HasValue ? ToSingle(value.Value) : default;

    public static float ToSingle(int? value) => value.HasValue ? ToSingle(value.Value) : default;

    public static float ToSingle(uint? value) => value.HasValue ? ToSingle(value.Value) : default;

    public static float ToSingle(long? value) => value.HasValue ? ToSingle(value.Value) : default;

    public static float ToSingle(ulong? value) => value.HasValue ? ToSingle(value.Value) : default;

    public static float ToSingle(float? value) => value.HasValue ? ToSingle(value.Value) : default;

    public static float ToSingle(double? value) => value.HasValue ? ToSingle(value.Value) : default;

    public static float ToSingle(decimal? value) => value.HasValue ? ToSingle(value.Value) : default;

    public static float ToSingle(bool? value) => value.HasValue ? ToSingle(value.Value) : default;

    public static float ToSingle(char? value) => value.HasValue ? ToSingle(value.Value) : default;

    /// <summary>Conversion of a loosely typed value; see the class remarks for the rules.</summary>
    public static float ToSingle(object? value) => value switch
    {
        null => 0,
        float v => v,
        string s => ToSingle(s),
        bool b => ToSingle(b),
        char c => ToSingle(c),
        _ => NumberValue.TryOf(value, out var n) ? PrimitiveConversion.ToSingle(n) : Convert.ToSingle(value, CultureInfo.InvariantCulture),
    };
}
