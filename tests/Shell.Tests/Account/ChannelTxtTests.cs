/*
 * Pins down how ParseChannelTxt maps JSON onto the static Config fields. Keys match by exact name
 * at any depth and are applied as they are read, so a fault leaves the earlier values in place. A
 * value counts through its text: 12 and "12" are equal, while true and false match neither "0" nor
 * "1". Absent keys leave their fields alone.
 */
using Shell.Account;
using Shell.Core;

namespace Shell.Tests.Account;

public sealed class ChannelTxtTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the snapshot is taken before the test writes
    /// to Config and put back after it.
    /// </summary>
    private readonly ConfigSnapshot mConfig = new();

    public void Dispose() => mConfig.Dispose();

    [Fact]
    public void Every_key_lands_in_its_field_whether_number_or_text()
    {
        // Numbers appear both bare and quoted to show that the two forms are read alike, and each
        // numeric field has its own value so that a mix-up between fields would show.
        ConfigFileParser.ParseChannelTxt("""
            {
              "datapath": "http://data.example/xml/", "version": 11, "resversion": "12", "partversion": 13, "resloadtype": "14",
              "vip": 0, "story": "0", "awaken": 0, "share": "0", "newHeroShop": 0, "prehost": "pre.example", "skip": "0",
              "texturetype": 15, "servernum": "16", "log": "1", "language": "zh,en", "payWay": 17, "relive": "18", "pay": 0,
              "script": 19, "timeout": 20, "groupwar": 2.5, "useLocalData": 1, "loggerUrl": "log.example"
            }
            """);

        Assert.Equal(("http://data.example/xml/", 11, 12, 13, 14), (Config.XmlPath, Config.XmlVersion, Config.ResVersion, Config.MainVersion, Config.ResLoadType));
        Assert.Equal((false, false, false, false, false, false, false),
            (Config.IsShowVip, Config.IsShowStory, Config.Awaken, Config.Share, Config.NewHeroShop, Config.IsSkip, Config.IsCanPay));
        Assert.Equal(("pre.example", 15, 16, true, "zh,en"), (Config.PreHost, Config.TextureType, Config.ServerNum, Config.IsLog, Config.Language));
        Assert.Equal((17, 18, 19, 20, 2.5f, true, "log.example"),
            (Config.PayWay, Config.Relive, Config.ScriptVersion, Config.Timeout, Config.GroupWarRequestTime, Config.UseLocalData, Config.LoggerUrl));
    }

    [Fact]
    public void Keys_are_found_at_any_depth_and_others_ignored()
    {
        Config.Timeout = 15;
        Config.PreHost = "kept";

        // version sits in an object, servernum in an object within an array, and timeout after
        // both, so the search must come back out of nested values. "Prehost" differs from the real
        // key only in case and is ignored.
        ConfigFileParser.ParseChannelTxt("""{"dataset": {"version": "7", "log": 1}, "list": [{"other": {"servernum": 4}}], "timeout": 20, "Prehost": "x"}""");

        Assert.Equal((7, true, 4, 20), (Config.XmlVersion, Config.IsLog, Config.ServerNum, Config.Timeout));
        Assert.Equal("kept", Config.PreHost);
    }

    [Theory]
    [InlineData("""{"skip": false}""", true)]
    [InlineData("""{"skip": true}""", true)]
    [InlineData("""{"skip": 0}""", false)]
    public void Booleans_apply_through_their_text_so_neither_matches_zero(string json, bool expected)
    {
        // Starting from the opposite value proves that the parse wrote the field. JSON false gives
        // true here, because skip is off only for the text "0".
        Config.IsSkip = !expected;
        ConfigFileParser.ParseChannelTxt(json);
        Assert.Equal(expected, Config.IsSkip);
    }

    [Fact]
    public void Booleans_never_match_one()
    {
        // These two flags are on only for "1", so a JSON true switches them off; files must carry
        // 1 or "1".
        Config.IsLog = true;
        Config.UseLocalData = true;
        ConfigFileParser.ParseChannelTxt("""{"log": true, "useLocalData": true}""");
        Assert.False(Config.IsLog);
        Assert.False(Config.UseLocalData);
    }

    [Fact]
    public void Absent_keys_keep_their_values()
    {
        Config.Timeout = 42;
        Config.IsShowVip = false;
        ConfigFileParser.ParseChannelTxt("""{"version": 3}""");
        Assert.Equal((3, 42, false), (Config.XmlVersion, Config.Timeout, Config.IsShowVip));
    }

    [Theory]
    [InlineData("""{"version": 5, "resversion": "abc", "timeout": 30}""", "\"resversion\"")]
    [InlineData("""{"version": 5, "resversion": 1.5, "timeout": 30}""", "\"resversion\"")]
    [InlineData("""{"version": 5, "resversion": {"x": 1}, "timeout": 30}""", "\"resversion\"")]
    [InlineData("""{"version": 5, "resversion": null, "timeout": 30}""", "\"resversion\"")]
    [InlineData("""{"version": 5, "resversion": """, "JSON")]
    [InlineData("""{"version": 5, "resversion" 4}""", "JSON")]
    public void A_fault_stops_the_parse_and_keeps_what_came_before(string json, string named)
    {
        Config.Timeout = 15;
        Config.ResVersion = 77;

        var e = Assert.Throws<ConfigFileException>(() => ConfigFileParser.ParseChannelTxt(json));

        Assert.Contains(named, e.Message);
        // version was applied as 5, resversion keeps 77 and timeout 30 is never reached. This
        // holds for the truncated texts too, so the values must be applied while reading and not
        // after a full parse.
        Assert.Equal((5, 77, 15), (Config.XmlVersion, Config.ResVersion, Config.Timeout));
    }

    [Theory]
    [InlineData("")]
    [InlineData("<dataset version=\"1\"/>")]
    public void Text_that_is_not_json_fails_clearly(string text)
    {
        // Empty text is an error here, unlike in ParseConfigXml, which returns without changes.
        var e = Assert.Throws<ConfigFileException>(() => ConfigFileParser.ParseChannelTxt(text));
        Assert.Contains("not well-formed JSON", e.Message);
    }

    [Fact]
    public void Escaped_names_and_a_byte_order_mark_are_read()
    {
        ConfigFileParser.ParseChannelTxt("\uFEFF{\"pre\\u0068ost\": \"h\\u00e9.example\"}");
        Assert.Equal("hé.example", Config.PreHost);
    }
}
