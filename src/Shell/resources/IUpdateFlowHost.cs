namespace Shell.Resources;

/// <summary>
/// What the resource update asks of the update screen around it: texts, labels, alerts, tracking, launch logging
/// and the script start once resources are current. Main thread only.
/// </summary>
public interface IUpdateFlowHost
{
    /// <summary>Update-screen text <paramref name="index"/> in the current language.</summary>
    string Text(int index);

    void SetProgressLabel(string text);

    void SetTips(string text);

    /// <summary>Shows the alert; bit 0 of <paramref name="flags"/> shows YES, bit 1 shows NO; <paramref name="close"/> gets 1 (YES) or 2 (NO).</summary>
    void ShowAlert(string text, int flags, Action<int>? close);

    /// <summary>Called every frame with the flow's display state (0 idle, 1 unpacking, 2 unpacked, 3 downloading, 4 checking, 5 preparing).</summary>
    void Refresh(UpdateView view);

    /// <summary>A tracking event for the channel SDK ("8002,start_update").</summary>
    void Track(string evt);

    /// <summary>A launch-logging step (1003 files missing, 1004 download begins, 1005 update recorded).</summary>
    void LaunchLogging(int step);

    /// <summary>Resources are current and the bundle record is loaded: start the scripts.</summary>
    void StartScripts();
}

/// <summary>A consistent copy of the flow state for one frame of the display.</summary>
public readonly record struct UpdateView(int State, float Progress, string DownRate, double CurAllDownSize, double CurDownSize, double CurHasDownSize);
