namespace Shell.Core;

/// <summary>Event names of the Xml notifications shared by models and scripts.</summary>
public static class XmlEventType
{
    public const string READ_COMPLETE = "ReadComplete";
}
