/*
 * Checks the table data package from the build's output to typed records. The main test builds the
 * content, opens the bundle, reads its indexed tables as text and parses them into XmlModel, the
 * shared instance that the assertions then query by id. The other tests compare the index with the
 * source folder and try packages that are cut short, lack their index or lack an asset the index
 * names. A package path exists only after BuildPackage has run, and the model may be queried only
 * after Parse has returned.
 */
using Engine.Assets;
using Shell.Resources;
using Shell.Tests.Resources;

namespace Shell.Tests.Tables;

/// <summary>The data package as the content build makes it, opened and parsed as the loading screen does.</summary>
public sealed class DataPackageTests : IDisposable
{
    private readonly TableLog mLog = new();
    private readonly ContentFixture mContent = new();

    public void Dispose()
    {
        mContent.Dispose();
        mLog.Dispose();
    }

    private string BuildPackage()
    {
        var result = mContent.Build(resVersion: 1);
        return Path.Combine(result.PublishFolder, "xml", result.XmlVersion.ToString(System.Globalization.CultureInfo.InvariantCulture), "android", XmlPackage.FileName);
    }

    /// <summary>
    /// Join blocks until the parse thread ends, so the caller can query the model on the next line.
    /// The callbacks are empty because this class looks only at the parsed records.
    /// </summary>
    private static void Parse(List<XmlData> tables) =>
        XmlParseThread.Start(tables, XmlModel.GetInstance(), _ => { }, _ => { }).Join();

    [Fact]
    public void The_built_package_parses_every_indexed_table_into_typed_records()
    {
        var bundle = AssetBundle.LoadFromFile(BuildPackage())!;
        List<XmlData> tables;
        // The tables are read out before the bundle is unloaded, and the parse below works from
        // that list alone. The finally releases the bundle even when reading throws.
        try { tables = XmlPackage.ReadTables(bundle); }
        finally { bundle.Unload(true); }
        Assert.Equal(["Item", "Hero", "Equip", "Level", "Monster"], tables.Select(t => t.name));

        Parse(tables);

        Assert.Empty(mLog.Lines);
        Assert.Equal("元宝", XmlModel.Get<Item>(2)!.name);
        var zhuge = XmlModel.Get<Hero>(1005)!;
        Assert.Equal(("诸葛亮", 5, true), (zhuge.name, zhuge.star, zhuge.isLimit));
        Assert.Equal([1501, 1502, 1503, 1504], zhuge.skill);
        // Numbered columns become arrays of fixed length, and slots without a value stay 0: this
        // hero has one fate partner, so [1004, 0, 0].
        Assert.Equal([1004, 0, 0], zhuge.fate);
        Assert.Equal(new string?[] { "卧龙", "丞相" }, zhuge.title);
        // Text arrays differ from number arrays in this: an unfilled slot is null, as the second
        // title here.
        Assert.Equal(new string?[] { "武圣", null }, XmlModel.Get<Hero>(1002)!.title);
        var stage = XmlModel.Get<Level>(303)!;
        Assert.Equal((3, 0.9f), (stage.chapter, stage.dropRate));
        Assert.Equal([9204, 9205, 1001, 0, 0], stage.monster);
        Assert.Equal([9002, 9003, 9004, 9001, 9005], XmlModel.Get<Level>(102)!.monster);
        Assert.Equal([1, 2, 5001], stage.reward);
        Assert.Equal(new string?[] { null, null }, XmlModel.Get<Level>(103)!.story);
        var sword = XmlModel.Get<Equip>(5001)!;
        Assert.Equal([1, 3, 0], sword.attr);
        Assert.Equal([320, 40, 0], sword.attrValue);
        Assert.Equal("倚天青釭", sword.suit);
        Assert.Equal("", XmlModel.Get<Equip>(5004)!.suit);
        Assert.Equal(15, XmlModel.GetAll<Hero>().Count);
        Assert.Equal(12, XmlModel.GetAll<Level>().Count);
    }

    [Fact]
    public void Every_table_of_the_content_sources_is_indexed_and_has_a_record_type()
    {
        var folder = Path.Combine(mContent.Content, "xml");
        var index = BundleRecord.Parse(File.ReadAllBytes(Path.Combine(folder, XmlPackage.IndexAsset)));
        var files = Directory.GetFiles(folder, "*.xml").Select(Path.GetFileNameWithoutExtension).Order().ToArray();
        // Both sides are sorted because only the names matter here, not the directory or index
        // order. Equality works in both directions: a source file without an index entry fails,
        // and so does an entry without a file.
        Assert.Equal(files, index.Keys.Order().ToArray());
        Assert.All(index.Values, table => Assert.NotNull(XmlRecordTypes.Find(table)));
    }

    [Fact]
    public void A_truncated_package_does_not_open()
    {
        var package = BuildPackage();
        var broken = Path.Combine(mContent.Root, "broken.ab");
        // Only the first 40 bytes are kept. LoadFromFile answers such a file with null instead of
        // throwing, so callers have to test the result.
        File.WriteAllBytes(broken, File.ReadAllBytes(package)[..40]);
        Assert.Null(AssetBundle.LoadFromFile(broken));
    }

    [Fact]
    public void A_package_without_its_index_is_refused_and_a_missing_table_asset_is_left_out()
    {
        var noIndex = new BundleWriter();
        noIndex.Add(AssetKind.Text, "Item.xml", "<root/>"u8.ToArray());
        var missingTable = new BundleWriter();
        // Each index line reads asset=record type. "Gone=Hero" therefore asks for Gone.xml, which
        // is not added, while "Item=Item" finds its asset.
        missingTable.Add(AssetKind.Text, "Config.txt", "Item=Item\nGone=Hero\n"u8.ToArray());
        missingTable.Add(AssetKind.Text, "Item.xml", "<root><data id=\"1\" /></root>"u8.ToArray());
        var first = Path.Combine(mContent.Root, "no-index.ab");
        var second = Path.Combine(mContent.Root, "missing-table.ab");
        noIndex.WriteFile(first);
        missingTable.WriteFile(second);

        var a = AssetBundle.LoadFromFile(first)!;
        var b = AssetBundle.LoadFromFile(second)!;
        try
        {
            Assert.Throws<InvalidDataException>(() => XmlPackage.ReadTables(a));
            Assert.Equal(["Item"], XmlPackage.ReadTables(b).Select(t => t.name));
            // The message is headed by the record type, Hero, and names the absent asset,
            // Gone.xml, further on. Reading continues past it, so the list above still holds Item.
            Assert.Contains(mLog.Lines, l => l.StartsWith("Error: Load Hero.xml failed!", StringComparison.Ordinal) && l.Contains("Gone.xml"));
        }
        finally
        {
            a.Unload(true);
            b.Unload(true);
        }
    }
}
