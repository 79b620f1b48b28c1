namespace Shell.Core;

public static class SceneName
{
    public const string LOGIN = "Login";
    public const string CREATE = "Create";
    public const string LOAD = "Load";
    public const string CITY = "City";
    public const string BATTLE = "Battle";

    /// <summary>The start scene, reloaded on return to login.</summary>
    public const string MAIN = "Main";

    /// <summary>Name of the application object in the start scene.</summary>
    public const string APP_OBJECT = "Index";
}
