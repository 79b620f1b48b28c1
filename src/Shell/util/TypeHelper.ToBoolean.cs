/*
 * Turns numbers, characters, text and boxed values into a truth value. The numeric overloads wrap
 * their argument in NumberValue and share its one non-zero test, while characters go through the
 * fixed table in CharToBoolean. The nullable overloads unwrap and call the plain overload of the
 * same type, so an empty one gives false. The object overload takes null, bool, string and char
 * and answers everything else, a boxed int included, with InvalidCastException. Text goes to
 * bool.Parse, so "true" is accepted and "1" raises a format error.
 */
using System.Globalization;

namespace Shell.Util;

public static partial class TypeHelper
{
    /// <summary>The standard parse; none gives false.</summary>
    public static bool ToBoolean(string? value) => value is not null && bool.Parse(value);

    public static bool ToBoolean(sbyte value) => NumberValue.Of(value).IsNonZero;

    public static bool ToBoolean(byte value) => NumberValue.Of(value).IsNonZero;

    public static bool ToBoolean(short value) => NumberValue.Of(value).IsNonZero;

    public static bool ToBoolean(ushort value) => NumberValue.Of(value).IsNonZero;

    public static bool ToBoolean(int value) => NumberValue.Of(value).IsNonZero;

    public static bool ToBoolean(uint value) => NumberValue.Of(value).IsNonZero;

    public static bool ToBoolean(long value) => NumberValue.Of(value).IsNonZero;

    public static bool ToBoolean(ulong value) => NumberValue.Of(value).IsNonZero;

    /// <summary>
    /// The fraction is not cut off first: the value skips PrimitiveConversion.ToInteger, where 0.5
    /// would become 0 before the test.
    /// </summary>
    public static bool ToBoolean(float value) => NumberValue.Of(value).IsNonZero;

    public static bool ToBoolean(double value) => NumberValue.Of(value).IsNonZero;

    public static bool ToBoolean(decimal value) => NumberValue.Of(value).IsNonZero;

    /// <summary>
    /// Needed by the bool? overload: without this one, its call with the unwrapped value would bind
    /// to bool? again and recurse without end.
    /// </summary>
    public static bool ToBoolean(bool value) => value;

    /// <summary>
    /// Judged by meaning, not by character code: '0' is false although its code is 48, and a
    /// character outside the table, such as 'x', raises InvalidCastException.
    /// </summary>
    public static bool ToBoolean(char value) => CharToBoolean(value);

    public static bool ToBoolean(sbyte? value) => value.HasValue ? ToBoolean(value.Value) : default;

    public static bool ToBoolean(byte? value) => value.HasValue ? ToBoolean(value.Value) : default;

    public static bool ToBoolean(short? value) => value.HasValue ? ToBoolean(value.Value) : default;

    public static bool ToBoolean(ushort? value) => value.HasValue ? ToBoolean(value.Value) : default;

    public static bool ToBoolean(int? value) => value.HasValue ? ToBoolean(value.Value) : default;

    public static bool ToBoolean(uint? value) => value.HasValue ? ToBoolean(value.Value) : default;

    public static bool ToBoolean(long? value) => value.HasValue ? ToBoolean(value.Value) : default;

    public static bool ToBoolean(ulong? value) => value.HasValue ? ToBoolean(value.Value) : default;

    public static bool ToBoolean(float? value) => value.HasValue ? ToBoolean(value.Value) : default;

    public static bool ToBoolean(double? value) => value.HasValue ? ToBoolean(value.Value) : default;

    public static bool ToBoolean(decimal? value) => value.HasValue ? ToBoolean(value.Value) : default;

    public static bool ToBoolean(bool? value) => value.HasValue ? ToBoolean(value.Value) : default;

    /// <summary>
    /// Only an empty value falls back to false; a character outside the table still raises.
    /// </summary>
    public static bool ToBoolean(char? value) => value.HasValue ? ToBoolean(value.Value) : default;

    /// <summary>Conversion of a loosely typed value; see the class remarks for the rules.</summary>
    public static bool ToBoolean(object? value) => value switch
    {
        null => false,
        bool b => b,
        string s => ToBoolean(s),
        char c => ToBoolean(c),
        _ => throw new InvalidCastException(),
    };

    /// <summary>'0', 'F', 'N', 'f', 'n' and character 0 are false; '1', 'T', 'Y', 't', 'y' and character 1 are true.</summary>
    private static bool CharToBoolean(char value) => value switch
    {
        '0' or 'F' or 'N' or 'f' or 'n' or '\0' => false,
        '1' or 'T' or 'Y' or 't' or 'y' or (char)1 => true,
        _ => throw new InvalidCastException(),
    };
}
