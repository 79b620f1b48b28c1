namespace Widgets;

/// <summary>
/// Pictures in a folder: a texture is "NAME.png" (or .jpg); an atlas is a sub-folder "NAME" of PNG files packed at
/// load time, with optional slice borders in "NAME/borders.txt" as lines "sprite left right top bottom".
/// Loaded items are kept; a file that cannot be decoded is reported through the log and counts as missing.
/// </summary>
public sealed class FolderImageSource(string folder, Action<string>? log = null) : IImageSource
{
    private readonly Dictionary<string, Atlas?> mAtlases = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UiTexture?> mTextures = new(StringComparer.Ordinal);

    public Atlas? LoadAtlas(string name)
    {
        if (mAtlases.TryGetValue(name, out var cached)) return cached;
        Atlas? atlas = null;
        var dir = SafeCombine(name);
        if (dir is not null && Directory.Exists(dir))
        {
            // a broken picture or border file must not take the UI down: report it and treat the atlas as missing
            try { atlas = BuildAtlas(name, dir); }
            catch (Exception e)
            {
                log?.Invoke($"Atlas '{name}' could not be built: {e.Message}");
            }
        }
        mAtlases[name] = atlas;
        return atlas;
    }

    public UiTexture? LoadTexture(string name)
    {
        if (mTextures.TryGetValue(name, out var cached)) return cached;
        UiTexture? texture = null;
        foreach (var ext in new[] { ".png", ".jpg" })
        {
            var path = SafeCombine(name + ext);
            if (path is null || !File.Exists(path)) continue;
            try { texture = UiTexture.FromFile(path); }
            catch (Exception e)
            {
                log?.Invoke($"Texture '{path}' could not be decoded: {e.Message}");
            }
            break;
        }
        mTextures[name] = texture;
        return texture;
    }

    /// <summary>Keeps names inside the folder: "../x" or an absolute name gives none.</summary>
    private string? SafeCombine(string name)
    {
        var root = Path.GetFullPath(folder) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, name));
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    private static Atlas BuildAtlas(string name, string dir)
    {
        var borders = new Dictionary<string, int[]>(StringComparer.Ordinal);
        var borderFile = Path.Combine(dir, "borders.txt");
        if (File.Exists(borderFile))
        {
            foreach (var line in File.ReadAllLines(borderFile))
            {
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 5) borders[parts[0]] = parts[1..].Select(int.Parse).ToArray();
            }
        }
        var builder = new AtlasBuilder();
        foreach (var file in Directory.GetFiles(dir, "*.png").Order(StringComparer.Ordinal))
        {
            var tex = UiTexture.FromFile(file);
            var b = borders.GetValueOrDefault(tex.Name) ?? [0, 0, 0, 0];
            builder.Add(tex.Name, tex.Width, tex.Height, tex.Pixels, b[0], b[1], b[2], b[3]);
        }
        return builder.Build(name);
    }
}
