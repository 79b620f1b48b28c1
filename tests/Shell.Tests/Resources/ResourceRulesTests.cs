/*
 * Pins down the text rules that the resource update rests on: local names, the file list and the
 * bundle record. FileList.Parse is lenient and skips or defaults what it cannot read, while
 * FileList.Check takes raw bytes and either accepts the whole list or returns null with a reason.
 * The tests work on literal text only, so they need no folders, worker or clean-up.
 */
using Shell.Resources;
using PathUtil = Shell.Util.Util;

namespace Shell.Tests.Resources;

public sealed class ResourceRulesTests
{
    /// <summary>
    /// The name is cut at the first dash, and the extension is taken from the piece that follows.
    /// So "x-d.a.b" keeps only ".a", and "x-d-e.txt" loses its extension because the piece "d" has
    /// none. A name without a dash stays whole.
    /// </summary>
    [Theory]
    [InlineData("ui/main-0a1b2c.vessk", "ui/main.vessk")]
    [InlineData("assetbundle-0a1b2c", "assetbundle")]
    [InlineData("a/b/c-0123abcd.txt", "a/b/c.txt")]
    [InlineData("lua/lua_base-c38f.vessk3d", "lua/lua_base.vessk3d")]
    [InlineData("files.txt", "files.txt")]
    [InlineData("x-d.a.b", "x.a")]
    [InlineData("x-d-e.txt", "x")]
    public void TheLocalNameDropsTheDigestPart(string stored, string local) =>
        Assert.Equal(local, PathUtil.GetFileNameWithoutMD5(stored));

    [Fact]
    public void TheFileListSkipsEmptyAndShortLinesAndReadsSizes()
    {
        // Covers an empty line, a line with two fields, a padded digest, an unreadable size, a
        // surplus field and a trailing carriage return.
        const string text = "ui/a-1.vessk|d1|12.5\n\nshort|line\nui/b-2.vessk| d2 |oops|extra\nlast-3.txt|d3|1\r";
        var entries = FileList.Parse(text);

        Assert.Equal(["ui/a-1.vessk", "ui/b-2.vessk", "last-3.txt"], entries.Select(e => e.StoredName));
        Assert.Equal(["d1", "d2", "d3"], entries.Select(e => e.Digest));
        // The unreadable size "oops" becomes 0 and its entry is kept.
        Assert.Equal([12.5, 0, 1], entries.Select(e => e.SizeKiB));
        Assert.Equal(["ui/a.vessk", "ui/b.vessk", "last.txt"], entries.Select(e => e.LocalName));
        Assert.Equal([0, 3, 4], entries.Select(e => e.Line));
        Assert.Equal(5, FileList.Lines(text).Length);
        // A closing line break adds an empty last line, which is counted.
        Assert.Equal(2, FileList.Lines("a|b|1\n").Length);
    }

    /// <summary>
    /// Digests in the form Check demands; being constants, they can be used in the attributes
    /// below.
    /// </summary>
    private const string D1 = "0123456789abcdef0123456789abcdef";
    private const string D2 = "fedcba9876543210fedcba9876543210";

    /// <summary>
    /// Each case breaks one rule. Text before the reason is not compared as a whole, so only the
    /// ending is checked; where a line number appears it counts from one, unlike the entries' own
    /// Line.
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE html>\n<html><body>Sign in to the Wi-Fi</body></html>\n", "line 1 (<!DOCTYPE html>): fewer than three fields")]
    [InlineData("", "it names no file")]
    [InlineData("\n\n", "it names no file")]
    [InlineData("ui/a-1.vessk|" + D1 + "|1\nshort|line\n", "line 2 (short|line): fewer than three fields")]
    [InlineData("ui/a-1.vessk|" + D1 + "|oops\n", "the size is not a number of KiB")]
    [InlineData("ui/a-1.vessk|" + D1 + "|-3\n", "the size is not a number of KiB")]
    [InlineData("ui/a-1.vessk|0123456789ABCDEF0123456789ABCDEF|1\n", "the digest is not 32 lower-case hexadecimal digits")]
    [InlineData("ui/a-1.vessk|abc|1\n", "the digest is not 32 lower-case hexadecimal digits")]
    [InlineData(" |" + D1 + "|1\n", "no stored name")]
    public void AnAnswerThatIsNotAWellFormedListIsRefusedWithItsReason(string text, string reason)
    {
        Assert.Null(FileList.Check(System.Text.Encoding.UTF8.GetBytes(text), out var problem));
        Assert.EndsWith(reason, problem);
    }

    [Fact]
    public void RandomBytesAreRefusedAsNotText()
    {
        var garbage = new byte[4096];
        // The fixed seed gives the same bytes on each run.
        new Random(17).NextBytes(garbage);
        Assert.Null(FileList.Check(garbage, out var problem));
        Assert.StartsWith("not UTF-8 text", problem);
    }

    [Fact]
    public void AWellFormedListIsAcceptedWithItsEmptyLinesCounted()
    {
        // The padded digest, the surplus field and the carriage return are tolerated even by the
        // strict check.
        var text = $"ui/a-1.vessk|{D1}|12.5\n\nlast-3.txt| {D2} |1|extra\r\n";
        var list = FileList.Check(System.Text.Encoding.UTF8.GetBytes(text), out var problem);

        Assert.NotNull(list);
        Assert.Equal("", problem);
        Assert.Equal(["ui/a-1.vessk", "last-3.txt"], list.Entries.Select(e => e.StoredName));
        Assert.Equal([D1, D2], list.Entries.Select(e => e.Digest));
        Assert.Equal([12.5, 1], list.Entries.Select(e => e.SizeKiB));
        // Two entries, the empty line between them and the empty one after the final line break
        // make four.
        Assert.Equal(4, list.LineCount);
    }

    [Fact]
    public void AFormattedListReadsBackTheSame()
    {
        var text = FileList.Format([("a/x-d1.vessk3d", "d1", 0.43), ("assetbundle-d2", "d2", 1024)]);
        // Sizes use a decimal point and whole numbers carry no fraction; each entry ends with a
        // line break.
        Assert.Equal("a/x-d1.vessk3d|d1|0.43\nassetbundle-d2|d2|1024\n", text);
        Assert.Equal([0.43, 1024], FileList.Parse(text).Select(e => e.SizeKiB));
    }

    [Fact]
    public void TheBundleRecordFollowsItsLineRules()
    {
        // Mixes the three line endings, and puts control characters before a key, which must not
        // become part of it.
        const string text = "// comment=ignored\r\n\u0001\u0002Alert.prefab = ui/common.vessk3d\r" +
                            "Modules/Common/Alert.prefab=ui/other.vessk3d\n" +
                            "no separator\n=novalue\nnokey=\nspaces= \n" +
                            "multi=line1\\nline2\n" +
                            "a=b=c\n" +
                            "Alert.prefab=ui/later.vessk3d\n";
        var record = BundleRecord.Parse(text);

        // The last line for a key wins over the earlier one.
        Assert.Equal("ui/later.vessk3d", record["Alert.prefab"]);
        Assert.Equal("ui/other.vessk3d", record["Modules/Common/Alert.prefab"]);
        // The text holds a backslash and an n, which the parser turns into a real line break.
        Assert.Equal("line1\nline2", record["multi"]);
        // Only the first equals sign separates key from value.
        Assert.Equal("b=c", record["a"]);
        // A lone space counts as a value and is trimmed to empty, whereas "nokey=" has nothing
        // after the sign and is dropped.
        Assert.Equal("", record["spaces"]);
        Assert.False(record.ContainsKey("// comment"));
        Assert.False(record.ContainsKey("nokey"));
        // The survivors are the two Alert.prefab keys, multi, a and spaces.
        Assert.Equal(5, record.Count);
    }
}
