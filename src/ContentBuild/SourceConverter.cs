using System.Text;
using System.Text.Json;
using Engine.Assets;
using Engine.Assets.Templates;
using SkiaSharp;

namespace ContentBuild;

/// <summary>
/// Turns the files of a source folder into bundle assets, by extension. Files and folders whose names start with
/// "_" are inputs of other files (atlas sprites, dependency lists), not assets. Problems are gathered, not thrown
/// one at a time.
/// </summary>
internal sealed class SourceConverter(IComponentResolver components, List<string> problems)
{
    private const string ScriptExtension = ".lua";

    /// <summary>The files of <paramref name="folder"/> that become assets, in a stable order.</summary>
    public static IEnumerable<string> AssetFiles(string folder) =>
        InputFiles(folder).Where(f => !Path.GetRelativePath(folder, f).Split(Path.DirectorySeparatorChar).Any(p => p.StartsWith('_')));

    /// <summary>Every file the assets of <paramref name="folder"/> are made from (sprite parts included), for the build cache.</summary>
    public static IEnumerable<string> InputFiles(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => !IsEditorLeftover(f))
            .OrderBy(f => f, StringComparer.Ordinal);

    /// <summary>An editor's backup, swap or lock file ("x.lua~", ".x.lua.swp", ".#x.lua"): never content.</summary>
    public static bool IsEditorLeftover(string path)
    {
        var name = Path.GetFileName(path);
        return name.StartsWith('.') || name.EndsWith('~');
    }

    public List<SourceAsset> Convert(string folder)
    {
        var assets = new List<SourceAsset>();
        foreach (var file in AssetFiles(folder))
        {
            var relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
            try
            {
                if (ConvertFile(file, relative) is { } asset) assets.Add(asset);
            }
            catch (ContentException e)
            {
                problems.AddRange(e.Problems);
            }
            catch (Exception e) when (e is IOException or JsonException or InvalidDataException or ArgumentException)
            {
                problems.Add($"{file}: {e.Message}");
            }
        }
        return assets;
    }

    private SourceAsset? ConvertFile(string file, string relative)
    {
        var ext = Path.GetExtension(file).ToLowerInvariant();
        switch (ext)
        {
            case ".prefab":
                var text = File.ReadAllText(file);
                try
                {
                    var errors = SceneTemplate.Parse(Path.GetFileNameWithoutExtension(file), text, file).Validate(components);
                    problems.AddRange(errors.Select(e => e.ToString()));
                }
                catch (TemplateException e)
                {
                    problems.AddRange(e.Errors.Select(x => x.ToString()));
                }
                return Same(AssetKind.Template, relative, Encoding.UTF8.GetBytes(text));
            case ".svg":
            {
                var (path, format) = RenderedName(relative);
                if (format != SKEncodedImageFormat.Png) throw new ContentException([$"{file}: bundle textures are PNG; JPEG pictures belong in the streaming assets"]);
                return Same(AssetKind.Texture, path, Pictures.Render(file, format));
            }
            case ".png":
                var png = File.ReadAllBytes(file);
                if (!Texture2D.TryReadPngSize(png, out _, out _)) throw new ContentException([$"{file}: not a PNG picture"]);
                return Same(AssetKind.Texture, relative, png);
            case ".atlas": return Same(AssetKind.SpriteAtlas, relative, Atlas(file));
            case ScriptExtension:
                var code = File.ReadAllBytes(file);
                if (LuaSyntax.Check(code, relative) is { } error) problems.Add($"{file}: {error}");
                return new SourceAsset(AssetKind.Text, relative, relative + ".bytes", code);
            case ".txt" or ".xml" or ".json" or ".bytes" or ".csv": return Same(AssetKind.Text, relative, File.ReadAllBytes(file));
            case ".mp3" or ".wav" or ".ogg": return Same(AssetKind.AudioClip, relative, File.ReadAllBytes(file));
            case ".anim": return Same(AssetKind.AnimationClip, relative, Json(file));
            case ".asset": return Same(AssetKind.SkeletonData, relative, Json(file));
            case ".mat": return Same(AssetKind.Material, relative, Json(file));
            default:
                problems.Add($"{file}: no asset kind is made from '{ext}' files (prefix the name with '_' if it is an input of another file)");
                return null;
        }
    }

    /// <summary>What an SVG source renders to: "bg.svg" and "bg.png.svg" give bg.png, "x.jpg.svg" a JPEG x.jpg.</summary>
    public static (string Path, SKEncodedImageFormat Format) RenderedName(string svgPath)
    {
        var inner = svgPath[..^".svg".Length];
        if (inner.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase)) return (inner, SKEncodedImageFormat.Jpeg);
        return (inner.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? inner : inner + ".png", SKEncodedImageFormat.Png);
    }

    private static SourceAsset Same(AssetKind kind, string path, byte[] payload) => new(kind, path, path, payload);

    private static byte[] Json(string file)
    {
        var bytes = File.ReadAllBytes(file);
        using (JsonDocument.Parse(bytes)) { }
        return bytes;
    }

    /// <summary>An atlas source: JSON {"padding": 2, "sprites": {"name": "_parts/name.svg", ...}} with paths relative to the atlas file.</summary>
    private static byte[] Atlas(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        var folder = Path.GetDirectoryName(file)!;
        var padding = doc.RootElement.TryGetProperty("padding", out var p) ? p.GetInt32() : 2;
        var parts = new List<(string, byte[])>();
        foreach (var sprite in doc.RootElement.GetProperty("sprites").EnumerateObject())
        {
            var source = Path.Combine(folder, sprite.Value.GetString() ?? "");
            if (!File.Exists(source)) throw new ContentException([$"{file}: sprite '{sprite.Name}' names the missing file {source}"]);
            parts.Add((sprite.Name, Pictures.Render(source, SKEncodedImageFormat.Png)));
        }
        if (parts.Count == 0) throw new ContentException([$"{file}: the atlas has no sprites"]);
        var (png, placed) = Pictures.Pack(parts, padding);
        return SpriteAtlas.Encode(placed, png);
    }

    /// <summary>
    /// The bundle-record keys of an asset: its path and its bare file name; a script also under both without ".lua",
    /// the name the script loader asks for.
    /// </summary>
    public static IEnumerable<string> RecordKeys(SourceAsset asset)
    {
        string[] keys = [asset.AssetPath, Path.GetFileName(asset.AssetPath)];
        if (!asset.AssetPath.EndsWith(ScriptExtension, StringComparison.Ordinal)) return keys;
        return [.. keys, .. keys.Select(k => k[..^ScriptExtension.Length])];
    }
}
