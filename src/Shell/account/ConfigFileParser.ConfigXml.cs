using System.Xml;
using Shell.Core;

namespace Shell.Account;

public static partial class ConfigFileParser
{
    private static readonly FileKey[] mConfigKeys =
    [
        new("appid", v => Config.AppID = v, WhenAbsent.AppliesEmpty),
        new("version", v => Config.Version = v, WhenAbsent.AppliesEmpty),
        new("platform", v => Config.Platform = v, WhenAbsent.AppliesEmpty),
        new("packagename", v => Config.PackageName = v, WhenAbsent.AppliesEmpty),
        new("chargetype", v => Config.ChargeType = Int(v), WhenAbsent.Fails),
        new("package", v => Config.Package = v, WhenAbsent.AppliesEmpty),
        new("server", v => Config.Server = v, WhenAbsent.AppliesEmpty),
        new("channelModel", v => Config.ChannelModel = v, WhenAbsent.AppliesEmpty),
        new("uselocaldata", v => Config.IsUseLocalData = IsOne(v), WhenAbsent.AppliesEmpty),
    ];

    /// <summary>
    /// Applies the client configuration file: the attributes of its first "data" element (later ones are ignored).
    /// Absent or empty text does nothing. A missing attribute gives the empty text. Throws
    /// <see cref="ConfigFileException"/> for malformed XML or a missing or non-numeric "chargetype".
    /// </summary>
    public static void ParseConfigXml(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        ReadXml(ClientFile, text, reader =>
        {
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element || reader.Name != "data") continue;
                ApplyAttributes(ClientFile, reader, mConfigKeys);
                return;
            }
        });
    }
}
