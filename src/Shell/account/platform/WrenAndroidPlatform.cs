/*
 * Applies the init reply of this channel, given as an array of text fields, to the platform and
 * Config. Field 4 must be "1"; otherwise ApplyInit returns false before it writes anything.
 */
using System.Globalization;
using Shell.Core;
using Shell.Util;

namespace Shell.Account;

/// <summary>Wren channel: field 14 holds "game id|channel".</summary>
public sealed class WrenAndroidPlatform : AndroidPlatform
{
    public const string NAME = "WrenAndroidPlatform";

    protected override string ObjectName => NAME;

    protected override PlatformTarget InitTarget => PlatformTarget.WrenAndroid;

    public static WrenAndroidPlatform Create() => Create<WrenAndroidPlatform>(NAME);

    protected override bool ApplyInit(string[] f)
    {
        if (Field(f, 4) != "1") return false;
        ApplyDeviceFields(f, 6);
        platformType = Field(f, 13);
        var ids = Field(f, 14).Split('|');
        // Split yields at least one part, so ids[0] exists without a '|': "12|7" sets GameId 12
        // and Channel "7", while "abc" is logged and changes neither.
        if (int.TryParse(ids[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var gameId)) Config.GameId = gameId;
        else Logger.Log("V3D_initCallBack: game id \"" + ids[0] + "\" is not a number");
        if (ids.Length >= 2) Config.Channel = ids[1];
        ApplyGameName(Field(f, 5));
        return true;
    }
}
