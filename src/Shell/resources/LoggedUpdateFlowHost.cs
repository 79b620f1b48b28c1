using Shell.Util;

namespace Shell.Resources;

/// <summary>
/// The update-flow host used until the update screen provides its own: writes labels, alerts and tracking to the
/// log and knows the texts the resource update itself shows. An alert stays open (nothing closes it).
/// </summary>
public sealed class LoggedUpdateFlowHost : IUpdateFlowHost
{
    private static readonly Dictionary<int, string> mTexts = new()
    {
        [1] = "当前使用的是：WiFi，请放心更新！",
        [2] = "当前使用的是移动网络，是否继续更新？",
        [3] = "当前没有联网，请您先联网后再进行操作！",
        [9] = "正在初始化配置0/2...",
        [10] = "正在初始化配置1/2...",
        [12] = "正在校验文件中...",
        [13] = "检测到有文件需要更新，大小约[FB893D]",
        [15] = "但当前您使用的是移动网络，是否继续更新？",
        [16] = "检测到没有联网，请您联网后再重新进入游戏",
        [17] = "更新完成 ",
        [18] = "更新失败，请重试",
        [20] = "资源解压失败，请重新启动游戏再次尝试",
    };

    public string Text(int index) => mTexts.GetValueOrDefault(index, "");

    public void SetProgressLabel(string text) => Logger.Log("[update] " + text);

    public void SetTips(string text) => Logger.Log("[update tips] " + text);

    public void ShowAlert(string text, int flags, Action<int>? close) => Logger.Log("[update alert] " + text);

    public void Refresh(UpdateView view) { }

    public void Track(string evt) => Logger.Log("[tracking] " + evt);

    public void LaunchLogging(int step) => Logger.Log("[launch logging] " + step);

    public void StartScripts() => Logger.Log("[update] resources ready; the script start belongs to the update screen");
}
