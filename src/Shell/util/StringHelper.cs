using System.Globalization;

namespace Shell.Util;

/// <summary>Compact number text: plain below 10000, then in units of 万 (10^4) and 亿 (10^8).</summary>
public sealed class StringHelper
{
    /// <summary>One decimal for 32-bit input: 12345 gives 1.2万.</summary>
    public static string FormatNumber(int value) => Format(value, "0.0");

    /// <summary>Two decimals for 64-bit input: 12345 gives 1.23万.</summary>
    public static string FormatNumber(long value) => Format(value, "0.00");

    private static string Format(long value, string pattern)
    {
        if (value < 10000) return value.ToString(CultureInfo.InvariantCulture);
        if (value < 100000000) return (value / 10000f).ToString(pattern, CultureInfo.InvariantCulture) + "万";
        return (value / 10000f / 10000f).ToString(pattern, CultureInfo.InvariantCulture) + "亿";
    }
}
