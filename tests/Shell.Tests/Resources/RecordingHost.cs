/*
 * Keeps what an update flow tells its host in public lists and properties, so a test can assert on
 * it afterwards; texts come from a LoggedUpdateFlowHost and tips are dropped.
 */
using Shell.Resources;

namespace Shell.Tests.Resources;

/// <summary>An update-flow host that remembers labels, alerts and tracking, and whether the scripts were started.</summary>
internal sealed class RecordingHost : IUpdateFlowHost
{
    private readonly LoggedUpdateFlowHost mTexts = new();

    public List<string> Labels { get; } = new();
    public List<string> Alerts { get; } = new();
    public List<string> Tracked { get; } = new();
    public List<int> States { get; } = new();
    public Action<int>? LastClose { get; private set; }
    public bool ScriptsStarted { get; private set; }

    public string Text(int index) => mTexts.Text(index);
    public void SetProgressLabel(string text) => Labels.Add(text);
    public void SetTips(string text) { }

    public void ShowAlert(string text, int flags, Action<int>? close)
    {
        Alerts.Add(text);
        // A test answers the alert by invoking this callback; a later alert replaces it, with null
        // if it has none.
        LastClose = close;
    }

    public void Refresh(UpdateView view)
    {
        // Records changes only: states 1, 1, 2, 1 are kept as 1, 2, 1.
        if (States.Count == 0 || States[^1] != view.State) States.Add(view.State);
    }

    public void Track(string evt) => Tracked.Add(evt);
    public void LaunchLogging(int step) => Tracked.Add("step " + step);
    public void StartScripts() => ScriptsStarted = true;
}
