using System.Globalization;

namespace Shell.Util;

public static partial class TypeHelper
{
    /// <summary>The standard parse; none gives 0.</summary>
    public static double ToDouble(string? value) => value is null ? 0d : double.Parse(value, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    public static double ToDouble(sbyte value) => PrimitiveConversion.ToDouble(NumberValue.Of(value));

    public static double ToDouble(byte value) => PrimitiveConversion.ToDouble(NumberValue.Of(value));

    public static double ToDouble(short value) => PrimitiveConversion.ToDouble(NumberValue.Of(value));

    public static double ToDouble(ushort value) => PrimitiveConversion.ToDouble(NumberValue.Of(value));

    public static double ToDouble(int value) => PrimitiveConversion.ToDouble(NumberValue.Of(value));

    public static double ToDouble(uint value) => PrimitiveConversion.ToDouble(NumberValue.Of(value));

    /// <summary>
    /// Whole numbers beyond 2^53 can lose their last digits: 9007199254740993 gives
    /// 9007199254740992. Don't use this for large ids that must compare exactly.
    /// </summary>
    public static double ToDouble(long value) => PrimitiveConversion.ToDouble(NumberValue.Of(value));

    public static double ToDouble(ulong value) => PrimitiveConversion.ToDouble(NumberValue.Of(value));

    /// <summary>
    /// Widening keeps the single's exact binary value, so 0.1f gives about 0.100000001490116 and
    /// does not equal the double 0.1.
    /// </summary>
    public static double ToDouble(float value) => PrimitiveConversion.ToDouble(NumberValue.Of(value));

    /// <summary>
    /// The value comes back unchanged, not-a-number and the infinities included.
    /// </summary>
    public static double ToDouble(double value) => PrimitiveConversion.ToDouble(NumberValue.Of(value));

    /// <summary>
    /// Rounds to the nearest double, so digits beyond about 17 are lost, but a decimal's range
    /// always fits.
    /// </summary>
    public static double ToDouble(decimal value) => PrimitiveConversion.ToDouble(NumberValue.Of(value));

    public static double ToDouble(bool value) => value ? 1d : 0d;

    /// <summary>
    /// Gives the character code: '5' becomes 53, while the string "5" becomes 5.
    /// </summary>
    public static double ToDouble(char value) => PrimitiveConversion.ToDouble(NumberValue.Of(value));

    public static double ToDouble(sbyte? value) => value.HasValue ? ToDouble(value.Value) : default;

    public static double ToDouble(byte? value) => value.HasValue ? ToDouble(value.Value) : default;

    public static double ToDouble(short? value) => value.HasValue ? ToDouble(value.Value) : default;

    public static double ToDouble(ushort? value) => value.HasValue ? ToDouble(value.Value) : default;

    public static double ToDouble(int? value) => value.HasValue ? ToDouble(value.Value) : default;

    public static double ToDouble(uint? value) => value.HasValue ? ToDouble(value.Value) : default;

    public static double ToDouble(long? value) => value.HasValue ? ToDouble(value.Value) : default;

    public static double ToDouble(ulong? value) => value.HasValue ? ToDouble(value.Value) : default;

    public static double ToDouble(float? value) => value.HasValue ? ToDouble(value.Value) : default;

    public static double ToDouble(double? value) => value.HasValue ? ToDouble(value.Value) : default;

    public static double ToDouble(decimal? value) => value.HasValue ? ToDouble(value.Value) : default;

    public static double ToDouble(bool? value) => value.HasValue ? ToDouble(value.Value) : default;

    public static double ToDouble(char? value) => value.HasValue ? ToDouble(value.Value) : default;

    /// <summary>Conversion of a loosely typed value; see the class remarks for the rules.</summary>
    public static double ToDouble(object? value) => value switch
    {
        null => 0,
        double v => v,
        string s => ToDouble(s),
        bool b => ToDouble(b),
        char c => ToDouble(c),
        DateTime d => ToDouble(d),
        TimeSpan t => ToDouble(t),
        _ => NumberValue.TryOf(value, out var n) ? PrimitiveConversion.ToDouble(n) : throw new InvalidCastException(),
    };

    /// <summary>Days since the minimum date.</summary>
    public static double ToDouble(DateTime value) => (value - DateTime.MinValue).TotalDays;

    /// <summary>
    /// The unit is days, as for dates: 36 hours give 1.5, and a negative span gives a negative
    /// result. A TimeSpan? has no overload of its own and binds to the object one, where an empty
    /// value gives 0.
    /// </summary>
    public static double ToDouble(TimeSpan value) => value.TotalDays;
}
