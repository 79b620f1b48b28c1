using Shell.Core;

namespace Shell.Account;

/// <summary>Ibex channel: successful logins carry no "code"; a successful extra answer reports the SDK's exit.</summary>
public sealed class IbexAndroidPlatform : AndroidPlatform
{
    public const string NAME = "IbexAndroidPlatform";

    protected override string ObjectName => NAME;

    protected override PlatformTarget InitTarget => PlatformTarget.IbexAndroid;

    public static IbexAndroidPlatform Create() => Create<IbexAndroidPlatform>(NAME);

    protected override bool AddsLoginCode => false;

    protected override string ExtraEvent => PlatformEventType.SDK_EXIT;
}
