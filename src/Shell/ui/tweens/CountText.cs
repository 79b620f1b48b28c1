using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Shell.Util;

namespace Shell.Ui;

/// <summary>How the number tweens read a count from a label's text and write one back. Main thread only.</summary>
internal static class CountText
{
    /// <summary>Runs of characters other than the ASCII digits 0-9.</summary>
    private static readonly Regex mNonDigits = new(@"\D+", RegexOptions.ECMAScript | RegexOptions.CultureInvariant);

    private static string? mBadFormat;

    /// <summary>The text as a count when it is nothing but digits; 0 for any other text. A count out of range throws <see cref="OverflowException"/>.</summary>
    public static T ReadPlain<T>(string? text) where T : struct, INumber<T> =>
        string.IsNullOrEmpty(text) || mNonDigits.IsMatch(text) ? T.Zero : Parse<T>(text);

    /// <summary>The digits of the text read as one count (1,234 → 1234, Lv.12 → 12, -5 → 5); 0 without digits. Out of range throws <see cref="OverflowException"/>.</summary>
    public static T ReadDigits<T>(string? text) where T : struct, INumber<T>
    {
        var digits = mNonDigits.Replace(text ?? "", "");
        return digits.Length == 0 ? T.Zero : Parse<T>(digits);
    }

    /// <summary>
    /// <paramref name="num"/> in plain decimal digits when <paramref name="format"/> is empty, otherwise formatted with
    /// it (invariant culture, so "N0" groups thousands with ","). A pattern that cannot format gives the plain digits.
    /// </summary>
    public static string Format<T>(T num, string? format) where T : struct, IFormattable
    {
        if (string.IsNullOrEmpty(format)) return num.ToString(null, CultureInfo.InvariantCulture);
        try
        {
            return num.ToString(format, CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            // a tween writes every frame: say it once per bad pattern
            if (mBadFormat != format) Logger.Log("number format '" + format + "' cannot format " + num);
            mBadFormat = format;
            return num.ToString(null, CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The fixed text before the number when <paramref name="isFore"/>, after it otherwise.</summary>
    public static string Combine(string number, string? text, bool isFore) => isFore ? text + number : number + text;

    private static T Parse<T>(string digits) where T : struct, INumber<T> =>
        T.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
}
