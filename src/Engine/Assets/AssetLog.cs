using Engine.Scene;

namespace Engine.Assets;

/// <summary>Where asset failures are reported: the current world's error log, else standard error.</summary>
internal static class AssetLog
{
    public static void Error(string message)
    {
        if (World.HasCurrent) World.Current.ErrorLog(message);
        else Console.Error.WriteLine(message);
    }
}
