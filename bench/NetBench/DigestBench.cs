/*
 * Writes a file of random bytes, checks that both sides give the same digest, then times them in
 * turn and prints the rate of each from its median run. The check comes before the timing and
 * reads the whole file with both, so neither side has its first read timed. It needs md5sum on the
 * path.
 */
using System.Diagnostics;
using ShellUtil = Shell.Util.Util;

namespace NetBench;

/// <summary>Util.md5file against the md5sum command on the same 100 MB file (warm page cache for both).</summary>
internal static class DigestBench
{
    private const int FileSize = 100 * 1024 * 1024;
    private const int Runs = 7;

    public static void Run()
    {
        var file = Path.Combine(Path.GetTempPath(), $"netbench-{Environment.ProcessId}.bin");
        try
        {
            var data = new byte[FileSize];
            // The fixed seed gives the same bytes on every run.
            new Random(5).NextBytes(data);
            File.WriteAllBytes(file, data);

            var expected = MdSum(file, out _);
            if (ShellUtil.md5file(file) != expected) throw new InvalidOperationException("md5file and md5sum disagree");

            var shell = new double[Runs];
            var tool = new double[Runs];
            for (var run = 0; run < Runs; run++)
            {
                MdSum(file, out tool[run]);
                var clock = Stopwatch.StartNew();
                ShellUtil.md5file(file);
                shell[run] = clock.Elapsed.TotalSeconds;
            }
            // Rates are in decimal megabytes: 104,857,600 bytes in 0.2 s print as 524 MB/s.
            var shellRate = FileSize / Measure.Median(shell) / 1e6;
            var toolRate = FileSize / Measure.Median(tool) / 1e6;
            Console.WriteLine($"  Util.md5file  {shellRate,8:0} MB/s");
            Console.WriteLine($"  md5sum        {toolRate,8:0} MB/s   (process start included)");
            Console.WriteLine($"  md5file reaches {shellRate / toolRate:P0} of md5sum");
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static string MdSum(string file, out double seconds)
    {
        // Started before the process, so its launch counts towards the time.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(new ProcessStartInfo("md5sum", [file]) { RedirectStandardOutput = true })!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        seconds = clock.Elapsed.TotalSeconds;
        // md5sum prints the digest, then the file name; the part before the first space is the
        // digest.
        return output.Split(' ')[0];
    }
}
