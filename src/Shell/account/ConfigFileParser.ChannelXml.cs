using System.Xml;

namespace Shell.Account;

public static partial class ConfigFileParser
{
    /// <summary>
    /// Applies the XML form of the channel file: every "dataset" element in document order, so the last one wins
    /// for each value it sets. Throws <see cref="ConfigFileException"/> for malformed XML or a required number that
    /// is missing or not numeric. The login model's server list is not touched here: its owner replaces it.
    /// </summary>
    public static void ParseChannelXml(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        ReadXml(ChannelFile, text, reader =>
        {
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.Element && reader.Name == "dataset")
                {
                    ApplyAttributes(ChannelFile, reader, mChannelKeys);
                }
            }
        });
    }
}
