namespace Shell.Core;

/// <summary>
/// Fits the fixed 750-unit layout height to a screen: the width follows the aspect ratio.
/// Arithmetic is single precision where a phone build computes it so, and the rounding is to the even neighbour.
/// </summary>
public static class ScreenMeasure
{
    /// <summary>1334 / 750 as a float.</summary>
    public const float DesignAspect = 1.7786666f;

    /// <summary>The pixel size the screen was last measured at.</summary>
    public static (int Width, int Height) Measured { get; private set; }

    public static void Apply(int width, int height)
    {
        Measured = (width, height);
        Config.Aspect = (float)width / height;
        Config.GameScale = Config.Aspect / DesignAspect;
        Config.RealWidth = RealWidthFor(width, height);
    }

    public static float RealWidthFor(int width, int height)
    {
        var exact = width * 750f / height;
        return (float)Math.Round((double)exact, MidpointRounding.ToEven);
    }
}
