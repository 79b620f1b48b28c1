using Engine.Scene;

namespace Shell.Util;

public sealed partial class SceneHelper
{
    /// <summary>A short vibration of the device; a device without a vibrator is logged.</summary>
    public static void Vibrate()
    {
        if (!World.Current.Services.Vibrate()) Logger.Log("Vibrate: this device cannot vibrate");
    }

    /// <summary>
    /// Captures the screen, once the frame is drawn, to the persistent data folder + "/" + <paramref name="fileName"/>.
    /// The name must be a plain file name: one that would leave the folder is refused and logged.
    /// </summary>
    public static void Screenshot(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName is "." or ".." || fileName.IndexOfAny(['/', '\\', ':', '\0']) >= 0)
        {
            Logger.Log("Screenshot: '" + fileName + "' is not a plain file name");
            return;
        }
        var path = World.Current.App.PersistentDataPath.TrimEnd('/') + "/" + fileName;
        if (!World.Current.Services.RequestScreenshot(path)) Logger.Log("Screenshot: there is no screen to capture");
    }

    /// <summary>Puts <paramref name="text"/> on the system clipboard; a device without one is logged.</summary>
    public static void CopyText(string text)
    {
        if (!World.Current.Services.SetClipboardText(text)) Logger.Log("CopyText: this device has no clipboard");
    }
}
