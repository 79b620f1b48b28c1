namespace Shell.Resources;

/// <summary>
/// Sizes of the language popup's drop-down list for a number of offered languages: rows of 30 units plus a
/// 5-unit margin, capped at 196 units, with a slider whose thumb shows the visible share once the rows overflow.
/// </summary>
public readonly record struct LanguageListLayout(int ContentHeight, int Height, bool ShowSlider, int ThumbHeight, int ForegroundHeight)
{
    public const int RowHeight = 30;
    public const int Margin = 5;
    public const int MaxHeight = 196;
    public const int ThumbTrack = 153;
    public const int ForegroundTrack = 192;

    /// <summary>Centre of the scroll view's clip region, which hangs below the list's top edge.</summary>
    public float ClipCentreY => -Height / 2f;

    public static LanguageListLayout For(int languageCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(languageCount);
        var content = languageCount * RowHeight + Margin;
        var height = content < MaxHeight ? content : MaxHeight;
        // floor((h + 5) / h0 * 153), in integers so no rounding creeps in
        var thumb = (height + Margin) * ThumbTrack / content;
        return new LanguageListLayout(content, height, content > MaxHeight, thumb, ForegroundTrack - thumb);
    }
}
