using Engine.Scene;
using Shell.Ui;
using Widgets;

namespace Desktop;

/// <summary>Opens the demo alerts and reports on standard output what the pointer did with them.</summary>
internal sealed class AlertDemoController : Behaviour
{
    private bool mReady;

    protected override void OnStart()
    {
        var first = Alert.Show("网络连接已断开，请检查网络设置后重新登录。", "提示", Alert.YES | Alert.NO, null, OnFirstClosed);
        if (first is null)
        {
            Console.WriteLine("AlertDemo: the alert template is missing");
            return;
        }
        first.LabelYes = "重新登录";
    }

    private void OnFirstClosed(uint detail)
    {
        Console.WriteLine($"AlertDemo: closed {detail}");
        var second = Alert.Show("确定要花费 [ffd040]200 元宝[-] 刷新商店吗？\n今日剩余刷新次数：3", "刷新商店", Alert.YES | Alert.NO, null,
            d => Console.WriteLine($"AlertDemo: second closed {d}"));
        if (second is not null) second.LabelYes = "刷新";
    }

    protected override void OnFrame()
    {
        // a few dozen frames in, the window is mapped and takes pointer input
        if (mReady || SceneObject.World.Time.FrameCount <= 30) return;
        mReady = true;
        Console.WriteLine($"AlertDemo: ready, alerts {Alert.Count}");
        Console.Out.Flush();
    }

    protected override void OnQuit()
    {
        Console.WriteLine($"AlertDemo: at quit alerts {Alert.Count}, missing glyphs {MissingGlyphs()}");
        Console.Out.Flush();
    }

    /// <summary>Printable characters of the alerts' labels that no face of the default font has.</summary>
    private int MissingGlyphs()
    {
        var missing = 0;
        var font = UiSystem.For(SceneObject.World).Fonts.Default;
        foreach (var label in SceneObject.GetComponentsInChildren<Label>())
        {
            foreach (var c in LabelMarkup.Parse(label.Text))
            {
                if (c.Codepoint > ' ' && (font is null || font.FaceFor(c.Codepoint) < 0)) missing++;
            }
        }
        return missing;
    }
}
