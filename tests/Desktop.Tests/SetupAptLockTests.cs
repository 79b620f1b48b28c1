using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// The set-up's package install while another apt holds the dpkg frontend lock (as an unattended upgrade does on a
/// fresh machine): a python3 holder takes the lock the way apt does (an fcntl write lock) for a few seconds, and the
/// set-up's own install step, asked for a package that is already installed, waits for it and then succeeds. The
/// package is left as it was. Needs root (the lock file is root's); skipped otherwise.
/// </summary>
public sealed class SetupAptLockTests
{
    private const string FrontendLock = "/var/lib/dpkg/lock-frontend";
    private const double HoldSeconds = 3;
    // installed by the set-up (test.sh runs it first); "--no-upgrade" keeps an installed package as it is
    private const string Installed = "zip";

    // the holder waits its turn (another apt may be installing; at most a minute), then lets go when told (a line on
    // its input), when its input closes, or after a bound, whatever comes first
    private const string Holder = """
        import fcntl, os, select, signal, sys
        fd = os.open(sys.argv[1], os.O_RDWR)
        signal.alarm(60)
        fcntl.lockf(fd, fcntl.LOCK_EX)
        signal.alarm(0)
        print("holding", flush=True)
        select.select([sys.stdin], [], [], float(sys.argv[2]))
        os.close(fd)
        print("released", flush=True)
        """;

    [RootFact]
    public void The_install_step_waits_for_the_dpkg_lock_and_then_proceeds_without_changing_packages()
    {
        var before = Package();
        Assert.StartsWith("install ok installed ", before);
        using var holder = Process.Start(new ProcessStartInfo("python3", ["-c", Holder, FrontendLock, "60"])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        })!;
        try
        {
            Assert.Equal("holding", holder.StandardOutput.ReadLine());
            var clock = Stopwatch.StartNew();
            var release = Task.Delay(TimeSpan.FromSeconds(HoldSeconds)).ContinueWith(_ => holder.StandardInput.WriteLine("go"));
            var install = Run("bash", ["-c", "source scripts/apt.sh && apt_install " + Installed], TimeSpan.FromSeconds(120));
            release.Wait();

            Assert.True(install.ExitCode == 0, install.Output);
            Assert.True(clock.Elapsed.TotalSeconds >= HoldSeconds - 0.2, $"the install ended after {clock.Elapsed.TotalSeconds:0.0} s, before the lock was let go: " + install.Output);
            Assert.Equal("released", holder.StandardOutput.ReadLine());
            Assert.DoesNotContain("Could not get lock", install.Output);
        }
        finally
        {
            if (!holder.HasExited) holder.Kill();
            holder.WaitForExit();
        }
        Assert.Equal(before, Package());
    }

    /// <summary>The installed package's state and version, as dpkg records them.</summary>
    private static string Package() => Run("dpkg-query", ["-W", "-f=${Status} ${Version}", Installed], TimeSpan.FromSeconds(30)).Output;

    private static (int ExitCode, string Output) Run(string file, string[] args, TimeSpan limit)
    {
        var info = new ProcessStartInfo(file, args) { WorkingDirectory = Repository.Root(), RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit)) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}

/// <summary>A fact that runs only as root: what it touches belongs to root, and it is skipped for anybody else.</summary>
internal sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!Environment.IsPrivilegedProcess) Skip = "needs root";
    }
}
