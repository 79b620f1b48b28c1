using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// A real input method on a display: the uim pinyin engine behind its XIM bridge. Its text is committed over XIM
/// only to clients running in a UTF-8 locale, which the test compiles into a folder of its own (the machine may
/// have none generated). Shift+Space switches it on and off; with it on, a syllable and Space commit the first
/// candidate. Disposing stops the bridge.
/// </summary>
internal sealed class InputMethod : IDisposable
{
    private const string Locale = "en_US.UTF-8";
    private readonly Process mBridge;
    private readonly string mFolder = Directory.CreateTempSubdirectory("input-method-").FullName;

    public static bool Available => File.Exists("/usr/bin/uim-xim") && File.Exists("/usr/bin/localedef");

    public InputMethod(PrivateDisplay display)
    {
        var locales = Path.Combine(mFolder, "locales");
        Directory.CreateDirectory(locales);
        Run("localedef", "-i", "en_US", "-f", "UTF-8", Path.Combine(locales, Locale));
        Client = new Dictionary<string, string>
        {
            ["LANG"] = Locale,
            ["LC_ALL"] = Locale,
            ["LOCPATH"] = locales,
            ["XMODIFIERS"] = "@im=uim",
        };
        var info = new ProcessStartInfo("uim-xim") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("--engine=py");
        foreach (var (k, v) in Client) info.Environment[k] = v;
        info.Environment["DISPLAY"] = display.Name;
        // uim keeps its settings under the home folder
        info.Environment["HOME"] = mFolder;
        mBridge = Process.Start(info)!;
        mBridge.OutputDataReceived += (_, e) => { if (e.Data is not null) Lines.Add(e.Data); };
        mBridge.ErrorDataReceived += (_, e) => { if (e.Data is not null) Lines.Add(e.Data); };
        mBridge.BeginOutputReadLine();
        mBridge.BeginErrorReadLine();
        Thread.Sleep(500);
        Assert.False(mBridge.HasExited, "the input method's bridge ended: " + string.Join("\n", Lines));
    }

    /// <summary>What a client needs in its environment to take text from the input method.</summary>
    public IReadOnlyDictionary<string, string> Client { get; }

    public List<string> Lines { get; } = new();

    public bool Running => !mBridge.HasExited;

    public void Dispose()
    {
        if (!mBridge.HasExited) mBridge.Kill();
        mBridge.WaitForExit();
        mBridge.Dispose();
        Directory.Delete(mFolder, true);
    }

    private static void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var error = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)}: {error.Result}");
    }
}
