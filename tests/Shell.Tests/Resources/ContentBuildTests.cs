/*
 * Runs the content build on a fixture's sources and checks what it rebuilds, what it writes and
 * what it refuses. A test calls Build with a version number, may edit files under the fixture's
 * Content folder and build again, then inspects the publish, tree and application folders of the
 * result. The outputs are read with the shell's own classes, such as FileList, BundleRecord and
 * AssetBundle, so a format that drifts between builder and reader fails here.
 */
using ContentBuild;
using Engine.Assets;
using Shell.Resources;

namespace Shell.Tests.Resources;

public sealed class ContentBuildTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test has its own fixture and its edits
    /// to the sources are not shared through this field.
    /// </summary>
    private readonly ContentFixture mContent = new();

    public void Dispose() => mContent.Dispose();

    [Fact]
    public void ASecondBuildKeepsEverythingAndAChangedSourceRebuildsOnlyWhatDependsOnIt()
    {
        var first = mContent.Build(1);
        Assert.Equal(0, first.Unchanged);

        var second = mContent.Build(1);
        Assert.Equal(0, second.Built);
        // What the first build made must be counted as unchanged in the second, so no output drops
        // out of the tally.
        Assert.Equal(first.Built, second.Unchanged);

        // A Lua comment changes the file's bytes but not what the script does, which is enough to
        // make its bundle out of date.
        File.AppendAllText(Path.Combine(mContent.Content, "bundles", "lua", "lua_base.vessk3d", "functions.lua"), "\n-- changed\n");
        // Progress must hold the lines of this latest build alone, or the "built" lines of the
        // first would turn up in the list below. A line "[3/9] bundle x: built (...)" is cut down
        // to "bundle x".
        var third = mContent.Build(1);
        // progress lines read "[k/n] what: built (...)"; only the changed bundle and the package that holds it rebuild
        Assert.Equal(["bundle lua/lua_base.vessk3d", "package android.vessk"],
            mContent.Progress.Where(p => p.Contains(": built")).Select(p => p[(p.IndexOf("] ") + 2)..p.IndexOf(": built")]));
        Assert.Equal(2, third.Built);
    }

    [Fact]
    public void TheOutputsFollowTheFormatsTheShellReads()
    {
        // The 3 appears in files3.txt, while the main list and the data package folder still carry
        // a 1 in their names.
        var result = mContent.Build(3);
        var android = Path.Combine(result.PublishFolder, "res", "android");
        var list = FileList.Parse(File.ReadAllText(Path.Combine(android, "files3.txt")));
        var main = FileList.Parse(File.ReadAllText(Path.Combine(android, "mainfiles1.txt")));

        // A stored name is the local name with "-" and the digest put before the extension:
        // abRecord.txt becomes abRecord-<digest>.txt, and a name without an extension gets the
        // digest at its end.
        Assert.Contains(list, e => e.LocalName == "assetbundle" && e.StoredName == "assetbundle-" + e.Digest);
        Assert.Contains(list, e => e.LocalName == "abRecord.txt" && e.StoredName == "abRecord-" + e.Digest + ".txt");
        Assert.Contains(list, e => e.StoredName == "lua/lua-" + e.Digest + ".vessk3d");
        foreach (var e in list)
        {
            var published = Path.Combine(android, "assetbundle", e.StoredName);
            // The digest is computed again from the published file with the shell's own function,
            // so the list, the stored name and the content have to agree.
            Assert.Equal(e.Digest, Shell.Util.Util.md5file(published));
            // Sizes are in KiB and compared to two decimals; a file of 1536 bytes is listed as
            // 1.5.
            Assert.Equal(new FileInfo(published).Length / 1024d, e.SizeKiB, 2);
        }
        // The first argument is the superset: each file of the main list must also be in the full
        // list.
        Assert.Subset(list.Select(e => e.StoredName).ToHashSet(), main.Select(e => e.StoredName).ToHashSet());
        Assert.True(File.Exists(Path.Combine(result.PublishFolder, "xml", "1", "android", "zip.ab")));

        var record = BundleRecord.Parse(File.ReadAllBytes(Path.Combine(result.TreeFolder, "assetbundle", "abRecord.txt")));
        // Templates are recorded under the bare file name and under the full path, so both ways of
        // asking find the bundle.
        Assert.Equal("ui/common.vessk3d", record["Alert.prefab"]);
        Assert.Equal("ui/common.vessk3d", record["Modules/Common/Alert.prefab"]);
        // The record drops the .bytes ending, although the asset inside the bundle is called
        // Main.lua.bytes, as the load further down shows.
        Assert.Equal("lua/lua.vessk3d", record["Main.lua"]);

        var manifestBundle = AssetBundle.LoadFromFile(Path.Combine(result.TreeFolder, "assetbundle", "assetbundle"))!;
        var manifest = manifestBundle.LoadAsset<BundleManifest>(BundleManifest.AssetName)!;
        // The content's own bundles are used here, so this dependency was worked out by the build.
        Assert.Equal(["textures/common.vessk3d"], manifest.GetAllDependencies("ui/common.vessk3d"));
        manifestBundle.Unload(true);

        var scripts = AssetBundle.LoadFromFile(Path.Combine(result.TreeFolder, "assetbundle", "lua", "lua.vessk3d"))!;
        Assert.Contains("function Main()", scripts.LoadAsset<TextAsset>("Main.lua.bytes")!.Text);
        scripts.Unload(true);
        var packaged = AssetBundle.LoadFromFile(Path.Combine(result.AppFolder, PackagedResources.RelativePath))!;
        Assert.Equal((1334, 750), (packaged.LoadAsset<Texture2D>("Texture/loading_1")!.Width, packaged.LoadAsset<Texture2D>("Texture/loading_1")!.Height));
        packaged.Unload(true);
    }

    [Fact]
    public void ThePublishedDataPackageDigestIsThePackagesMd5AndFollowsAChangedTable()
    {
        // Both builds publish into this same folder, so the first digest has to be read before the
        // second build replaces it.
        var published = Path.Combine(mContent.Build(1).PublishFolder, "xml", "1", "android");
        var first = File.ReadAllText(Path.Combine(published, XmlPackage.DigestFileName));
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(Shell.Util.Util.md5file(Path.Combine(published, XmlPackage.FileName)), first);

        // An XML comment alters no table data, yet the digest must change because it covers the
        // package file's bytes.
        File.AppendAllText(Path.Combine(mContent.Content, "xml", "Hero.xml"), "\n<!-- changed -->\n");
        mContent.Build(1);
        var second = File.ReadAllText(Path.Combine(published, XmlPackage.DigestFileName));
        Assert.NotEqual(first, second);
        Assert.Equal(Shell.Util.Util.md5file(Path.Combine(published, XmlPackage.FileName)), second);
    }

    [Theory]
    [InlineData("  component DownloadController\n    Nope = 1\n  end\n", "DownloadModule.prefab:3: object 'DownloadModule', component 'DownloadController', field 'Nope'")]
    [InlineData("  component NoSuchThing\n  end\n", "DownloadModule.prefab:2: object 'DownloadModule', component 'NoSuchThing'")]
    [InlineData("  colour red\n", "DownloadModule.prefab:2: object 'DownloadModule': unknown setting 'colour'")]
    public void ABadTemplateFailsTheBuildNamingFileObjectAndField(string body, string where)
    {
        var template = Path.Combine(mContent.Content, "resources", "Modules", "Download", "DownloadModule.prefab");
        File.WriteAllText(template, "object DownloadModule\n" + body + "end\n");

        var e = Assert.Throws<ContentException>(() => mContent.Build(1));

        // Problems are collected in a list, so it is enough that one of them names the place.
        Assert.Contains(e.Problems, p => p.Contains(where));
    }

    [Fact]
    public void ABundleNameThatBreaksTheStoredNameRuleIsRefused()
    {
        // Stored names join the name and the digest with "-", as in lua/lua-<digest>.vessk3d, so
        // the build refuses a bundle name that contains one itself.
        var bad = Path.Combine(mContent.Content, "bundles", "ui", "my-screen.vessk3d");
        Directory.CreateDirectory(bad);
        // The folder gets a file so that the bundle has content and its name is what the build
        // objects to.
        File.WriteAllText(Path.Combine(bad, "x.txt"), "x");

        var e = Assert.Throws<ContentException>(() => mContent.Build(1));

        Assert.Contains(e.Problems, p => p.Contains("my-screen.vessk3d") && p.Contains("no '-'"));
    }
}
