using ContentBuild;
using Engine.Assets;
using Shell.Resources;
using Shell.Tests.Resources;

namespace Shell.Tests.Animation;

/// <summary>The hero skeleton of the repository's content, converted by the content build's converter.</summary>
internal static class HeroContent
{
    public const string Id = "10001";

    public static string Folder => Path.Combine(ContentFixture.RepoRoot(), "content", "bundles", "spine", "hero.vessk3d");

    private static readonly Lazy<List<SourceAsset>> mAssets = new(() =>
    {
        var problems = new List<string>();
        var assets = new SourceConverter(AssetManager.ComponentTypes, problems).Convert(Folder);
        if (problems.Count > 0) throw new InvalidDataException(string.Join("\n", problems));
        return assets;
    });

    /// <summary>Writes the hero into the packaged resources of the application folder <paramref name="appFolder"/>.</summary>
    public static void WritePackaged(string appFolder)
    {
        var writer = new BundleWriter();
        foreach (var a in mAssets.Value) writer.Add(a.Kind, a.EntryPath, a.Payload);
        var path = Path.Combine(appFolder, PackagedResources.RelativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        writer.WriteFile(path);
    }
}
