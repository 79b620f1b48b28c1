namespace Engine.Timing;

/// <summary>Frame clock: scaled and unscaled deltas, totals, frame count and the fixed step.</summary>
public sealed class GameTime
{
    /// <summary>Longest frame the game logic is told about; a stall beyond this is not caught up.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    internal const int MaxFixedStepsPerFrame = 8;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Scaled seconds since the world started.</summary>
    public float Time { get; private set; }
    /// <summary>Unscaled seconds since the world started.</summary>
    public float RealTime { get; private set; }
    public int FrameCount { get; private set; }

    internal void Advance(float unscaledDelta)
    {
        var clamped = Math.Clamp(unscaledDelta, 0f, MaxDeltaTime);
        UnscaledDeltaTime = clamped;
        DeltaTime = clamped * TimeScale;
        Time += DeltaTime;
        RealTime += clamped;
        FrameCount++;
    }
}
