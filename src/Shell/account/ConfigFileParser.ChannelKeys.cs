using Shell.Core;

namespace Shell.Account;

public static partial class ConfigFileParser
{
    // Both channel forms share these keys; the XML form applies them in this order.
    private static readonly FileKey[] mChannelKeys =
    [
        new("datapath", v => Config.XmlPath = v, WhenAbsent.AppliesEmpty),
        new("version", v => Config.XmlVersion = Int(v), WhenAbsent.Fails),
        new("resversion", v => Config.ResVersion = Int(v), WhenAbsent.Fails),
        new("partversion", v => Config.MainVersion = Int(v), WhenAbsent.Fails),
        new("resloadtype", v => Config.ResLoadType = Int(v), WhenAbsent.Fails),
        new("vip", v => Config.IsShowVip = NotZero(v), WhenAbsent.AppliesEmpty),
        new("story", v => Config.IsShowStory = NotZero(v), WhenAbsent.AppliesEmpty),
        new("awaken", v => Config.Awaken = NotZero(v), WhenAbsent.AppliesEmpty),
        new("share", v => Config.Share = NotZero(v), WhenAbsent.AppliesEmpty),
        new("newHeroShop", v => Config.NewHeroShop = NotZero(v), WhenAbsent.AppliesEmpty),
        new("prehost", v => Config.PreHost = v, WhenAbsent.AppliesEmpty),
        new("skip", v => Config.IsSkip = NotZero(v), WhenAbsent.AppliesEmpty),
        new("texturetype", v => Config.TextureType = Int(v), WhenAbsent.Fails),
        new("servernum", v => Config.ServerNum = Int(v), WhenAbsent.Fails),
        new("log", v => Config.IsLog = IsOne(v), WhenAbsent.AppliesEmpty),
        new("language", v => Config.Language = v, WhenAbsent.Keeps),
        new("payWay", v => Config.PayWay = Int(v), WhenAbsent.Keeps),
        new("relive", v => Config.Relive = Int(v), WhenAbsent.Keeps),
        new("pay", v => Config.IsCanPay = NotZero(v), WhenAbsent.AppliesEmpty),
        new("script", v => Config.ScriptVersion = Int(v), WhenAbsent.Keeps),
        new("timeout", v => Config.Timeout = Int(v), WhenAbsent.Keeps),
        new("groupwar", v => Config.GroupWarRequestTime = Float(v), WhenAbsent.Keeps),
        new("useLocalData", v => Config.UseLocalData = IsOne(v), WhenAbsent.Keeps),
    ];

    // The JSON form also carries the launch-logging host; declared after mChannelKeys, which it reads.
    private static readonly Dictionary<string, FileKey> mJsonKeys = mChannelKeys
        .Append(new FileKey("loggerUrl", v => Config.LoggerUrl = v, WhenAbsent.Keeps))
        .ToDictionary(k => k.Name, StringComparer.Ordinal);
}
