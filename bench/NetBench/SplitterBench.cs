/*
 * Builds a byte stream of 4000 identical frames, cuts it into receive-sized chunks and pushes them
 * through a SocketClient, with a listener that counts the frames delivered. Run does this for a
 * raw body and for an AMF3 body, using Frame to build the packet and Report to time and print it.
 */
using System.Buffers.Binary;
using Network;

namespace NetBench;

/// <summary>Frames per second through the receive splitter, fed in the adapter's 5120-byte chunks.</summary>
internal static class SplitterBench
{
    private sealed class CountingListener : ISocketListener
    {
        public long Frames;

        public void OnConnected() { }
        public void OnDisconnected() { }
        public void OnSend(SocketProtocol message) { }
        public void OnReceive(SocketProtocol message) => Frames++;
        public void OnConnectFailed(int error) { }
        /// <summary>
        /// Throwing stops the benchmark on a bad frame, which would otherwise just be missing from
        /// the count.
        /// </summary>
        public void OnReceiveFailed(int error) => throw new InvalidOperationException("frame failed: " + error);
        public void OnLog(string msg) { }
    }

    public static void Run()
    {
        // The 32-byte header brings the frame to exactly 1024 bytes.
        var raw = new byte[1024 - 32];
        new Random(1).NextBytes(raw);
        Report("1 KB frames, raw body (format 2)", Frame(2, raw));
        var amf = AMFCoder.Encode(new ASObject { ["text"] = new string('x', 960), ["n"] = 1 });
        Report($"{32 + amf.Length} B frames, AMF3 body (format 0)", Frame(0, amf));
    }

    private static void Report(string name, byte[] frame)
    {
        const int framesPerPass = 4000;
        var stream = Enumerable.Repeat(frame, framesPerPass).SelectMany(f => f).ToArray();
        var chunks = stream.Chunk(StateObject.BufferSize).Select(c => new SocketData(c, true, c.Length)).ToArray();
        var listener = new CountingListener();
        // One client serves all passes. The stream holds whole frames, so a pass ends on a frame
        // boundary and leaves no partial frame for the next.
        var client = new SocketClient(listener);
        var seconds = Measure.SecondsPerCall(0.3, () =>
        {
            foreach (var chunk in chunks)
            {
                client.OnReceived(null, chunk);
                // Update is repeated until the count stands still, so the last call for a chunk
                // delivers nothing. A frame cut by the chunk's end is completed by a later chunk.
                while (true)
                {
                    var before = listener.Frames;
                    client.Update(0f);
                    if (listener.Frames == before) break;
                }
            }
        })[0];
        Console.WriteLine($"  {name,-40} {framesPerPass / seconds,12:N0} frames/s  ({stream.Length / seconds / 1e6:0} MB/s, split + decode + one Update each)");
    }

    private static byte[] Frame(int format, byte[] body)
    {
        var frame = new byte[32 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, SocketClient.PACKAGE_HEAD);
        // The length leaves out the first 8 bytes, the head and the length itself: a 992-byte body
        // gives 1016 in a 1024-byte frame.
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(4), 24 + body.Length);
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(28), format);
        body.CopyTo(frame, 32);
        return frame;
    }
}
