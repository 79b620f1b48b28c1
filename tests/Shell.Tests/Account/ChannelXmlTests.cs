/*
 * Pins down how ParseChannelXml copies the attributes of dataset elements into static Config
 * fields. Elements are applied one after another as they are read, and within one the attributes
 * follow the parser's own order, so a fault keeps what was set before it. Some attributes leave
 * their field alone when absent, others take an empty meaning, and a missing servernum is an
 * error. The snapshot restores Config after each test.
 */
using Shell.Account;
using Shell.Core;

namespace Shell.Tests.Account;

public sealed class ChannelXmlTests : IDisposable
{
    /// <summary>
    /// Six numeric attributes with distinct values, so a test can tell which one landed where, for
    /// example ServerNum 6 and XmlVersion 1.
    /// </summary>
    private const string Required = """version="1" resversion="2" partversion="3" resloadtype="4" texturetype="5" servernum="6" """;

    private readonly ConfigSnapshot mConfig = new();

    public void Dispose() => mConfig.Dispose();

    /// <summary>
    /// The extra attributes follow Required in the same element, so they must not repeat a name
    /// from it: a duplicate attribute makes the XML malformed.
    /// </summary>
    private static void Parse(string attributes) => ConfigFileParser.ParseChannelXml($"<root><dataset {Required} {attributes}/></root>");

    [Fact]
    public void Every_attribute_lands_in_its_field()
    {
        Config.LoggerUrl = "kept";
        ConfigFileParser.ParseChannelXml("""
            <root>
              <dataset datapath="http://data.example/xml/" version="11" resversion="12" partversion="13" resloadtype="14"
                       vip="0" story="0" awaken="0" share="0" newHeroShop="0" prehost="pre.example" skip="0"
                       texturetype="15" servernum="16" log="1" language="zh,en" payWay="17" relive="18" pay="0"
                       script="19" timeout="20" groupwar="2.5" useLocalData="1" loggerUrl="not.read.from.xml"/>
            </root>
            """);

        Assert.Equal(("http://data.example/xml/", 11, 12, 13, 14), (Config.XmlPath, Config.XmlVersion, Config.ResVersion, Config.MainVersion, Config.ResLoadType));
        Assert.Equal((false, false, false, false, false, false, false),
            (Config.IsShowVip, Config.IsShowStory, Config.Awaken, Config.Share, Config.NewHeroShop, Config.IsSkip, Config.IsCanPay));
        Assert.Equal(("pre.example", 15, 16, true, "zh,en"), (Config.PreHost, Config.TextureType, Config.ServerNum, Config.IsLog, Config.Language));
        Assert.Equal((17, 18, 19, 20, 2.5f, true), (Config.PayWay, Config.Relive, Config.ScriptVersion, Config.Timeout, Config.GroupWarRequestTime, Config.UseLocalData));
        Assert.Equal("kept", Config.LoggerUrl); // only the text form carries it
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("vip=\"0\"", false)]
    [InlineData("vip=\"no\"", true)]
    [InlineData("vip=\"false\"", true)]
    [InlineData("vip=\"1\"", true)]
    public void Vip_is_off_only_for_zero(string attribute, bool expected)
    {
        // The field starts at the opposite of the expected value, so even the row without the
        // attribute must write it: absent vip means true.
        Config.IsShowVip = !expected;
        Parse(attribute);
        Assert.Equal(expected, Config.IsShowVip);
    }

    [Fact]
    public void Values_read_only_when_present_keep_what_they_had()
    {
        // Every field starts at a value that differs from its empty meaning, which separates the
        // attributes that are skipped when absent from those that are reset.
        Config.Timeout = 42;
        Config.Language = "zh,en,fr";
        Config.GroupWarRequestTime = 7.5f;
        Config.IsLog = true;
        Config.PreHost = "old";

        Parse("");

        Assert.Equal((42, "zh,en,fr", 7.5f), (Config.Timeout, Config.Language, Config.GroupWarRequestTime));
        // plain attributes, absent, still take their empty meaning
        Assert.False(Config.IsLog);
        Assert.Equal("", Config.PreHost);
    }

    [Fact]
    public void Several_datasets_apply_in_order_and_the_last_wins_for_what_it_sets()
    {
        // The second dataset lies one level deeper and is still found. It overrides version and
        // timeout but has no language, so "en" from the first one stays.
        ConfigFileParser.ParseChannelXml($"""
            <root>
              <dataset {Required} timeout="30" language="en"/>
              <group><dataset version="99" resversion="2" partversion="3" resloadtype="4" texturetype="5" servernum="6" timeout="31"/></group>
            </root>
            """);

        Assert.Equal((99, 31, "en"), (Config.XmlVersion, Config.Timeout, Config.Language));
    }

    [Fact]
    public void A_dataset_without_servernum_fails_after_applying_the_attributes_before_it()
    {
        // An absent log attribute would set IsLog to false, so its staying true shows that the
        // parser stopped at servernum before reaching log.
        Config.IsLog = true;
        Config.Timeout = 15;

        var e = Assert.Throws<ConfigFileException>(() => ConfigFileParser.ParseChannelXml(
            """<root><dataset version="8" resversion="9" partversion="1" resloadtype="2" texturetype="3" vip="0" timeout="60"/></root>"""));

        Assert.Contains("\"servernum\"", e.Message);
        // vip was set to false, so it is read before servernum, whereas timeout="60" stands in the
        // text and is still not applied.
        Assert.Equal((8, 9, 3, false), (Config.XmlVersion, Config.ResVersion, Config.TextureType, Config.IsShowVip));
        // attributes after the failing one are not reached
        Assert.True(Config.IsLog);
        Assert.Equal(15, Config.Timeout);
    }

    [Theory]
    [InlineData("timeout=\"soon\"", "\"timeout\"")]
    [InlineData("groupwar=\"fast\"", "\"groupwar\"")]
    [InlineData("payWay=\"99999999999\"", "\"payWay\"")]
    public void Optional_numbers_that_are_not_numbers_fail_with_their_name(string attribute, string named)
    {
        // 99999999999 consists of digits but exceeds the int maximum of 2147483647, so overflow is
        // reported in the same way as text that is no number.
        var e = Assert.Throws<ConfigFileException>(() => Parse(attribute));
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void Malformed_xml_fails_and_keeps_the_datasets_read_before_it()
    {
        var e = Assert.Throws<ConfigFileException>(() => ConfigFileParser.ParseChannelXml(
            $"<root><dataset {Required} timeout=\"33\"/><dataset version=\"5\""));

        Assert.IsType<System.Xml.XmlException>(e.InnerException);
        // The first dataset is complete and applied. The second breaks off inside its tag, so its
        // version 5 never replaces 1.
        Assert.Equal((1, 33), (Config.XmlVersion, Config.Timeout));
    }

    [Fact]
    public void Entity_declarations_are_refused()
    {
        var secret = Path.GetTempFileName();
        try
        {
            File.WriteAllText(secret, "leaked");
            // The declared entity points to the temporary file and is used in prehost, so the
            // file's text would show in Config.PreHost if it were ever resolved into the value.
            var xml = $"""<!DOCTYPE root [<!ENTITY e SYSTEM "{secret}">]><root><dataset {Required} prehost="&e;"/></root>""";

            Assert.Throws<ConfigFileException>(() => ConfigFileParser.ParseChannelXml(xml));
            Assert.NotEqual("leaked", Config.PreHost);
        }
        finally { File.Delete(secret); }
    }

    [Fact]
    public void A_leading_byte_order_mark_is_accepted()
    {
        // An XML declaration must stand at the very start of the text, so the mark has to be
        // dropped before the reader sees it as a character.
        ConfigFileParser.ParseChannelXml($"\uFEFF<?xml version=\"1.0\" encoding=\"utf-8\"?><root><dataset {Required}/></root>");
        Assert.Equal(6, Config.ServerNum);
    }
}
