using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;
using Engine.Scene;

namespace Desktop.DevTools;

/// <summary>One presented frame as the frame log writes it.</summary>
public readonly record struct FrameLogEntry(
    double UnixMs, double IntervalMs, double UpdateMs, double DrawMs, double SubmitMs, double PresentMs, int DrawCalls, int Triangles, long CoveredPixels,
    long AllocatedBytes);

/// <summary>
/// Writes every presented frame to a text file, one line each: when it ended (Unix milliseconds, so a driver can cut a
/// stretch out by its own clock), the interval since the previous frame, update, draw (of which the graphics
/// library's draw calls), present (swap and pacing wait), draw calls, triangles, the pixels they cover and the managed
/// bytes the main thread allocated since the previous frame. Lines are formatted into a fixed
/// buffer and written about once a second, so a frame allocates nothing and a killed client loses at most a second.
/// </summary>
public sealed class FrameLog : IDisposable
{
    public const string Header = "unix_ms interval_ms update_ms draw_ms submit_ms present_ms draw_calls triangles covered_pixels allocated_bytes";
    private const int LineBytes = 128;
    private readonly byte[] mBuffer = new byte[64 * LineBytes];
    private readonly FileStream mFile;
    private int mUsed;
    private readonly double mStartUnixMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    private readonly long mStart = Stopwatch.GetTimestamp();
    private long mLast, mFlushed;
    private long mAllocated = GC.GetAllocatedBytesForCurrentThread();

    public FrameLog(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        mFile = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        mFile.Write(System.Text.Encoding.ASCII.GetBytes(Header + "\n"));
        mLast = mFlushed = mStart;
    }

    /// <summary>Records the frame <paramref name="host"/> just presented.</summary>
    public void Add(World world, GameHost host)
    {
        var now = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var entry = new FrameLogEntry(
            mStartUnixMs + Stopwatch.GetElapsedTime(mStart, now).TotalMilliseconds,
            Stopwatch.GetElapsedTime(mLast, now).TotalMilliseconds,
            world.LastUpdateTime.TotalMilliseconds,
            world.LastDrawTime.TotalMilliseconds,
            world.Device.LastFrameSubmitTime.TotalMilliseconds,
            host.LastPresentTime.TotalMilliseconds,
            world.Device.LastFrameDrawCalls,
            world.Device.LastFrameTriangles,
            world.Device.LastFrameCoveredPixels,
            allocated - mAllocated);
        mLast = now;
        mAllocated = allocated;
        mUsed += Format(entry, mBuffer.AsSpan(mUsed));
        if (mUsed > mBuffer.Length - LineBytes || Stopwatch.GetElapsedTime(mFlushed, now).TotalSeconds >= 1)
        {
            Flush();
            mFlushed = now;
        }
    }

    /// <summary>Writes one line, newline included, into <paramref name="to"/>; the bytes written.</summary>
    public static int Format(in FrameLogEntry e, Span<byte> to) =>
        System.Text.Unicode.Utf8.TryWrite(to, CultureInfo.InvariantCulture,
            $"{e.UnixMs:0.000} {e.IntervalMs:0.000} {e.UpdateMs:0.000} {e.DrawMs:0.000} {e.SubmitMs:0.000} {e.PresentMs:0.000} {e.DrawCalls} {e.Triangles} {e.CoveredPixels} {e.AllocatedBytes}\n",
            out var written) ? written : 0;

    /// <summary>Reads a line (without its newline) that <see cref="Format"/> wrote; none for the header or a line that is not one.</summary>
    public static FrameLogEntry? Parse(string line)
    {
        var f = line.Split(' ');
        if (f.Length != 10) return null;
        var c = CultureInfo.InvariantCulture;
        var d = new double[6];
        for (var i = 0; i < 6; i++)
        {
            if (!double.TryParse(f[i], NumberStyles.Float, c, out d[i])) return null;
        }
        if (!int.TryParse(f[6], c, out var calls) || !int.TryParse(f[7], c, out var triangles) || !long.TryParse(f[8], c, out var covered)
            || !long.TryParse(f[9], c, out var allocated)) return null;
        return new FrameLogEntry(d[0], d[1], d[2], d[3], d[4], d[5], calls, triangles, covered, allocated);
    }

    private void Flush()
    {
        mFile.Write(mBuffer, 0, mUsed);
        mFile.Flush();
        mUsed = 0;
    }

    public void Dispose()
    {
        Flush();
        mFile.Dispose();
    }
}
