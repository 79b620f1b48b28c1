namespace Shell.Ui;

/// <summary>The timing the value tweens share: a constant rate from the start value, ending once the time is up.</summary>
internal static class TweenClock
{
    /// <summary>
    /// Advances by <paramref name="seconds"/>; true when the tween is over (at once for a duration of 0, otherwise
    /// once <paramref name="currentTime"/> reaches <paramref name="delayTime"/>, which resets it to 0). While running,
    /// <paramref name="currentValue"/> moves by <paramref name="seconds"/> × <paramref name="deltaValue"/> ÷ <paramref name="delayTime"/>.
    /// </summary>
    public static bool Advance(ref float currentTime, ref float currentValue, float delayTime, float deltaValue, float seconds)
    {
        if (delayTime == 0f) return true;
        currentTime += seconds;
        if (currentTime < delayTime)
        {
            currentValue += seconds * deltaValue / delayTime;
            return false;
        }
        currentTime = 0f;
        return true;
    }
}
