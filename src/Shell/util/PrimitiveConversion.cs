using System.Numerics;

namespace Shell.Util;

/// <summary>
/// The one rule for conversions between primitive numbers: only the target's upper bound is checked, anything not
/// above it keeps its low bits; floating values are truncated toward zero into an intermediate integer first.
/// </summary>
internal static class PrimitiveConversion
{
    /// <summary>
    /// Converts to an integer target: above the target's maximum is an overflow error; otherwise the low bits are
    /// kept (-1 to byte gives 255). Floating values go through <typeparamref name="TMid"/>, truncated and saturated
    /// (not-a-number gives 0); decimals use their own checked conversion, which fails in both directions.
    /// </summary>
    public static TTo ToInteger<TTo, TMid>(in NumberValue n)
        where TTo : IBinaryInteger<TTo>, IMinMaxValue<TTo>
        where TMid : IBinaryInteger<TMid>
    {
        var max = ulong.CreateTruncating(TTo.MaxValue);
        switch (n.Kind)
        {
            case NumberValue.NumberKind.Signed:
                if (n.Signed > 0 && (ulong)n.Signed > max) throw new OverflowException();
                return TTo.CreateTruncating(n.Signed);
            case NumberValue.NumberKind.Unsigned:
                if (n.Unsigned > max) throw new OverflowException();
                return TTo.CreateTruncating(n.Unsigned);
            case NumberValue.NumberKind.Floating:
                if (n.Floating > max) throw new OverflowException();
                return TTo.CreateTruncating(TMid.CreateSaturating(n.Floating));
            default:
                return TTo.CreateChecked(decimal.Truncate(n.Decimal));
        }
    }

    /// <summary>Integers widen; a double above the single maximum is an overflow error.</summary>
    public static float ToSingle(in NumberValue n) => n.Kind switch
    {
        NumberValue.NumberKind.Signed => n.Signed,
        NumberValue.NumberKind.Unsigned => n.Unsigned,
        NumberValue.NumberKind.Floating => n.Floating > float.MaxValue ? throw new OverflowException() : (float)n.Floating,
        _ => (float)n.Decimal,
    };

    public static double ToDouble(in NumberValue n) => n.Kind switch
    {
        NumberValue.NumberKind.Signed => n.Signed,
        NumberValue.NumberKind.Unsigned => n.Unsigned,
        NumberValue.NumberKind.Floating => n.Floating,
        _ => (double)n.Decimal,
    };
}
