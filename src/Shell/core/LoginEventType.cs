namespace Shell.Core;

/// <summary>Event names of the Login notifications shared by models and scripts.</summary>
public static class LoginEventType
{
    public const string LOGIN_SUCCEED = "LoginSucceed";
    public const string ENTER_SUCCEED = "EnterSucceed";
    public const string ENTER_FAILED = "EnterFailed";
}
