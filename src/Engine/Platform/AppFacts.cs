namespace Engine.Platform;

/// <summary>Where a platform keeps things and what kind of device it is. Folder paths carry no trailing separator.</summary>
public sealed class AppFacts
{
    public required string PersistentDataPath { get; init; }
    public required string StreamingAssetsPath { get; init; }
    /// <summary>The application's own data folder (what ships with the program).</summary>
    public required string DataPath { get; init; }
    public PlatformCode Platform { get; init; } = PlatformCode.DesktopPlayer;
    public bool IsMobile => Platform is PlatformCode.Android or PlatformCode.IPhone;
    public string SystemLanguage { get; init; } = "ChineseSimplified";
    public NetworkReachability Reachability { get; set; } = NetworkReachability.LocalArea;

    /// <summary>Facts for a desktop run whose data lives under <paramref name="dataFolder"/>.</summary>
    public static AppFacts ForDesktop(string dataFolder, string appFolder, string? language = null) => new()
    {
        PersistentDataPath = Path.GetFullPath(dataFolder).TrimEnd('/'),
        DataPath = Path.GetFullPath(appFolder).TrimEnd('/'),
        StreamingAssetsPath = Path.Combine(Path.GetFullPath(appFolder), "StreamingAssets"),
        SystemLanguage = language ?? LanguageFromEnvironment(),
    };

    private static string LanguageFromEnvironment()
    {
        var lang = Environment.GetEnvironmentVariable("LANG") ?? "";
        return lang switch
        {
            _ when lang.StartsWith("zh_TW") || lang.StartsWith("zh_HK") => "ChineseTraditional",
            _ when lang.StartsWith("zh") => "ChineseSimplified",
            _ when lang.StartsWith("en") => "English",
            _ => "ChineseSimplified",
        };
    }
}

/// <summary>Platform codes as the shell numbers them: 0 is the desktop development host.</summary>
public enum PlatformCode
{
    DevelopmentHost = 0,
    IPhone = 8,
    Android = 11,
    DesktopPlayer = 13,
}

public enum NetworkReachability
{
    NotReachable = 0,
    Carrier = 1,
    LocalArea = 2,
}
