/*
 * Times parsing a file list together with comparing it against a folder, at the two extremes of
 * nothing needed and everything needed. The files and their list are generated once, the present
 * case runs first, and deleting the tree then sets up the missing case. Each timed pass also
 * verifies how many files were reported as needed.
 */
using System.Diagnostics;
using System.Text;
using Shell.Resources;

namespace StartupBench;

/// <summary>
/// The list check alone on a large list: N entries of small files under a temporary tree, checked once with every
/// file present and current (all hashed) and once with the tree empty (all needed).
/// </summary>
internal static class ListCheckRun
{
    public static void Measure(string root, int lines, int runs)
    {
        // The trailing slash matters because file names are appended by plain concatenation.
        var tree = Path.Combine(root, "assetbundle") + "/";
        var list = new StringBuilder();
        var payload = new byte[512];
        for (var i = 0; i < lines; i++)
        {
            // Spreads the files over 200 folders: i = 201 gives d001/f000201.
            var name = $"d{i % 200:D3}/f{i:D6}";
            // Overwrites the first four bytes with i, so each file has its own content and digest.
            BitConverter.TryWriteBytes(payload, i);
            var digest = Shell.Net.MD5.Hex(System.Security.Cryptography.MD5.HashData(payload));
            var local = tree + name + ".vessk3d";
            Directory.CreateDirectory(Path.GetDirectoryName(local)!);
            File.WriteAllBytes(local, payload);
            // The listed name carries the digest, the file on disk does not.
            list.Append(name).Append('-').Append(digest).Append(".vessk3d|").Append(digest).Append("|0.5\n");
        }
        var bytes = Encoding.UTF8.GetBytes(list.ToString());

        var present = new List<double>();
        for (var r = 0; r < runs; r++) present.Add(Time(bytes, tree, 0));
        Console.WriteLine($"list check of {lines} lines, every file present: median {Program.Median(present):0} ms ({runs} runs, {bytes.Length / 1024 / 1024} MiB list)");

        Directory.Delete(tree, recursive: true);
        var missing = new List<double>();
        for (var r = 0; r < runs; r++) missing.Add(Time(bytes, tree, lines));
        Console.WriteLine($"list check of {lines} lines, every file missing: median {Program.Median(missing):0} ms ({runs} runs)");
    }

    /// <summary>
    /// A wrong count throws, so a check that skipped work cannot pass as a fast one.
    /// </summary>
    private static double Time(byte[] bytes, string tree, int expectedNeeded)
    {
        var clock = Stopwatch.StartNew();
        var checkedList = FileList.Check(bytes, out var problem) ?? throw new InvalidDataException(problem);
        var needed = ResourceCheck.CompareAll(checkedList.Entries, tree, "http://127.0.0.1/", _ => { }, _ => { });
        var ms = clock.Elapsed.TotalMilliseconds;
        if (needed.Count != expectedNeeded) throw new InvalidOperationException($"{needed.Count} files needed, expected {expectedNeeded}");
        return ms;
    }
}
