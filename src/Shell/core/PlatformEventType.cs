namespace Shell.Core;

/// <summary>Event names of the Platform notifications shared by models and scripts.</summary>
public sealed class PlatformEventType
{
    public const string SDK_INIT = "Sdk_Init";
    public const string SDK_LOGIN = "Sdk_Login";
    public const string SDK_PAY = "Sdk_Pay";
    public const string SDK_LOGOUT = "Sdk_Logout";
    public const string SDK_EXTRA = "Sdk_Extra";
    public const string SDK_EXIT = "Sdk_Exit";
}
