/*
 * Runs a SocketClient against a small server in the same process and prints two measurements.
 * ReplyBehindBurst counts the frames and pushes that pass before a reply sent last is delivered,
 * once with the request marked as awaited and once without. Flood watches managed memory while a
 * far larger number of pushes drains. In both, the server sends from a background task while the
 * calling thread plays the game loop by calling Update, and a Listener counts what is delivered.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Network;

namespace NetBench;

/// <summary>
/// The game socket under a flood of server pushes over loopback: the delay of a reply sent behind a burst of
/// 3,000 pushes (frames paced at 60 a second, as the game runs), and the memory while 2,000,000 pushes pass
/// through one Update per frame after a 5-second stall of the main thread, during which the receive side runs ahead.
/// </summary>
internal static class BurstBench
{
    private sealed class Listener : ISocketListener
    {
        public long Pushes;
        public long Replies;
        public int Failures;

        public void OnConnected() { }
        public void OnDisconnected() => Failures++;
        public void OnSend(SocketProtocol message) { }
        public void OnReceive(SocketProtocol message)
        {
            // Replies are told from pushes by destination alone: the reply frame carries 5, the
            // pushes 100.
            if (message.Dest == 5) Replies++;
            else Pushes++;
        }
        public void OnConnectFailed(int error) => Failures++;
        public void OnReceiveFailed(int error) => Failures++;
        public void OnLog(string msg) { }
    }

    public static void Run()
    {
        foreach (var awaited in new[] { true, false })
        {
            var (frames, ms, before) = ReplyBehindBurst(3000, awaited);
            var how = awaited ? "awaited: overtakes the pushes" : "not awaited: arrival order";
            // The awaited case reports measured time. The other loop runs without pacing, so its
            // time is worked out from the pushes delivered: 3,000 / 60 = 50.0 s.
            var time = awaited ? $"{ms,6:0} ms at 60 frames/s" : $"{before / 60.0:0.0} s at 60 frames/s (run unpaced)";
            Console.WriteLine($"  3,000 pushes then a reply, {how,-30}: delivered behind {before,4} pushes, {frames,5} frames, {time}");
        }
        Flood(2_000_000);
    }

    private static (int Frames, double Ms, long PushesBefore) ReplyBehindBurst(int pushes, bool awaited)
    {
        using var server = new Server();
        var listener = new Listener();
        var client = Connect(server, listener);
        client.PushMessage(new SocketProtocol { Sn = 1, Dest = 5, Cmd = 1, Request = AMFCoder.Encode(new ASObject()), AwaitsReply = awaited });
        // Blocks until the request has arrived, so the burst always follows it.
        server.ReadRequest();
        var clock = Stopwatch.StartNew();
        // The reply goes last and repeats the request's Sn, Dest and Cmd (1, 5, 1).
        server.Send(Enumerable.Range(1, pushes).Select(i => Push(i)).Append(Frame(1, 5, 1, AMFCoder.Encode(new ASObject { ["ok"] = true }))));
        var frames = 0;
        var paced = Stopwatch.StartNew();
        while (listener.Replies == 0)
        {
            client.Update(1f / 60);
            frames++;
            if (!awaited) continue; // arrival order takes a frame per push: not worth waiting 50 s of frames for
            // Deadlines count from the start of the loop, so an overlong sleep does not add up:
            // frame 3 is due at 50 ms whatever frames 1 and 2 took.
            var next = frames * 1000.0 / 60;
            while (paced.Elapsed.TotalMilliseconds < next) Thread.Sleep(1);
        }
        var ms = clock.Elapsed.TotalMilliseconds;
        client.Stop();
        return (frames, ms, listener.Pushes);
    }

    private static void Flood(int pushes)
    {
        using var server = new Server();
        var listener = new Listener();
        var client = Connect(server, listener);
        GC.Collect();
        // Taken once connected and before any push, so the growth leaves out the connection's own
        // setup. It does include the server's buffers, which live in the same process.
        var baseline = GC.GetTotalMemory(true);
        var clock = Stopwatch.StartNew();
        server.Send(Enumerable.Range(1, pushes).Select(i => Push(i)));
        // a stall of the main thread (a long load): the receive side runs ahead of delivery for 5 s
        Thread.Sleep(5000);
        long peak = GC.GetTotalMemory(true) - baseline;
        // Samples fall at 1,000, 101,000, 201,000 and so on. Each forces a full collection, which
        // would swamp the timing if done on every push.
        long nextSample = 1000;
        // A disconnect or receive failure also ends the loop, as the missing pushes would never
        // arrive.
        while (listener.Pushes < pushes && listener.Failures == 0)
        {
            client.Update(1f / 60);
            if (listener.Pushes < nextSample) continue;
            peak = Math.Max(peak, GC.GetTotalMemory(true) - baseline);
            nextSample += 100_000;
        }
        var pauses = client.ReadingPauses;
        // Includes the 5 s stall.
        var seconds = clock.Elapsed.TotalSeconds;
        using var self = Process.GetCurrentProcess();
        Console.WriteLine($"  {pushes:N0} pushes ({Push(1).Length} B each) through one Update each after a 5 s stall: {seconds:0.0} s, failures {listener.Failures}, reading paused {pauses:N0} times");
        Console.WriteLine($"    peak retained managed growth {peak / 1048576.0:0.0} MiB (sampled every 100,000 pushes after a full collection), peak working set {self.PeakWorkingSet64 / 1048576.0:0} MiB");
        client.Stop();
    }

    private static SocketClient Connect(Server server, Listener listener)
    {
        var client = new SocketClient(listener);
        client.Start("127.0.0.1", server.Port);
        var clock = Stopwatch.StartNew();
        // Nothing calls Update in this loop, so the status has to change without it. The one
        // Update after the loop is not in the callers' frame counts.
        while (client.Status != ENetStatus.Connected)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("no connection");
            Thread.Sleep(1);
        }
        client.Update(0);
        return client;
    }

    private static byte[] Push(int i) => Frame(0, 100, 101, AMFCoder.Encode(new ASObject { ["i"] = i }));

    private static byte[] Frame(int sn, int dest, int cmd, byte[] body)
    {
        // A 32-byte big-endian head, then the body. The length field counts what follows the first
        // 8 bytes: a 10-byte body makes a 42-byte frame with 34 in that field. Bytes 20 to 31 stay
        // zero.
        var frame = new byte[32 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, SocketClient.PACKAGE_HEAD);
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(4), 24 + body.Length);
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(8), sn);
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(12), dest);
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(16), cmd);
        body.CopyTo(frame, 32);
        return frame;
    }

    /// <summary>One accepted loopback connection; sends run in the background, batched, so only the client limits them.</summary>
    private sealed class Server : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, which can be read once the constructor has
        /// started the listener.
        /// </summary>
        private readonly TcpListener mListener = new(IPAddress.Loopback, 0);
        private readonly Task<Socket> mAccept;

        public Server()
        {
            mListener.Start();
            mAccept = mListener.AcceptSocketAsync();
        }

        public int Port => ((IPEndPoint)mListener.LocalEndpoint).Port;

        public void ReadRequest()
        {
            var head = new byte[8];
            mAccept.Result.Receive(head);
            var rest = new byte[BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(4))];
            // Receive may return only part of the request, so it repeats until the announced
            // length is in.
            for (var got = 0; got < rest.Length;) got += mAccept.Result.Receive(rest, got, rest.Length - got, SocketFlags.None);
        }

        public void Send(IEnumerable<byte[]> frames) => _ = Task.Run(async () =>
        {
            // The frames are built lazily, 512 at a time, and each batch is sent before the next
            // is made. Two million pushes therefore never sit in memory on the server side, which
            // would distort Flood's figures.
            foreach (var batch in frames.Chunk(512)) await mAccept.Result.SendAsync(batch.SelectMany(f => f).ToArray(), SocketFlags.None);
        });

        public void Dispose()
        {
            // Result would block if no client had connected.
            if (mAccept.IsCompletedSuccessfully) mAccept.Result.Dispose();
            mListener.Stop();
        }
    }
}
