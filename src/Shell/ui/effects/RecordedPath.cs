using Shell.Resources;

namespace Shell.Ui;

/// <summary>
/// The game names some assets by an extension their sources need not carry: clips by ".mp3", atlases by ".prefab".
/// The bundle record knows each asset by its source's own file name, so a path the record does not know is tried
/// with the other extensions that kind of source may have.
/// </summary>
internal static class RecordedPath
{
    /// <summary>Extensions an audio clip source may have besides the ".mp3" the audio paths end in.</summary>
    public static readonly string[] ClipExtensions = [".wav", ".ogg"];

    /// <summary>The extension of a sprite atlas source, for paths that name atlases as templates.</summary>
    public static readonly string[] AtlasExtensions = [".atlas"];

    /// <summary><paramref name="path"/> when the record knows it, else the first variant with one of <paramref name="extensions"/> it knows, else <paramref name="path"/>.</summary>
    public static string Of(string path, string[] extensions)
    {
        var assets = AssetManager.Instace;
        if (assets.GetAssetBundleName(path) is not null) return path;
        var stem = Path.ChangeExtension(path, null);
        foreach (var extension in extensions)
        {
            var variant = stem + extension;
            if (assets.GetAssetBundleName(variant) is not null) return variant;
        }
        return path;
    }
}
