/*
 * Checks the on-screen log panel inside a shell test world. Each test adds a panel to a fresh UI
 * root, writes through Logger and then runs a frame, after which the labels must show the new
 * lines. The log and its switch are static, so the constructor empties the log and turns logging
 * on before each test, and Dispose empties it again.
 */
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
        // With two lines logged, the labels above them stay blank, so a short log fills the panel
        // from the bottom up.
        Assert.All(texts[..^2], t => Assert.Equal("", t));
        Assert.True(panel.Lines[^1].Transform.LocalPosition.Y < panel.Lines[^2].Transform.LocalPosition.Y);
        Assert.Equal(-1334 / 2f + 8f, panel.Lines[0].Transform.LocalPosition.X);

        for (var i = 0; i < DebugLogPanel.LineCount + 3; i++) Logger.Log("line " + i);
        mShell.World.Frame(1f / 60f);
        Assert.Equal("line " + (DebugLogPanel.LineCount + 2), panel.Lines[^1].Text);
        Assert.Equal("line 3", panel.Lines[0].Text);
    }

    [Fact]
    public void A_dark_band_sits_behind_the_shown_lines_and_only_while_there_are_any()
    {
        var panel = DebugLogPanel.AddTo(UiFactory.CreateRoot(mShell.World));
        mShell.World.Frame(1f / 60f);
        var band = panel.SceneObject.Transform.Find("Background")!.SceneObject.GetComponent<Sprite>()!;
        Assert.False(band.Enabled);

        Logger.Log("a fairly long line of the log, longer than the next");
        Logger.Log("short");
        mShell.World.Frame(1f / 60f);
        Assert.True(band.Enabled);
        Assert.True(band.Color.A is > 80 and < 255, "the band is translucent");
        Assert.True(band.Color.R < 40 && band.Color.G < 40 && band.Color.B < 40, "the band is dark");
        var bottom = band.Transform.LocalPosition.Y;
        var left = band.Transform.LocalPosition.X;
        // The longer text was logged first, so it is both the widest and the topmost shown line,
        // and one label serves for the width and the height checks.
        var longest = panel.Lines[^2];
        // it spans the longest line and reaches from below the newest line to above the oldest shown one
        Assert.True(left < longest.Transform.LocalPosition.X);
        Assert.True(left + band.Width > longest.Transform.LocalPosition.X + longest.PrintedSize.X);
        Assert.True(bottom < panel.Lines[^1].Transform.LocalPosition.Y);
        Assert.True(bottom + band.Height > longest.Transform.LocalPosition.Y + longest.PrintedSize.Y);
        Assert.True(band.Depth < longest.Depth);
    }
}
