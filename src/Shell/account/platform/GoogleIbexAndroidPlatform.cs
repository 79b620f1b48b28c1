using System.Globalization;
using Shell.Core;
using Shell.Util;

namespace Shell.Account;

/// <summary>The adapter of this build: failed logins are reported to the scripts with their code; every extra answer is reported.</summary>
public sealed class GoogleIbexAndroidPlatform : AndroidPlatform
{
    public const string NAME = "GoogleIbexAndroidPlatform";

    protected override string ObjectName => NAME;

    protected override PlatformTarget InitTarget => PlatformTarget.GoogleIbexAndroid;

    public static GoogleIbexAndroidPlatform Create() => Create<GoogleIbexAndroidPlatform>(NAME);

    protected override void OnLoginFailed(ASObject args, string[] f)
    {
        args["code"] = int.TryParse(Field(f, 0), NumberStyles.Integer, CultureInfo.InvariantCulture, out var code) ? code : 0;
        mLuaHandler?.Call(PlatformEventType.SDK_LOGIN, args);
    }

    public override void V3D_extraCallBack(string text)
    {
        Report(PlatformEventType.SDK_EXTRA, text);
        Logger.Log("V3D_extraCallBack---" + text);
    }
}
