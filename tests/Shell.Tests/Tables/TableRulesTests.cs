/*
 * Pins down how XmlTableReader turns the data elements of an XML text into a dictionary of
 * records, using small record types whose presets show what the reader left alone. The static
 * constructor registers Sample and Numbered before the first test, and Read wraps a test's body in
 * a declaration and a root element. Scalar conversion failures are checked through the shell log,
 * which is static state: TableLog switches it on and empties it for each test, then restores it on
 * dispose.
 */
using Shell.Resources;

namespace Shell.Tests.Tables;

public sealed class TableRulesTests : IDisposable
{
    private readonly TableLog mLog = new();

    static TableRulesTests()
    {
        XmlRecordTypes.Register<Sample>();
        XmlRecordTypes.Register<Numbered>();
    }

    public void Dispose() => mLog.Dispose();

    /// <summary>
    /// The name selects the registered record type, so it must match the name given at
    /// registration.
    /// </summary>
    private static Dictionary<string, object> Read(string body, string name = nameof(Sample)) =>
        XmlTableReader.ReadXml("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<root>" + body + "</root>", name);

    [Theory]
    [InlineData("<data count=\"3\" />")]
    [InlineData("<data key=\"\" count=\"3\" />")]
    [InlineData("<data count=\"bad\" values1=\"bad\" />")]
    public void An_element_without_its_first_field_is_skipped_before_its_values_count(string element)
    {
        // Sample's first field is key. In the third case count would log a failure and values1
        // would throw, so an empty log and a surviving "b" show that the key is checked before
        // other attributes are converted.
        var table = Read(element + "<data key=\"b\" />");
        Assert.Equal(["b"], table.Keys);
        Assert.Empty(mLog.Lines);
    }

    [Fact]
    public void Missing_later_fields_stay_unset_and_text_fields_become_empty()
    {
        var record = (Sample)Read("<data key=\"a\" />")["a"];
        // An absent or empty number keeps its preset, here -1, while an absent text attribute
        // overwrites "preset" with an empty string.
        Assert.Equal(-1, record.count);
        Assert.Equal("", record.label);
        Assert.Equal(0f, record.rate);
        Assert.Equal([7, 7, 7], record.values);

        var empty = (Sample)Read("<data key=\"a\" count=\"\" label=\"\" />")["a"];
        Assert.Equal(-1, empty.count);
        Assert.Equal("", empty.label);
    }

    [Fact]
    public void Scalars_convert_to_their_field_types()
    {
        var record = (Sample)Read("<data key=\"k\" count=\"12\" label=\"金币\" rate=\"0.25\" flag=\"True\" />")["k"];
        Assert.Equal(("k", 12, "金币", 0.25f, true), (record.key, record.count, record.label, record.rate, record.flag));
    }

    [Fact]
    public void Integer_arrays_read_name1_to_the_preset_length_and_keep_missing_elements()
    {
        // Attributes count from 1, so values1 fills index 0. The preset length of 3 shuts out
        // values4, the empty values2 keeps its 7, and the spaces around -3 are accepted.
        var record = (Sample)Read("<data key=\"a\" values1=\"1\" values3=\" -3 \" values4=\"4\" values2=\"\" />")["a"];
        Assert.Equal([1, 7, -3], record.values);
    }

    [Fact]
    public void Text_arrays_take_their_attributes_and_absent_ones_become_none()
    {
        // Unlike integer arrays, a missing text element is overwritten: tags1 is absent, so the
        // preset "x" becomes null. The preset length of 2 excludes tags3.
        var record = (Sample)Read("<data key=\"a\" tags2=\"金\" tags3=\"ignored\" />")["a"];
        Assert.Equal(new string?[] { null, "金" }, record.tags);
    }

    [Fact]
    public void Other_arrays_and_arrays_without_a_preset_are_left_as_constructed()
    {
        var record = (Sample)Read("<data key=\"a\" other1=\"9\" other=\"9\" none1=\"9\" none=\"9\" />")["a"];
        Assert.Equal([5L], record.other);
        Assert.Null(record.none);
    }

    [Theory]
    [InlineData("count=\"abc\"", "count")]
    [InlineData("count=\"99999999999\"", "count")]
    [InlineData("flag=\"1\"", "flag")]
    [InlineData("rate=\"fast\"", "rate")]
    public void A_scalar_that_does_not_convert_is_logged_and_the_record_still_stored(string attribute, string field)
    {
        // 99999999999 is above the int maximum of 2147483647, so it fails like plain non-numeric
        // text.
        var record = (Sample)Read($"<data key=\"a\" label=\"kept\" {attribute} />")["a"];
        Assert.Equal("kept", record.label);
        Assert.Contains("Set Value Failed!!  Type:Sample  Name:" + field, mLog.Lines);
    }

    [Theory]
    [InlineData("values2=\"x\"")]
    [InlineData("values1=\"1.5\"")]
    [InlineData("values3=\"99999999999\"")]
    public void An_integer_array_element_that_is_no_integer_fails_the_whole_table(string attribute)
    {
        // Array elements are stricter than scalars: the exception escapes ReadXml, so the good
        // record "a" is lost too.
        var error = Assert.Throws<FormatException>(() => Read($"<data key=\"a\" /><data key=\"b\" {attribute} />"));
        Assert.Contains(attribute.Split('=')[0], error.Message);
    }

    [Fact]
    public void A_later_record_with_the_same_key_replaces_the_earlier_one()
    {
        var table = Read("<data key=\"a\" count=\"1\" /><data key=\"b\" /><data key=\"a\" count=\"2\" />");
        Assert.Equal(["a", "b"], table.Keys);
        Assert.Equal(2, ((Sample)table["a"]).count);
    }

    [Fact]
    public void Only_elements_named_data_are_records_wherever_they_stand()
    {
        var table = Read("<row key=\"r\" /><group><data key=\"inner\" /><!-- <data key=\"c\" /> --></group><Data key=\"D\" /><data key=\"last\" />");
        Assert.Equal(["inner", "last"], table.Keys);
    }

    [Fact]
    public void The_key_is_the_first_field_text_before_conversion()
    {
        // The dictionary key stays the raw text "007" although id converts to 7. A failed
        // conversion leaves id at 0, yet the record is still stored under "x".
        var table = Read("<data id=\"007\" name=\"a\" /><data id=\"x\" name=\"b\" />", nameof(Numbered));
        Assert.Equal(7, ((Numbered)table["007"]).id);
        Assert.Equal(0, ((Numbered)table["x"]).id);
        Assert.Contains("Set Value Failed!!  Type:Numbered  Name:id", mLog.Lines);
    }

    [Theory]
    [InlineData("Unknown", "<root><data key=\"a\" /></root>")]
    [InlineData(nameof(Sample), "<root><data key=\"a\" ></root>")]
    [InlineData(nameof(Sample), "<!DOCTYPE root [<!ENTITY e \"x\">]><root><data key=\"&e;\" /></root>")]
    public void An_unregistered_name_malformed_text_or_a_document_type_fails_the_table(string name, string text)
    {
        Assert.ThrowsAny<Exception>(() => XmlTableReader.ReadXml(text, name));
    }

    [Fact]
    public void A_byte_order_mark_before_the_declaration_is_read()
    {
        var table = XmlTableReader.ReadXml("\uFEFF<?xml version=\"1.0\" encoding=\"utf-8\"?><root><data key=\"a\" /></root>", nameof(Sample));
        Assert.Equal(["a"], table.Keys);
    }

    [Theory]
    [InlineData(typeof(KeyedByArray))]
    [InlineData(typeof(ReadOnlyScalar))]
    [InlineData(typeof(NoDefaultConstructor))]
    [InlineData(typeof(NoFields))]
    public void Types_that_cannot_be_filled_are_refused_at_registration(Type type)
    {
        // Refused in turn for an array as first field, a readonly field, no parameterless
        // constructor, and no fields but a property. Find returning null shows that a refusal
        // leaves no entry behind.
        Assert.Throws<ArgumentException>(() => XmlRecordTypes.Register(type.Name, type));
        Assert.Null(XmlRecordTypes.Find(type.Name));
    }
}
