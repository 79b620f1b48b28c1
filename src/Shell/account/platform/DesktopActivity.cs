using Shell.Core;
using Shell.Util;

namespace Shell.Account;

/// <summary>
/// The desktop's stand-in for the Android side: answers "V3DSDKInit" and "V3DSDKLogin" with well-formed init and
/// login texts on the next frame, so the SDK login paths run without a channel SDK. Other methods are logged only.
/// The answer texts can be replaced (tests inject any text).
/// </summary>
public sealed class DesktopActivity : IAndroidActivity
{
    /// <summary>The scene object the answers go to.</summary>
    public string Receiver { get; set; } = GoogleIbexAndroidPlatform.NAME;

    /// <summary>Fields 0-14: 4 is the status (1), 5 "description|game name", 6-14 the device and channel facts.</summary>
    public string InitAnswer { get; set; } = "0,0,0,0,1,desktop|Game,desktop-udid,1004,1.0,desktop,pc,1.0,00:00:00:00:00:00,desktop,0";

    /// <summary>Field 0 is the status (1), field 1 the SDK account.</summary>
    public string LoginAnswer { get; set; } = "1,desktop-player,desktop-session";

    public List<string> Calls { get; } = new();

    public void Call(string method, params string[] args)
    {
        Calls.Add(args.Length == 0 ? method : method + "(" + string.Join(",", args) + ")");
        switch (method)
        {
            case "V3DSDKInit":
                Answer("V3D_initCallBack", InitAnswer);
                break;
            case "V3DSDKLogin":
                Answer("V3D_loginCallBack", LoginAnswer);
                break;
            default:
                Logger.Log("DesktopActivity: " + method + " has no desktop side");
                break;
        }
    }

    private void Answer(string message, string text) =>
        UpdateManager.GetInstance().DelayCallNextFrame(_ => AndroidActivity.SendMessage(Receiver, message, text), null);
}
