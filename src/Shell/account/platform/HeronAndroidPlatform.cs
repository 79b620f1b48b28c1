using Shell.Core;

namespace Shell.Account;

/// <summary>Heron channel: field 14 is only the channel type; the channel itself stays as configured.</summary>
public sealed class HeronAndroidPlatform : AndroidPlatform
{
    public const string NAME = "HeronAndroidPlatform";

    protected override string ObjectName => NAME;

    protected override PlatformTarget InitTarget => PlatformTarget.HeronAndroid;

    public static HeronAndroidPlatform Create() => Create<HeronAndroidPlatform>(NAME);

    protected override bool ApplyInit(string[] f)
    {
        if (Field(f, 4) != "1") return false;
        ApplyDeviceFields(f, 6);
        platformType = Field(f, 13);
        chanelType = Field(f, 14);
        ApplyGameName(Field(f, 5));
        return true;
    }
}
