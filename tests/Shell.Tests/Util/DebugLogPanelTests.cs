using Engine.Scene;
using Shell.Core;
using Shell.Ui;
using Shell.Util;
using Widgets;

namespace Shell.Tests.Util;

/// <summary>The on-screen log: the newest lines at the bottom, refreshed when the log changes.</summary>
public sealed class DebugLogPanelTests : IDisposable
{
    private readonly ShellTestWorld mShell = new();

    public DebugLogPanelTests()
    {
        DebugLog.Clear();
        Config.IsLog = true;
    }

    public void Dispose()
    {
        DebugLog.Clear();
        mShell.Dispose();
    }

    [Fact]
    public void The_newest_lines_stand_at_the_bottom_and_follow_the_log()
    {
        var panel = DebugLogPanel.AddTo(UiFactory.CreateRoot(mShell.World));
        Logger.Log("连接成功...");
        Logger.Log("Load XML: http://127.0.0.1/xml/1/android/zip.ab");
        mShell.World.Frame(1f / 60f);

        var texts = panel.Lines.Select(l => l.Text).ToList();
        Assert.Equal(["连接成功...", "Load XML: http://127.0.0.1/xml/1/android/zip.ab"], texts[^2..]);
        Assert.All(texts[..^2], t => Assert.Equal("", t));
        Assert.True(panel.Lines[^1].Transform.LocalPosition.Y < panel.Lines[^2].Transform.LocalPosition.Y);
        Assert.Equal(-1334 / 2f + 8f, panel.Lines[0].Transform.LocalPosition.X);

        for (var i = 0; i < DebugLogPanel.LineCount + 3; i++) Logger.Log("line " + i);
        mShell.World.Frame(1f / 60f);
        Assert.Equal("line " + (DebugLogPanel.LineCount + 2), panel.Lines[^1].Text);
        Assert.Equal("line 3", panel.Lines[0].Text);
    }
}
