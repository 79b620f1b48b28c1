namespace Widgets;

/// <summary>
/// The fonts of one UI. The default font is a fallback chain: a face with Latin and CJK together first, then
/// DejaVu for symbols it lacks, then the CJK-only Droid fallback.
/// </summary>
public sealed class FontLibrary(Action<string> log)
{
    public static readonly string[] DefaultChain =
    [
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc#0",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
    ];

    private DynamicFont? mDefault;
    private bool mTriedDefault;

    /// <summary>The default chain, opened on first use; none (logged once) when no file of it exists.</summary>
    public DynamicFont? Default
    {
        get
        {
            if (mTriedDefault) return mDefault;
            mTriedDefault = true;
            mDefault = DynamicFont.Open(DefaultChain, log);
            if (mDefault is null) log("No font of the default chain could be opened; labels draw nothing.");
            return mDefault;
        }
        set
        {
            mTriedDefault = true;
            mDefault = value;
        }
    }
}
