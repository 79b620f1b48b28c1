using System.Xml;

namespace Shell.Resources;

/// <summary>
/// Parses the XML text of one table into its records: every element named "data" is one record of the type
/// registered for the table, keyed by the text of its first field. Any thread; no shared state is written.
/// </summary>
public static class XmlTableReader
{
    private const string RecordElement = "data";

    private static readonly XmlReaderSettings mSettings = new()
    {
        IgnoreComments = true,
        IgnoreWhitespace = true,
        IgnoreProcessingInstructions = true,
        // tables are plain data; a document type could pull in outside files or expand without bound
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
    };

    /// <summary>
    /// The records of <paramref name="text"/> by key; a later record with the same key replaces the earlier one,
    /// and an element without its first field is skipped. Raises an error, failing the whole table, when no record
    /// type is registered for <paramref name="name"/>, the XML is malformed or an integer array element is no integer.
    /// </summary>
    public static Dictionary<string, object> ReadXml(string text, string name)
    {
        var type = XmlRecordTypes.Find(name) ?? throw new InvalidOperationException("No record type is registered for the table '" + name + "'.");
        var layout = XmlRecordLayout.Of(type);
        var records = new Dictionary<string, object>(StringComparer.Ordinal);
        // text decoded from a file saved with a byte order mark still starts with it, which the XML reader refuses
        using var input = new StringReader(text);
        if (text.StartsWith('\uFEFF')) input.Read();
        using var reader = XmlReader.Create(input, mSettings);
        var element = reader.NameTable.Add(RecordElement);
        var filler = new XmlRecordFiller(layout);
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element || !ReferenceEquals(reader.Name, element)) continue;
            var record = layout.Create();
            var key = filler.Fill(record, reader);
            if (!string.IsNullOrEmpty(key)) records[key] = record;
        }
        return records;
    }
}
