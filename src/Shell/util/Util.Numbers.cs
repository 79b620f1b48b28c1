using System.Globalization;

namespace Shell.Util;

public sealed partial class Util
{
    // 2^24 steps keep every draw exactly representable as a float, so both ends can come out
    private const int FloatRandomSteps = 1 << 24;

    /// <summary>The standard conversion to a 32-bit integer (numbers round to even, text is parsed).</summary>
    public static int Int(object o) => Convert.ToInt32(o, CultureInfo.InvariantCulture);

    public static long Long(object o) => Convert.ToInt64(o, CultureInfo.InvariantCulture);

    /// <summary>The standard conversion to a float, rounded to 2 decimals with ties to even.</summary>
    public static float Float(object o) =>
        (float)Math.Round(Convert.ToSingle(o, CultureInfo.InvariantCulture), 2, MidpointRounding.ToEven);

    /// <summary>A uniform integer from <paramref name="min"/> (inclusive) to <paramref name="max"/> (exclusive).</summary>
    public static int Random(int min, int max) => System.Random.Shared.Next(min, max);

    /// <summary>A uniform float from <paramref name="min"/> to <paramref name="max"/>, both inclusive.</summary>
    public static float Random(float min, float max)
    {
        var t = System.Random.Shared.Next(0, FloatRandomSteps + 1) / (float)FloatRandomSteps;
        return t >= 1f ? max : min + (max - min) * t;
    }
}
