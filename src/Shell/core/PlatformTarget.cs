namespace Shell.Core;

/// <summary>The distribution build; selects the channel SDK adapter.</summary>
public enum PlatformTarget
{
    Test = 0,
    AppStore = 1,
    BriskAndroid = 2,
    BriskIos = 3,
    CraneAppStore = 4,
    PloverSDKAndroid = 5,
    PloverSDKIos = 6,
    IbexAndroid = 7,
    OspreySteam = 8,
    WrenAndroid = 9,
    GoogleIbexAndroid = 10,
    HeronAndroid = 11,
    IbexIos = 12,
    Ios = 13,
}

/// <summary>Which test host a test build runs on.</summary>
public enum PlatformTestTarget
{
    PCTest = 0,
    IOSTest = 1,
    AndroidTest = 2,
    OtherTest = 3,
}
