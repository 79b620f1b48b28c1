namespace Shell.Util;

public static partial class Util
{
    /// <summary>The text after the last "_" (s3_10086 gives 10086), or all of it when there is none.</summary>
    public static string Uid(string uid) => uid[(uid.LastIndexOf('_') + 1)..];

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC.</summary>
    public static long GetTime() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>
    /// Removes a digest suffix that follows a hyphen: icon-7b2c.png gives icon.png, icon-7b2c gives icon. Only the
    /// first two hyphen-separated parts count.
    /// </summary>
    public static string GetFileNameWithoutMD5(string name)
    {
        var parts = name.Split('-');
        if (parts.Length == 1) return parts[0];
        var dot = parts[1].IndexOf('.');
        return dot < 0 ? parts[0] : parts[0] + "." + parts[1][(dot + 1)..];
    }

    public static void Log(string str) => Logger.Log(str);

    public static void LogWarning(string str) { }

    public static void LogError(string str) { }
}
