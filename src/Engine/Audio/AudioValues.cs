namespace Engine.Audio;

/// <summary>The ranges every channel keeps its settings in, whatever a caller passes.</summary>
public static class AudioValues
{
    public const float MinPitch = 0.05f;
    public const float MaxPitch = 4f;

    /// <summary>0..1; not-a-number is silence.</summary>
    public static float Volume(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    /// <summary><see cref="MinPitch"/>..<see cref="MaxPitch"/>; not-a-number is the recorded speed.</summary>
    public static float Pitch(float value) => float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);
}
