/*
 * Pins down how ParseConfigXml fills static Config fields from the first data element of
 * Channel/Config.xml. Attributes are applied one by one, so a bad chargetype leaves the earlier
 * ones set and the later ones untouched. Missing text attributes become empty, while null or empty
 * input changes nothing. The snapshot restores Config after each test.
 */
using Shell.Account;
using Shell.Core;

namespace Shell.Tests.Account;

public sealed class ConfigXmlTests : IDisposable
{
    private readonly ConfigSnapshot mConfig = new();

    public void Dispose() => mConfig.Dispose();

    [Fact]
    public void Every_attribute_of_the_first_data_element_lands_in_its_field_and_later_ones_are_ignored()
    {
        // The raw string drops the indentation of its closing quotes, so the XML declaration
        // stands at the very start, as XML demands.
        ConfigFileParser.ParseConfigXml("""
            <?xml version="1.0" encoding="utf-8"?>
            <config>
              <data appid="1004" version="1.2.3" platform="android_vireo" packagename="com.example.game" chargetype="3"
                    package="pk" server="http://cfg.example" channelModel="2" uselocaldata="1"/>
              <data appid="second" chargetype="9" server="other" uselocaldata="0"/>
            </config>
            """);

        Assert.Equal(
            ("1004", "1.2.3", "android_vireo", "com.example.game", 3, "pk", "http://cfg.example", "2", true),
            (Config.AppID, Config.Version, Config.Platform, Config.PackageName, Config.ChargeType, Config.Package,
                Config.Server, Config.ChannelModel, Config.IsUseLocalData));
    }

    [Fact]
    public void Missing_text_attributes_become_empty_and_local_data_needs_exactly_one()
    {
        // Both fields start with leftovers to show that absent or unmatched attributes overwrite
        // them: Server becomes empty, and "true" is not "1", so local data is switched off.
        Config.Server = "left over";
        Config.IsUseLocalData = true;

        ConfigFileParser.ParseConfigXml("""<data appid="7" chargetype="1" uselocaldata="true"/>""");

        Assert.Equal("7", Config.AppID);
        Assert.Equal("", Config.Server);
        Assert.Equal("", Config.ChannelModel);
        Assert.False(Config.IsUseLocalData);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Absent_text_changes_nothing(string? text)
    {
        Config.AppID = "kept";
        ConfigFileParser.ParseConfigXml(text);
        Assert.Equal("kept", Config.AppID);
    }

    [Theory]
    [InlineData("""<data appid="a" version="v" platform="p" packagename="n" package="late"/>""", "\"chargetype\"")]
    [InlineData("""<data appid="a" version="v" platform="p" packagename="n" chargetype="two" package="late"/>""", "\"two\"")]
    public void Bad_charge_type_stops_after_the_attributes_before_it(string xml, string named)
    {
        Config.Package = "before";

        var e = Assert.Throws<ConfigFileException>(() => ConfigFileParser.ParseConfigXml(xml));

        // A missing chargetype is named by its attribute and an unreadable one by its value,
        // "two"; both messages also name the file.
        Assert.Contains(named, e.Message);
        Assert.Contains("Channel/Config.xml", e.Message);
        Assert.Equal(("a", "v", "p", "n"), (Config.AppID, Config.Version, Config.Platform, Config.PackageName));
        // package is read after chargetype, so "late" is never applied.
        Assert.Equal("before", Config.Package);
    }

    [Fact]
    public void Malformed_file_is_reported_and_changes_nothing_before_the_data_element()
    {
        Config.AppID = "kept";
        // The data tag is never closed, so the reader fails before the element can be used and
        // appid "x" is not applied.
        var e = Assert.Throws<ConfigFileException>(() => ConfigFileParser.ParseConfigXml("<config><data appid=\"x\" chargetype=\"1\"</config>"));
        Assert.IsType<System.Xml.XmlException>(e.InnerException);
        Assert.Equal("kept", Config.AppID);
    }
}
