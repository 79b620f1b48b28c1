using System.Net;
using ContentBuild;
using StandIns.Resources;
using StbImageSharp;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// A copy of the repository's content under a content watcher, published by a resource stand-in on a free port:
/// every edit saved under <see cref="Content"/> is built and published as the next version while a client runs.
/// </summary>
internal sealed class LiveContent : IAsyncDisposable
{
    private readonly CancellationTokenSource mStop = new();
    private readonly ResourceServer mServer;
    private readonly Task mWatcher;
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> mProgress = new();

    /// <param name="ports">the other stand-ins' ports, filled into the published files and settings</param>
    public LiveContent(ITestOutputHelper output, IReadOnlyDictionary<string, int>? ports = null)
    {
        CopyFolder(Path.Combine(Repository.Root(), "content"), Content);
        var publish = Path.Combine(Out, "publish");
        Directory.CreateDirectory(publish);
        mServer = new ResourceServer(publish, IPAddress.Loopback, 0).Start();
        var all = new Dictionary<string, int>(ports ?? new Dictionary<string, int>()) { ["resources"] = mServer.Port };
        var options = new BuildOptions
        {
            ContentFolder = Content,
            OutputFolder = Out,
            SettingsFile = Path.Combine(Repository.Root(), "settings", "deployment.json"),
            Package = "main",
            StandInPorts = all,
            Progress = line =>
            {
                lock (mStop) output.WriteLine("content: " + line);
                mProgress.Enqueue(line);
            },
        };
        new ContentBuilder(options with { Progress = _ => { } }).Build();
        var watcher = new ContentWatcher(options);
        mWatcher = Task.Run(() => watcher.Run(mStop.Token));
    }

    public string Folder { get; } = Directory.CreateTempSubdirectory("client-live-").FullName;

    /// <summary>The content the watcher builds from; edit it to publish a new version.</summary>
    public string Content => Path.Combine(Folder, "source");

    /// <summary>The build's output: the client's "app" folder, the filled "deployment.json", the published tree.</summary>
    public string Out => Path.Combine(Folder, "content");

    public string Data => Path.Combine(Folder, "data");

    /// <summary>Replaces <paramref name="from"/> by <paramref name="to"/> in a content file, failing when it is not there.</summary>
    public void Edit(string relative, string from, string to)
    {
        var path = Path.Combine(Content, relative);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    /// <summary>Waits until the watcher has said <paramref name="text"/> <paramref name="times"/> times.</summary>
    public void WaitForWatcher(string text, TimeSpan limit, int times = 1)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (mProgress.Count(l => l.Contains(text, StringComparison.Ordinal)) < times)
        {
            Assert.True(clock.Elapsed < limit, $"the watcher did not say '{text}' ×{times} within {limit}");
            Thread.Sleep(50);
        }
    }

    public async ValueTask DisposeAsync()
    {
        mStop.Cancel();
        await mWatcher;
        await mServer.DisposeAsync();
        Directory.Delete(Folder, true);
    }

    /// <summary>Share of the pixels in a rectangle of a window shot that pass <paramref name="test"/>.</summary>
    public static double Share(ImageResult image, Func<(byte R, byte G, byte B), bool> test, int x0, int x1, int y0, int y1)
    {
        var hits = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var o = (y * image.Width + x) * 3;
                if (test((image.Data[o], image.Data[o + 1], image.Data[o + 2]))) hits++;
            }
        }
        return (double)hits / ((x1 - x0) * (y1 - y0));
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
