/*
 * Reads a process's memory figures from the Linux /proc file system and carries them between
 * processes as one line of text, which ToString writes and Parse reads back.
 */
namespace MemoryBench;

/// <summary>Peak (VmHWM) and current (VmRSS) resident memory of a process, in MiB.</summary>
internal readonly record struct Resident(double PeakMb, double SteadyMb)
{
    /// <summary>
    /// The process must still be running. The kernel gives kB, so 204800 becomes 200 MiB; a missing
    /// entry leaves 0.
    /// </summary>
    public static Resident Read(int pid)
    {
        double peak = 0, steady = 0;
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kib(line) / 1024;
            else if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) steady = Kib(line) / 1024;
        }
        return new Resident(peak, steady);
    }

    /// <summary>
    /// Splits "peak 120.5 steady 98.0" at the spaces and takes parts 1 and 3, so it depends on
    /// ToString's exact wording.
    /// </summary>
    public static Resident Parse(string line)
    {
        var parts = line.Split(' ');
        return new Resident(double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture),
            double.Parse(parts[3], System.Globalization.CultureInfo.InvariantCulture));
    }

    public override string ToString() => FormattableString.Invariant($"peak {PeakMb:0.0} steady {SteadyMb:0.0}");

    private static double Kib(string line) => double.Parse(line.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries)[1]);
}
