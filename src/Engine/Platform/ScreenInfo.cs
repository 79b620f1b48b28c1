namespace Engine.Platform;

/// <summary>Size of the drawing surface in pixels and the sleep time-out asked of the device.</summary>
public sealed class ScreenInfo
{
    /// <summary>Sleep time-out meaning "never dim or sleep".</summary>
    public const int NeverSleep = -1;

    public int Width { get; private set; } = 1334;
    public int Height { get; private set; } = 750;
    public int SleepTimeout { get; set; } = 0;

    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Screen size must be positive.");
        Width = width;
        Height = height;
    }
}
