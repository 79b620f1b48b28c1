using System.Collections.Concurrent;
using System.IO.Compression;
using Engine.Platform;
using Engine.Scene;
using Shell.Core;
using Shell.Net;
using Shell.Resources;
using Shell.Resources.Signing;

namespace Shell.Tests.Resources;

/// <summary>
/// A headless world of an Android device over fresh temporary folders: the persistent data folder and the
/// application folder with its streaming assets. Removed on dispose, with the asset manager's open bundles.
/// </summary>
internal sealed class ResourceWorld : IDisposable
{
    public ResourceWorld(PlatformCode platform = PlatformCode.Android)
    {
        Root = Directory.CreateTempSubdirectory("shell-res-").FullName;
        Facts = new AppFacts
        {
            PersistentDataPath = Path.Combine(Root, "data"),
            DataPath = Path.Combine(Root, "app"),
            StreamingAssetsPath = Path.Combine(Root, "app", "StreamingAssets"),
            Platform = platform,
        };
        Directory.CreateDirectory(Facts.StreamingAssetsPath);
        // a development build, as the hand-made servers of these tests sign nothing; a copied packaged app brings its own
        Directory.CreateDirectory(Path.GetDirectoryName(UpdateTrust.PathIn(Facts.DataPath))!);
        File.WriteAllBytes(UpdateTrust.PathIn(Facts.DataPath), UpdateTrust.Write(new UpdateTrust.Settings(null, AllowUnsigned: true)));
        World = new World(Facts);
        World.ErrorLog = Errors.Add;
        AssetManager.Instace.Release();
        AssetManager.Instace.dicABName = new Dictionary<string, string>();
        AssetManager.Instace.manifest = null;
    }

    public string Root { get; }
    public AppFacts Facts { get; }
    public World World { get; }
    public List<string> Errors { get; } = new();

    public string DataFolder => Facts.PersistentDataPath + "/";
    public string BundleFolder => Facts.PersistentDataPath + "/assetbundle/";

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) World.Frame(1f / 60f);
    }

    /// <summary>A started worker on a fresh application object.</summary>
    public ThreadManager StartWorker()
    {
        var app = new SceneObject(World, SceneName.APP_OBJECT);
        var worker = app.AddComponent<ThreadManager>();
        Frames(1);
        return worker;
    }

    public void Dispose()
    {
        AssetManager.Instace.Release();
        World.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Gathers a worker's notifications (they arrive on background threads) and waits for one by name.</summary>
internal sealed class Notifications
{
    private readonly ConcurrentQueue<NotiData> mSeen = new();

    public void Receive(NotiData data) => mSeen.Enqueue(data);

    public IReadOnlyList<NotiData> All => mSeen.ToArray();

    public NotiData WaitFor(params string[] names)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            var hit = mSeen.FirstOrDefault(n => names.Contains(n.evName));
            if (hit is not null) return hit;
            Thread.Sleep(5);
        }
        throw new TimeoutException($"No {string.Join(" or ", names)} notification; saw: {string.Join(", ", mSeen.Select(n => n.evName))}");
    }
}

/// <summary>Writes resource packages the way the content build does: a ZIP of AES ciphertext per file.</summary>
internal static class TestPackage
{
    /// <summary>Entries in order; a null payload makes a stored entry with no data.</summary>
    public static byte[] Make(params (string Name, byte[]? Plain)[] entries)
    {
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, plain) in entries)
            {
                var entry = zip.CreateEntry(name, plain is null ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
                using var s = entry.Open();
                if (plain is not null) s.Write(AesTool.Encrypt2(plain, Config.Secret));
            }
        }
        return ms.ToArray();
    }
}
