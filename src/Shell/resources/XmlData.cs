namespace Shell.Resources;

/// <summary>One table of the data package waiting to be parsed: its table name and its XML text. Not changed once queued.</summary>
public sealed class XmlData
{
    public string name = "";
    public string data = "";
}
