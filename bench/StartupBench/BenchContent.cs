namespace StartupBench;

/// <summary>The repository's content with extra bundles outside the main set, so a fresh start has them to download.</summary>
internal static class BenchContent
{
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("The repository root (Game.slnx) is not above the bench folder.");
    }

    public static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary><paramref name="count"/> bundles of one 2 KiB text each under bundles/bench/.</summary>
    public static void AddBundles(string content, int count)
    {
        var filler = new string('x', 2048);
        for (var i = 0; i < count; i++)
        {
            var folder = Path.Combine(content, "bundles", "bench", $"b{i:D4}.vessk3d", "Bench");
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, $"text{i:D4}.txt"), i + filler);
        }
    }

    /// <summary>Files of the published full list that the first-run package lacks: what a fresh start downloads.</summary>
    public static int Unpackaged(string output, int resVersion)
    {
        var packaged = Shell.Resources.FileList.Parse(File.ReadAllText(Path.Combine(output, "tree", "files.txt"))).Select(e => e.StoredName).ToHashSet();
        var full = Shell.Resources.FileList.Parse(File.ReadAllText(Path.Combine(output, "publish", "res", "android", $"files{resVersion}.txt")));
        return full.Count(e => !packaged.Contains(e.StoredName));
    }
}
