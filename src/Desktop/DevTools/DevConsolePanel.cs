/*
 * Drives the whole console from OnFrame: the toggle key is handled first, then Edit applies the
 * typing and calls Run on Enter, and the rows are laid out again only if the prompt or the log
 * version moved. Open state, filter and history live in the DevSession, which outlives this
 * component, so a panel rebuilt under a new UI root picks them up. Session must be assigned before
 * the first OnFrame.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Shell.Script;
using Shell.Util;
using Widgets;

namespace Desktop.DevTools;

/// <summary>
/// The developer console over the top half of the window (F1 opens and closes it): the shell log, filtered by the
/// text in the filter field, and a Lua prompt that runs a line in the game's script host and prints its result;
/// Up and Down walk the prompt's history, Tab moves between prompt and filter. Lines and results also go to the log.
/// </summary>
public sealed class DevConsolePanel : Behaviour
{
    public const Key ToggleKey = Key.F1;
    public const int Depth = 31200;
    private const int LogLines = 15;
    private const float Top = UiRoot.ManualHeight / 2f;
    private const float Height = (LogLines + 3) * OverlayText.LineHeight + 12f;
    private OverlayText mText = null!;
    private FilledRects mBack = null!;
    private SceneObject mBody = null!;
    private string mInput = "";
    private bool mEditingFilter;
    /// <summary>
    /// Position in Session.History from 0 to Count, where Count is the empty line past the newest
    /// entry; -1 only until the first OnFrame places it there.
    /// </summary>
    private int mHistoryAt = -1;
    private int mSeenLog = -1;
    private readonly List<string> mShown = new();

    public DevSession Session { get; set; } = null!;

    protected override void OnCreate()
    {
        SceneObject.AddComponent<Panel>().Depth = Depth;
        mBody = UiFactory.AddChild(Transform, "Body");
        mBack = UiFactory.AddWidget<FilledRects>(mBody.Transform, "Back", 1, 1, 0);
        mText = new OverlayText(mBody.Transform, LogLines + 2, 16, 1, new Color32(225, 235, 225));
        mBody.SetActive(false);
    }

    protected override void OnFrame()
    {
        var input = SceneObject.World.Input;
        if (mHistoryAt < 0) mHistoryAt = Session.History.Count;
        if (input.GetKeyDown(ToggleKey))
        {
            Session.ConsoleOpen = !Session.ConsoleOpen;
            mSeenLog = -1;
        }
        // Compared with the session rather than switched on the key press, so a rebuilt panel,
        // whose body starts hidden, shows itself if the console was open.
        if (mBody.ActiveSelf != Session.ConsoleOpen) mBody.SetActive(Session.ConsoleOpen);
        if (!Session.ConsoleOpen) return;
        var changed = Edit(input);
        var width = (Transform.Parent?.SceneObject.GetComponent<UiRoot>()?.ActiveWidth ?? 1334) / 2f;
        if (!changed && DebugLog.Version == mSeenLog) return;
        // Taken before the snapshot, so a line logged between the two costs one more redraw
        // instead of going unseen.
        mSeenLog = DebugLog.Version;
        mShown.Clear();
        mShown.Add("F1 closes · Tab: " + (mEditingFilter ? "back to the Lua prompt" : "log filter") + (Session.LogFilter.Length > 0 ? " · filter: " + Session.LogFilter : ""));
        var log = DebugLog.Snapshot().Where(l => l.Contains(Session.LogFilter, StringComparison.OrdinalIgnoreCase)).TakeLast(LogLines).ToList();
        // Blank rows go first to keep the prompt on the last row: with 4 matching lines, 11 blanks
        // make up the 15.
        for (var i = log.Count; i < LogLines; i++) mShown.Add("");
        mShown.AddRange(log);
        mShown.Add((mEditingFilter ? "filter> " : "lua> ") + mInput + "_");
        mText.Show(mShown, new Vector2(-width + 10f, Top - 6f));
        mBack.Clear();
        mBack.Add(new Vector2(-width, Top - Height), new Vector2(width, Top), new Color32(10, 14, 20, 225));
    }

    /// <summary>Applies this frame's typing; whether the prompt changed.</summary>
    private bool Edit(PointerAndKeys input)
    {
        var changed = false;
        foreach (var c in input.TypedText)
        {
            if (char.IsControl(c)) continue;
            mInput += c;
            changed = true;
        }
        if (input.GetKeyDown(Key.Backspace) && mInput.Length > 0)
        {
            mInput = mInput[..^1];
            changed = true;
        }
        if (input.GetKeyDown(Key.Tab))
        {
            mEditingFilter = !mEditingFilter;
            // Entering the filter loads the current one for editing; leaving it empties the
            // prompt, and the filter stays because the copy into Session below runs only in filter
            // mode.
            mInput = mEditingFilter ? Session.LogFilter : "";
            changed = true;
        }
        if (!mEditingFilter && input.GetKeyDown(Key.Up) && mHistoryAt > 0) { mInput = Session.History[--mHistoryAt]; changed = true; }
        // With 3 entries, Up from 3 shows entry 2, and Down from there returns to 3, the empty
        // line.
        if (!mEditingFilter && input.GetKeyDown(Key.Down) && mHistoryAt < Session.History.Count)
        {
            mHistoryAt++;
            mInput = mHistoryAt < Session.History.Count ? Session.History[mHistoryAt] : "";
            changed = true;
        }
        if (mEditingFilter) Session.LogFilter = mInput;
        if (input.GetKeyDown(Key.Enter) && !mEditingFilter && mInput.Trim().Length > 0)
        {
            Run(mInput.Trim());
            mInput = "";
            changed = true;
        }
        return changed;
    }

    private void Run(string line)
    {
        // Recorded before the host check, so a line entered too early can still be recalled; only
        // an immediate repeat is skipped.
        if (Session.History.Count == 0 || Session.History[^1] != line) Session.History.Add(line);
        mHistoryAt = Session.History.Count;
        DebugLog.Write("lua> " + line);
        if (ScriptConsole.HostState is not { } lua)
        {
            DebugLog.Write("(the scripts are not running yet)");
            return;
        }
        bool ok;
        string text;
        try
        {
            (ok, text) = ScriptConsole.Evaluate(lua, line);
        }
        catch (ScriptBinding.LuaScriptException e)
        {
            (ok, text) = (false, e.Message);
        }
        // A three-line traceback becomes three log entries, each with the prefix, so the filter
        // works on single lines.
        foreach (var l in text.Split('\n')) DebugLog.Write((ok ? "" : "error: ") + l.Replace("\t", "  "));
    }
}
