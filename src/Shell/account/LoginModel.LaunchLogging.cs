using System.Globalization;
using Shell.Core;
using Shell.Net;
using Shell.Util;

namespace Shell.Account;

public partial class LoginModel
{
    public const int LaunchLogWaitTime = 5000;

    /// <summary>
    /// Reports a launch-funnel step on the two platforms that record them; the answer is ignored. The signature
    /// covers the time, the step and the agreed salt.
    /// </summary>
    public static void SendLaunchLogging(int step)
    {
        if (Config.Platform is not ("android_vireo" or "ios_vireo")) return;
        var url = "http://" + Config.LoggerUrl + "/api/" + Config.Platform + "/recordPoint.php";
        Logger.Log("url:" + url);
        var ts = (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds.ToString(CultureInfo.InvariantCulture);
        var point = step.ToString(CultureInfo.InvariantCulture);
        HttpHelper.Post(url, new Dictionary<string, string>
        {
            ["ts"] = ts,
            ["point"] = point,
            ["sign"] = MD5.GetMd5String(string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", ts, point, AccountSettings.LaunchLogSalt)),
        }, LaunchLogWaitTime, _ => { }, null);
    }
}
