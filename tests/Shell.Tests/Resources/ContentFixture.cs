using ContentBuild;

namespace Shell.Tests.Resources;

/// <summary>The repository's content sources, copied to a temporary folder so a test may change them, and builds of them.</summary>
internal sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        Root = Directory.CreateTempSubdirectory("content-").FullName;
        CopyTree(Path.Combine(RepoRoot(), "content"), Content);
    }

    public string Root { get; }
    public string Content => Path.Combine(Root, "content");
    public string Output => Path.Combine(Root, "out");
    public List<string> Progress { get; } = new();

    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("The repository root (Game.slnx) is not above the test folder.");
    }

    // the packaged configuration points at ports nothing listens on, so a stand-in started by hand (run.sh)
    // cannot answer a test's update flow
    private readonly Dictionary<string, int> mClosedPorts = new[] { "resources", "channels", "account", "game" }
        .ToDictionary(name => name, _ => FreePort());

    private static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <param name="resourcesPort">where the packaged configuration finds the resource server; none: a closed port.</param>
    public BuildResult Build(int resVersion, int? resourcesPort = null)
    {
        Progress.Clear();
        return new ContentBuilder(new BuildOptions
        {
            ContentFolder = Content,
            OutputFolder = Output,
            SettingsFile = Path.Combine(RepoRoot(), "settings", "deployment.json"),
            ResVersion = resVersion,
            Progress = Progress.Add,
            StandInPorts = resourcesPort is { } port ? new Dictionary<string, int>(mClosedPorts) { ["resources"] = port } : mClosedPorts,
        }).Build();
    }

    public static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
