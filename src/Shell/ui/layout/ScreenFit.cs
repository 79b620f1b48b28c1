using System.Numerics;
using Engine.Scene;
using Shell.Core;

namespace Shell.Ui;

/// <summary>The numbers the screen adjustors and anchors fit screens with.</summary>
internal static class ScreenFit
{
    /// <summary>1334 ÷ 750 as a single-precision value.</summary>
    public const float DesignAspect = ScreenMeasure.DesignAspect;

    /// <summary>750 ÷ 1334.</summary>
    public const float DesignAspectInverse = 0.5622189f;

    /// <summary>Screens wider than 16:9 are the ones that need covering.</summary>
    public const float WideThreshold = 1.777778f;

    /// <summary>Added to every cover factor so that no seam of background shows at the edges.</summary>
    public const float CoverMargin = 0.005f;

    /// <summary>Screen width ÷ height in pixels.</summary>
    public static float WidthOverHeight(World world) => (float)world.Screen.Width / world.Screen.Height;

    /// <summary>Screen height ÷ width in pixels.</summary>
    public static float HeightOverWidth(World world) => (float)world.Screen.Height / world.Screen.Width;

    /// <summary>Multiplies the current local scale by <paramref name="factor"/> on all three axes.</summary>
    public static void Scale(Transform t, float factor) => t.LocalScale *= factor;

    /// <summary>The measured screen in layout units, centred on the origin.</summary>
    public static (Vector2 Min, Vector2 Max) CenteredScreen() =>
        (new Vector2(-Config.RealWidth / 2f, -Config.RealHeight / 2f), new Vector2(Config.RealWidth / 2f, Config.RealHeight / 2f));
}
