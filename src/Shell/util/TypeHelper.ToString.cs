/*
 * Turns primitive values, types and boxed values into text that does not depend on the machine's
 * culture. The typed overloads format directly with the invariant culture and skip NumberValue and
 * PrimitiveConversion. Nullable overloads delegate to them, and a missing value gives empty text
 * rather than null. The object overload tests string, char and Type before IFormattable; a boxed
 * number or date is then formatted invariantly, and whatever is left uses its own ToString.
 */
using System.Globalization;

namespace Shell.Util;

public static partial class TypeHelper
{
    /// <summary>
    /// Null and empty text become the same result, so a caller cannot tell them apart afterwards.
    /// </summary>
    public static string ToString(string? value) => value ?? "";

    public static string ToString(sbyte value) => value.ToString(CultureInfo.InvariantCulture);

    public static string ToString(byte value) => value.ToString(CultureInfo.InvariantCulture);

    public static string ToString(short value) => value.ToString(CultureInfo.InvariantCulture);

    public static string ToString(ushort value) => value.ToString(CultureInfo.InvariantCulture);

    public static string ToString(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string ToString(uint value) => value.ToString(CultureInfo.InvariantCulture);

    public static string ToString(long value) => value.ToString(CultureInfo.InvariantCulture);

    public static string ToString(ulong value) => value.ToString(CultureInfo.InvariantCulture);

    public static string ToString(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The invariant culture fixes the decimal point: 1.5 gives 1.5 even where the current culture
    /// would write 1,5, so the text can be read back by this class's parsers.
    /// </summary>
    public static string ToString(double value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A decimal keeps its scale, so 1.50m gives 1.50 and not 1.5; equal decimals can therefore
    /// give different text.
    /// </summary>
    public static string ToString(decimal value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives True or False with a capital letter. A boxed boolean ends with the same text through
    /// the last arm of the object overload, as Boolean is not IFormattable.
    /// </summary>
    public static string ToString(bool value) => value.ToString();

    /// <summary>
    /// Gives the character itself, 'A' as A, whereas the numeric conversions of this class give its
    /// code, 65.
    /// </summary>
    public static string ToString(char value) => value.ToString();

    /// <summary>
    /// Empty text stands for a missing number, so it stays distinct from 0. The integer parsers
    /// reject that empty text, so null does not survive a round trip.
    /// </summary>
    public static string ToString(sbyte? value) => value.HasValue ? ToString(value.Value) : "";

    public static string ToString(byte? value) => value.HasValue ? ToString(value.Value) : "";

    public static string ToString(short? value) => value.HasValue ? ToString(value.Value) : "";

    public static string ToString(ushort? value) => value.HasValue ? ToString(value.Value) : "";

    public static string ToString(int? value) => value.HasValue ? ToString(value.Value) : "";

    public static string ToString(uint? value) => value.HasValue ? ToString(value.Value) : "";

    public static string ToString(long? value) => value.HasValue ? ToString(value.Value) : "";

    public static string ToString(ulong? value) => value.HasValue ? ToString(value.Value) : "";

    public static string ToString(float? value) => value.HasValue ? ToString(value.Value) : "";

    public static string ToString(double? value) => value.HasValue ? ToString(value.Value) : "";

    public static string ToString(decimal? value) => value.HasValue ? ToString(value.Value) : "";

    public static string ToString(bool? value) => value.HasValue ? ToString(value.Value) : "";

    public static string ToString(char? value) => value.HasValue ? ToString(value.Value) : "";

    /// <summary>The full name of the type.</summary>
    public static string ToString(Type value) => value.FullName ?? value.Name;

    /// <summary>Text form of a loosely typed value: a formattable value in its default format, without culture.</summary>
    public static string ToString(object? value) => value switch
    {
        null => "",
        string s => s,
        char c => c.ToString(),
        Type t => ToString(t),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
