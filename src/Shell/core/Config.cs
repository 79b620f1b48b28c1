/*
 * Keeps shared settings in static members, so readers see the last value written and need no
 * instance. The constants are fixed at compile time, while the mutable fields start at the
 * defaults given here and hold them until something writes to them. GameManager.Restart puts only
 * IsLogined and InitXml back to false, so values such as GameId and Channel survive a return to
 * login. Secret stores nothing here and asks DeploymentSettings on each read.
 */
using ScriptBinding;

namespace Shell.Core;

/// <summary>
/// Process-wide configuration: build constants, measured screen values, values read from the configuration
/// and channel files, and login state. Main thread only. Never reset as a whole.
/// </summary>
public sealed class Config
{
    [ScriptIgnore] public const int DesignWidth = 1334;
    [ScriptIgnore] public const int DesignHeight = 750;
    [ScriptIgnore] public const int NotificationHeight = 50;
    [ScriptIgnore] public const int NavigationHeight = 120;
    [ScriptIgnore] public const int FileCount = 20;
    [ScriptIgnore] public const bool IsAppStore = false;
    [ScriptIgnore] public const bool PlanMode = false;
    [ScriptIgnore] public const bool ResBundleMode = true;
    public const string AppName = "Game";
    public const string LuaTempDir = "Lua/";
    public const string ExtName = ".vessk3d";
    public const string AppPrefix = "Game_";
    public const string FileName = "kvrnt";

    /// <summary>The package and script secret; a deployment setting, never a literal here.</summary>
    public static string Secret => DeploymentSettings.Current.Secret;

    /// <summary>
    /// Starts equal to DesignWidth, as RealHeight does to DesignHeight, so code that reads them
    /// before the screen is measured gets the design size at scale 1.
    /// </summary>
    public static float RealWidth = 1334;
    public static float RealHeight = 750;
    public static float GameScale = 1;
    /// <summary>
    /// The default is 16 / 9; the design size itself gives 1334 / 750 = 1.778667.
    /// </summary>
    public static float Aspect = 1.777778f;
    public static string AppID = "";
    public static string Version = "";
    public static string Platform = "";
    /// <summary>
    /// Kept as text; WrenAndroidPlatform replaces it only when its field 14 has a part after the
    /// '|'.
    /// </summary>
    public static string Channel = "0";
    public static string Host = "";
    public static string PackageName = "";
    public static int ChargeType = 1;
    /// <summary>
    /// While true, Index.OnCreate skips the screen and audio setup, and GameManager.Reconnect also
    /// asks the scripts to enter again.
    /// </summary>
    public static bool IsLogined = false;
    public static bool IsDebugVersion = false;
    public static bool InitXml = false;
    public static PlatformTarget Target = PlatformTarget.Test;
    public static PlatformTestTarget TestTarget = PlatformTestTarget.PCTest;
    public static int GameId = 0;
    public static string XmlPath = "";
    public static int XmlVersion = 0;
    public static int ResVersion = 0;
    public static int MainVersion = 0;
    public static int ResLoadType = 0;
    public static int ScriptVersion = 0;
    /// <summary>
    /// In seconds: how long the waiting indicator of IPlayerPrompts runs before it calls its
    /// time-out callback.
    /// </summary>
    public static int Timeout = 15;
    public static float GroupWarRequestTime = 3;
    public static bool IsShowVip = true;
    public static bool IsShowStory = true;
    public static bool IsLog = false;
    public static int PayWay = 1;
    public static bool IsCanPay = true;
    public static bool Awaken = true;
    public static bool Share = true;
    public static bool Pattern = true;
    public static string PreHost = "";
    public static bool NewHeroShop = true;
    public static bool IsHideNewModules = true;
    public static int Relive = 0;
    public static int ServerId = 0;
    public static int TreasureRefine = 20;
    public static int TreasureStrengthen = 80;
    public static bool IsSkip = true;
    public static bool IsReport = false;
    public static int TextureType = 0;
    public static string Package = "";
    public static int ServerNum = 0;
    public static string Language = "zh,zhTW,en";
    public static bool UseLocalData = false;
    public static string Server = "";
    public static bool UseStreamingTexture = true;
    public static string ChannelModel = "";
    public static bool IsUseLocalData = false;
    public static string LoggerUrl = "";
    public static string GameName = "";
    public static int ChargeRate = 0;
    public static int VipScore = 0;
    public static bool IsMultiLanguage = false;
    public static bool IsPlayFirst = false;
    public static string DefaultLanguage = "zh";
}
