namespace Widgets;

/// <summary>
/// The fonts of one UI. The default font is a fallback chain: a face with Latin and CJK together first, then
/// DejaVu for symbols it lacks, then the CJK-only Droid fallback.
/// </summary>
public sealed class FontLibrary(Action<string> log)
{
    /// <summary>The chain's faces: the file name a packaged client ships in "fonts/" and the system's copy.</summary>
    private static readonly (string Shipped, string System)[] mFaces =
    [
        ("wqy-microhei.ttc#0", "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc#0"),
        ("DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"),
        ("DroidSansFallbackFull.ttf", "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf"),
    ];

    public static readonly string[] DefaultChain = ChainFor(AppContext.BaseDirectory);

    /// <summary>
    /// Each face from "fonts/" beside the program when it is there (a packaged client carries its fonts, since a
    /// player's system may have no CJK face), else from the system's font folders.
    /// </summary>
    public static string[] ChainFor(string programFolder) =>
        mFaces.Select(face =>
        {
            var shipped = Path.Combine(programFolder, "fonts", face.Shipped);
            var hash = shipped.LastIndexOf('#');
            return File.Exists(hash < 0 ? shipped : shipped[..hash]) ? shipped : face.System;
        }).ToArray();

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
