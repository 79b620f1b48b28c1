/*
 * Widens a primitive number into a long, ulong, double or decimal slot and tags which slot holds
 * it. The Of overloads take statically typed values, with narrower types cast to the widest type
 * of their kind; TryOf unpacks a boxed value and passes it to the matching overload. Readers must
 * check Kind first, because the other slots hold zero whatever the number is.
 */
namespace Shell.Util;

/// <summary>A primitive number reduced to one of four kinds, so one set of conversion rules serves every source type.</summary>
internal readonly struct NumberValue
{
    public enum NumberKind { Signed, Unsigned, Floating, Decimal }

    private NumberValue(NumberKind kind, long signed, ulong unsigned, double floating, decimal dec)
    {
        Kind = kind;
        Signed = signed;
        Unsigned = unsigned;
        Floating = floating;
        Decimal = dec;
    }

    public NumberKind Kind { get; }
    public long Signed { get; }
    public ulong Unsigned { get; }
    public double Floating { get; }
    public decimal Decimal { get; }

    /// <summary>
    /// Tests only the slot Kind selects. A floating NaN counts as non-zero, since NaN != 0 is true,
    /// while -0.0 counts as zero.
    /// </summary>
    public bool IsNonZero => Kind switch
    {
        NumberKind.Signed => Signed != 0,
        NumberKind.Unsigned => Unsigned != 0,
        NumberKind.Floating => Floating != 0,
        _ => Decimal != 0,
    };

    public static NumberValue Of(long value) => new(NumberKind.Signed, value, 0, 0, 0);
    public static NumberValue Of(ulong value) => new(NumberKind.Unsigned, 0, value, 0, 0);
    public static NumberValue Of(double value) => new(NumberKind.Floating, 0, 0, value, 0);
    public static NumberValue Of(decimal value) => new(NumberKind.Decimal, 0, 0, 0, value);
    public static NumberValue Of(sbyte value) => Of((long)value);
    public static NumberValue Of(short value) => Of((long)value);
    public static NumberValue Of(int value) => Of((long)value);
    public static NumberValue Of(byte value) => Of((ulong)value);
    public static NumberValue Of(ushort value) => Of((ulong)value);
    public static NumberValue Of(uint value) => Of((ulong)value);
    /// <summary>
    /// Widening is exact but exposes the float's rounding: 0.1f is held as about 0.100000001490116,
    /// not as 0.1.
    /// </summary>
    public static NumberValue Of(float value) => Of((double)value);

    /// <summary>A character counts as its unsigned 16-bit code.</summary>
    public static NumberValue Of(char value) => Of((ulong)value);

    /// <summary>The number inside a boxed integer, float or decimal; booleans and characters are not numbers here.</summary>
    public static bool TryOf(object value, out NumberValue number)
    {
        // Each case matches the exact boxed type, so a boxed byte 200 becomes Unsigned 200 and a
        // boxed int 200 becomes Signed 200.
        switch (value)
        {
            case sbyte v: number = Of(v); return true;
            case byte v: number = Of(v); return true;
            case short v: number = Of(v); return true;
            case ushort v: number = Of(v); return true;
            case int v: number = Of(v); return true;
            case uint v: number = Of(v); return true;
            case long v: number = Of(v); return true;
            case ulong v: number = Of(v); return true;
            case float v: number = Of(v); return true;
            case double v: number = Of(v); return true;
            case decimal v: number = Of(v); return true;
            // Null also lands here. The default value reads as Signed 0, so only the false result
            // tells it from a real zero.
            default: number = default; return false;
        }
    }
}
