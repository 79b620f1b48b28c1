using System.Globalization;
using System.Runtime.InteropServices;

namespace ScriptBench;

/// <summary>
/// Reproduces a crowded address space on demand: reserves every free page within the trace compiler's jump range
/// (±1 GB here, half of x64's ±2 GB) around the LuaJIT library, so no state can place machine code there. A busy
/// .NET process leaves little room there by itself (its code and heap reservations sit next to the libraries).
/// </summary>
internal static partial class JitRangeCrowd
{
    private const long Range = (1L << 30) - (1L << 21);

    /// <summary>The free bytes within the jump range of the loaded LuaJIT library, read from /proc/self/maps.</summary>
    public static long FreeNearLibrary() => FreeGaps().Sum(g => g.End - g.Start);

    /// <summary>Reserves the free gaps, again while other threads' mappings change them; returns the bytes reserved.</summary>
    public static long Fill()
    {
        long total = 0;
        for (var pass = 0; pass < 20; pass++)
        {
            var gaps = FreeGaps();
            if (gaps.Count == 0) break;
            foreach (var (start, end) in gaps)
            {
                // fixed, but never over an existing mapping
                var p = mmap((nint)start, (nuint)(end - start), 0, 0x22 | 0x100000, -1, 0);
                if (p == start) total += end - start;
            }
        }
        return total;
    }

    private static List<(long Start, long End)> FreeGaps()
    {
        var maps = File.ReadAllLines("/proc/self/maps").Select(line =>
        {
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var range = f[0].Split('-');
            return (Start: long.Parse(range[0], NumberStyles.HexNumber), End: long.Parse(range[1], NumberStyles.HexNumber),
                Perms: f[1], Name: f.Length > 5 ? f[5] : "");
        }).OrderBy(m => m.Start).ToList();
        var library = maps.First(m => m.Name.Contains("luajit", StringComparison.Ordinal) && m.Perms.Contains('x'));
        var target = library.Start & ~0xffffL;
        long lo = target - Range, hi = target + Range, at = lo;
        var gaps = new List<(long, long)>();
        foreach (var m in maps.Where(m => m.End > lo && m.Start < hi))
        {
            if (m.Start > at) gaps.Add((at, m.Start));
            at = Math.Max(at, m.End);
        }
        if (hi > at) gaps.Add((at, hi));
        return gaps;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint mmap(nint addr, nuint length, int prot, int flags, int fd, nint offset);
}
