namespace Widgets;

/// <summary>The shape of a tween's progress over its duration.</summary>
public enum TweenCurve
{
    Linear, EaseIn, EaseOut, EaseInOut, BounceIn, BounceOut,
}

public enum TweenStyle
{
    /// <summary>Plays once and stops.</summary>
    Once,
    /// <summary>Starts over each time it ends.</summary>
    Loop,
    /// <summary>Plays forward, then back, endlessly.</summary>
    PingPong,
}

public static class TweenCurves
{
    /// <summary>The eased value of linear progress <paramref name="t"/> (0..1); every curve maps 0 to 0 and 1 to 1.</summary>
    public static float Evaluate(TweenCurve curve, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return curve switch
        {
            TweenCurve.EaseIn => 1f - MathF.Cos(t * MathF.PI * 0.5f),
            TweenCurve.EaseOut => MathF.Sin(t * MathF.PI * 0.5f),
            TweenCurve.EaseInOut => (1f - MathF.Cos(t * MathF.PI)) * 0.5f,
            TweenCurve.BounceIn => 1f - BounceOut(1f - t),
            TweenCurve.BounceOut => BounceOut(t),
            _ => t,
        };
    }

    /// <summary>Falls onto the end value and bounces three times, smaller each time.</summary>
    private static float BounceOut(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
