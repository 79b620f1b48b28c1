using ContentBuild;

namespace Desktop.Tests;

/// <summary>The repository's content, built for a window test.</summary>
internal static class ResourceTree
{
    /// <summary>Builds the content under <paramref name="folder"/> and puts the resource tree where the client reads it (its data folder, returned).</summary>
    public static string BuildInto(string folder)
    {
        var root = Repository.Root();
        var result = new ContentBuilder(new BuildOptions
        {
            ContentFolder = Path.Combine(root, "content"),
            OutputFolder = Path.Combine(folder, "out"),
            SettingsFile = Path.Combine(root, "settings", "deployment.json"),
            Progress = _ => { },
        }).Build();
        var data = Path.Combine(folder, "data");
        foreach (var file in Directory.EnumerateFiles(result.TreeFolder, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(data, Path.GetRelativePath(result.TreeFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return data;
    }
}
