namespace Shell.Util;

public sealed partial class Util
{
    /// <summary>The text after the last "_" (s3_10086 gives 10086), or all of it when there is none.</summary>
    public static string Uid(string uid) => uid[(uid.LastIndexOf('_') + 1)..];

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC.</summary>
    public static long GetTime() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public static void Log(string str) => Logger.Log(str);

    public static void LogWarning(string str) { }

    public static void LogError(string str) { }
}
