/*
 * Runs a headless client for a few frames with a frame log attached, then reads the file back to
 * check the count, order and ranges of its lines. The other two tests need no host or file: one
 * feeds Parse text it must reject, the other sends one entry through Format and back through
 * Parse.
 */
using Desktop.DevTools;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scene;

namespace Desktop.Tests;

/// <summary>The frame log a benchmark reads: one line per presented frame, written while the client runs.</summary>
public sealed class FrameLogTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("frame-log-").FullName;

    public void Dispose() => Directory.Delete(mFolder, true);

    [Fact]
    public void Every_presented_frame_of_a_run_is_a_line_that_reads_back()
    {
        var path = Path.Combine(mFolder, "logs", "frames.txt");
        var backend = new HeadlessBackend(320, 200);
        using (var world = new World(AppFacts.ForDesktop(mFolder, mFolder), backend.Device))
        using (var log = new FrameLog(path))
        {
            // Declared before it is assigned because the callback captures the variable itself; it
            // is read only when a frame is presented, during Run.
            GameHost? host = null;
            host = new GameHost(world, backend, new HostOptions { FrameLimit = 5, RealTime = false, FramePresented = () => log.Add(world, host!) });
            host.Run();
        }
        // Read after the using block, so the log is already disposed and its file complete.
        var lines = File.ReadAllLines(path);
        Assert.Equal(FrameLog.Header, lines[0]);
        var frames = lines.Skip(1).Select(FrameLog.Parse).ToList();
        Assert.Equal(5, frames.Count);
        Assert.All(frames, f => Assert.NotNull(f));
        var times = frames.Select(f => f!.Value.UnixMs).ToList();
        Assert.Equal(times.Order(), times);
        // The log keeps fractions of a millisecond while this clock call drops them, hence the
        // extra 1.
        Assert.InRange(times[0], DateTimeOffset.UtcNow.AddMinutes(-1).ToUnixTimeMilliseconds(), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 1);
        Assert.All(frames, f => Assert.True(f!.Value.IntervalMs >= 0 && f.Value.UpdateMs >= 0 && f.Value.PresentMs >= 0));
    }

    [Theory]
    [InlineData(FrameLog.Header)]
    [InlineData("1.0 2.0 3.0 4.0 5.0 6.0 7 8 9")]
    [InlineData("1.0 2.0 3.0 4.0 5.0 6.0 7 x 9 10")]
    [InlineData("")]
    public void A_header_or_torn_line_is_no_frame(string line) => Assert.Null(FrameLog.Parse(line));

    [Fact]
    public void A_formatted_frame_parses_to_the_same_values()
    {
        // Equality is exact, so these values must survive the decimals Format writes.
        var frame = new FrameLogEntry(1766660000123.5, 16.667, 0.125, 1.5, 0.75, 14.25, 14, 2880, 2_550_000, 4096);
        var buffer = new byte[256];
        var text = System.Text.Encoding.ASCII.GetString(buffer, 0, FrameLog.Format(frame, buffer));
        Assert.EndsWith("\n", text);
        Assert.Equal(frame, FrameLog.Parse(text.TrimEnd('\n')));
    }
}
