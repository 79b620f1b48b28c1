using Engine.Scene;
using Shell.Util;

namespace Shell.Account;

/// <summary>
/// Reaches the activity in use and carries the activity's answers to the scene object they are addressed to. On a
/// desktop there is no Android side, so the desktop stand-in answers in its place.
/// </summary>
public static class AndroidActivity
{
    private static IAndroidActivity? mCurrent;

    /// <summary>The activity the adapters call; the desktop stand-in unless another was set.</summary>
    public static IAndroidActivity Current
    {
        get => mCurrent ??= new DesktopActivity();
        set => mCurrent = value;
    }

    /// <summary>
    /// Delivers an answer to the receiver on the active scene object named <paramref name="objectName"/>, as the
    /// Android side's messages arrive; an unknown object or receiver drops the message with a log line.
    /// </summary>
    public static void SendMessage(string objectName, string method, string text)
    {
        var receiver = SceneObject.Find(objectName)?.GetComponent<IPlatformMessageReceiver>();
        if (receiver is null)
        {
            Logger.Log("AndroidActivity: no receiver \"" + objectName + "\" for " + method);
            return;
        }
        receiver.OnMessage(method, text);
    }
}
