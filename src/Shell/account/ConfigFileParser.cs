using System.Globalization;
using System.Xml;

namespace Shell.Account;

/// <summary>
/// Reads the client configuration file and the channel file (XML or JSON form) into <see cref="Shell.Core.Config"/>.
/// Values are applied one at a time as they are read: a fault stops the parse with a <see cref="ConfigFileException"/>
/// and keeps everything applied before it. Main thread only (writes process-wide statics).
/// </summary>
public static partial class ConfigFileParser
{
    private const string ClientFile = "Channel/Config.xml";
    private const string ChannelFile = "Channel file";

    // No DTDs and no external entities: both files come from outside the application.
    private static readonly XmlReaderSettings mXmlSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreWhitespace = true,
    };

    /// <summary>What the XML forms do when an attribute is missing.</summary>
    private enum WhenAbsent
    {
        /// <summary>The parse stops with an error.</summary>
        Fails,
        /// <summary>The value is converted from the empty text (text "", flags their default).</summary>
        AppliesEmpty,
        /// <summary>The previous value stays.</summary>
        Keeps,
    }

    /// <summary>One attribute or JSON key: its name, how its text is applied, and what its absence means in XML.</summary>
    private sealed record FileKey(string Name, Action<string> Apply, WhenAbsent Absent);

    private static int Int(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static float Float(string text) =>
        float.Parse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    /// <summary>Switches that are on unless the text is exactly "0".</summary>
    private static bool NotZero(string text) => text != "0";

    /// <summary>Switches that are off unless the text is exactly "1".</summary>
    private static bool IsOne(string text) => text == "1";

    private static void Apply(string file, FileKey key, string text)
    {
        try
        {
            key.Apply(text);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new ConfigFileException($"{file}: \"{key.Name}\" is not a valid number: \"{text}\"", e);
        }
    }

    /// <summary>Applies <paramref name="keys"/> in their order from the attributes of the element under the reader.</summary>
    private static void ApplyAttributes(string file, XmlReader reader, IEnumerable<FileKey> keys)
    {
        foreach (var key in keys)
        {
            var text = reader.GetAttribute(key.Name);
            if (text is not null)
            {
                Apply(file, key, text);
                continue;
            }
            switch (key.Absent)
            {
                case WhenAbsent.Fails:
                    throw new ConfigFileException($"{file}: attribute \"{key.Name}\" of <{reader.Name}> is missing");
                case WhenAbsent.AppliesEmpty:
                    key.Apply("");
                    break;
            }
        }
    }

    /// <summary>Runs <paramref name="read"/> over an XML reader of the text; malformed XML becomes a <see cref="ConfigFileException"/>.</summary>
    private static void ReadXml(string file, string text, Action<XmlReader> read)
    {
        try
        {
            using var reader = XmlReader.Create(new StringReader(WithoutBom(text)), mXmlSettings);
            read(reader);
        }
        catch (XmlException e)
        {
            throw new ConfigFileException($"{file} is not well-formed XML: {e.Message}", e);
        }
    }

    // Downloaded text decoded without BOM detection keeps the mark as its first character.
    private static string WithoutBom(string text) => text.StartsWith('\uFEFF') ? text[1..] : text;
}
