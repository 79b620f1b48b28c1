using Shell.Core;

namespace Shell.Tests.Router.Support;

/// <summary>A message manager that keeps the hand-overs until the test ends the frame.</summary>
internal sealed class RecordingReplySink : IScriptReplySink
{
    private readonly List<Action> mPending = new();

    public int Pending => mPending.Count;

    public void DeliverAtEndOfFrame(Action delivery) => mPending.Add(delivery);

    /// <summary>Runs what was handed over during the frame, in order.</summary>
    public void EndFrame()
    {
        var due = mPending.ToArray();
        mPending.Clear();
        foreach (var delivery in due) delivery();
    }
}
