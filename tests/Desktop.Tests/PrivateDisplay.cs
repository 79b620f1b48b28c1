using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// An Xvfb display of the test's own, of a size the shared one lacks (windows of 2560 × 1080 and a monitor to go
/// fullscreen on). Xvfb picks a free display number itself. While it lives, the pointer and the client windows the
/// test starts use it; disposing stops it.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process mServer;

    private const string CoreFonts = "/usr/share/fonts/X11/misc";

    public static bool Available => File.Exists("/usr/bin/Xvfb");

    public PrivateDisplay(int width, int height)
    {
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        // the core fonts an input method's candidate window draws with
        if (Directory.Exists(CoreFonts))
        {
            info.ArgumentList.Add("-fp");
            info.ArgumentList.Add(CoreFonts + ",built-ins");
        }
        mServer = Process.Start(info)!;
        mServer.ErrorDataReceived += (_, _) => { };
        mServer.BeginErrorReadLine();
        var number = mServer.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not say which display it opened");
        Name = ":" + number!.Trim();
        Pointer.Display = Name;
    }

    /// <summary>The display's name, for DISPLAY.</summary>
    public string Name { get; }

    public void Dispose()
    {
        Pointer.Display = null;
        if (!mServer.HasExited) mServer.Kill();
        mServer.WaitForExit();
        mServer.Dispose();
    }
}
