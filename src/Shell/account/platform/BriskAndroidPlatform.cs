using Shell.Core;

namespace Shell.Account;

/// <summary>Brisk channel: the channel and platform names sit in fields 13 to 15; logins carry the SDK's user and session.</summary>
public sealed class BriskAndroidPlatform : AndroidPlatform
{
    public const string NAME = "BriskAndroidPlatform";

    protected override string ObjectName => NAME;

    protected override PlatformTarget InitTarget => PlatformTarget.BriskAndroid;

    public static BriskAndroidPlatform Create() => Create<BriskAndroidPlatform>(NAME);

    protected override bool ApplyInit(string[] f)
    {
        if (Field(f, 4) != "1") return false;
        ApplyDeviceFields(f, 6);
        Config.Channel = Field(f, 13);
        platformType = Field(f, 14);
        platformSource = Field(f, 15);
        ApplyGameName(Field(f, 5));
        return true;
    }

    protected override void AddLoginFields(ASObject args, string[] f) => AddSessionFields(args, f, platformType, platformSource);

    /// <summary>The SDK user, name and session of a login answer, and the platform names from the init answer.</summary>
    internal static void AddSessionFields(ASObject args, string[] f, string platformType, string platformSource)
    {
        args["userId"] = Field(f, 2);
        args["userName"] = Field(f, 3);
        args["sessionId"] = Field(f, 4);
        args["platformtype"] = platformType;
        args["platformsource"] = platformSource;
    }
}
