namespace Widgets;

/// <summary>Vertical measures of a font at one pixel size, all positive pixels.</summary>
public readonly record struct FontMetrics(float Ascent, float Descent)
{
    public float LineHeight => Ascent + Descent;
}
