/*
 * Feeds damaged, random and oversized input to the AMF3 decoder and to the receive path of
 * SocketClient. Decoder tests go through DecodeChecked, which accepts a value or one of the known
 * decode errors and limits the memory allocated on the way; one test measures the allocation
 * factor itself. The socket tests build a byte stream of frames, feed it in chunks of random size,
 * drain the client and then compare what the listener recorded. Random generators have fixed
 * seeds, so adding or moving a draw changes the input of the later rounds.
 */
using Network;
using Shell.Tests.Net.Support;
using Xunit.Abstractions;

namespace Shell.Tests.Net;

/// <summary>Generated hostile input for the AMF3 decoder and the receive splitter (seeded, so failures repeat).</summary>
public class BadInputTests(ITestOutputHelper output)
{
    // Allocation per decode stays within this many bytes per input byte, plus a fixed allowance.
    private const long AllocationPerInputByte = 512;
    /// <summary>
    /// Covers costs that don't grow with the input, such as the exception object, which would break
    /// a purely proportional limit for a prefix of zero or a few bytes.
    /// </summary>
    private const long AllocationAllowance = 64 * 1024;

    /// <summary>
    /// The mix is chosen to reach many decoder paths: the twelve items share one class name and
    /// only three different name texts, so the bytes hold traits and string references beside
    /// inline values, doubles, nested lists and non-ASCII text.
    /// </summary>
    private static readonly byte[] Typical = AMFCoder.Encode(new ASObject
    {
        ["code"] = 0, ["name"] = "玩家", ["gold"] = 123456789, ["rate"] = 0.25, ["ok"] = true, ["none"] = null,
        ["items"] = Enumerable.Range(0, 12).Select(i => (object?)new ASObject("Item") { ["id"] = i, ["name"] = "item" + i % 3, ["n"] = i * 1.5 }).ToList(),
        ["map"] = new Dictionary<string, object?> { ["a"] = new List<object?> { 1, "a", new List<object?>() } },
    });

    /// <summary>
    /// Anything outside these three types, such as an index or null reference error, counts as a
    /// crash of the decoder and fails the test.
    /// </summary>
    private static bool IsDecodeError(Exception e) => e is InvalidDataException or EndOfStreamException or System.Text.DecoderFallbackException;

    /// <summary>Decodes, returning the failure if any; fails the test for a crash-type error or unbounded allocation.</summary>
    private static Exception? DecodeChecked(byte[] bytes, string what)
    {
        // The counter covers the current thread only, so tests running in parallel don't disturb
        // it, but a decoder that moved work to another thread would escape the limit.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Record.Exception(() => AMFCoder.Decode(bytes));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(e is null || IsDecodeError(e), $"{what}: {e}");
        Assert.True(allocated <= AllocationAllowance + AllocationPerInputByte * bytes.Length,
            $"{what}: {allocated} bytes allocated for {bytes.Length} bytes of input");
        return e;
    }

    /// <summary>
    /// The outer object is closed by its last byte, so even the prefix that lacks just that byte
    /// has to fail. The whole message is decoded at the end to show that the failures come from the
    /// cut.
    /// </summary>
    [Fact]
    public void Every_truncation_of_a_valid_message_fails_cleanly()
    {
        for (var n = 0; n < Typical.Length; n++) Assert.NotNull(DecodeChecked(Typical[..n], $"prefix {n}"));
        Assert.Null(DecodeChecked(Typical, "whole"));
    }

    /// <summary>
    /// One to three bytes are changed per round. A changed message may still be valid, for example
    /// when a digit of a double differs, so the result is ignored and only the error type and the
    /// allocation count.
    /// </summary>
    [Fact]
    public void Mutated_messages_decode_or_fail_cleanly()
    {
        var random = new Random(20261223);
        for (var round = 0; round < 20_000; round++)
        {
            var bytes = (byte[])Typical.Clone();
            for (var k = random.Next(1, 4); k > 0; k--)
            {
                var at = random.Next(bytes.Length);
                bytes[at] = random.Next(3) switch
                {
                    0 => (byte)random.Next(256),
                    1 => (byte)(bytes[at] ^ (1 << random.Next(8))),
                    _ => (byte)(0x80 | random.Next(128)), // U29 continuation bytes make long counts and indexes
                };
            }
            DecodeChecked(bytes, $"round {round}");
        }
    }

    [Fact]
    public void Random_bytes_decode_or_fail_cleanly()
    {
        var random = new Random(7);
        for (var round = 0; round < 20_000; round++)
        {
            var bytes = new byte[random.Next(1, 200)];
            random.NextBytes(bytes);
            // start on a container marker most of the time, so the input gets past the first byte
            if (random.Next(4) > 0) bytes[0] = (byte)(random.Next(2) == 0 ? 9 : 10);
            DecodeChecked(bytes, $"round {round}");
        }
    }

    /// <summary>
    /// The input is 200 × 5 bytes of array heads and 100,000 zero bytes, 101,000 in all, so
    /// DecodeChecked allows 65,536 + 512 × 101,000 = 51,777,536 bytes. Storage reserved from the
    /// announced counts at each level would add up across the nesting, while storage that grows
    /// with the elements read stays small.
    /// </summary>
    [Fact]
    public void Nested_counts_cannot_claim_the_same_bytes()
    {
        // 200 arrays nested in each other's first element, each announcing as many elements as bytes are left
        const int depth = 200;
        var bytes = new List<byte>();
        for (var i = 0; i < depth; i++)
        {
            var count = 100_000 - 5 * i;
            bytes.AddRange([9, (byte)(0x80 | (count >> 15 & 0x7F)), (byte)(0x80 | (count >> 8 & 0x7F)), (byte)(count << 1 | 1), 1]);
        }
        bytes.AddRange(new byte[100_000]);
        var e = DecodeChecked(bytes.ToArray(), "nested counts");
        Assert.IsType<EndOfStreamException>(e);
    }

    /// <summary>
    /// Each shape comes with its own bound, which is tighter evidence than the general limit in
    /// DecodeChecked. The value is kept alive past the measurement, and the measured factor is
    /// printed so that a bound can be adjusted from real numbers.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileBodies.Shapes), MemberType = typeof(HostileBodies))]
    public void Decoding_allocates_within_a_constant_factor_of_the_input(string shape, double bound)
    {
        var bytes = HostileBodies.Build(shape, 200_000);
        AMFCoder.Decode(bytes); // warm-up: static tables, JIT
        var before = GC.GetAllocatedBytesForCurrentThread();
        var value = AMFCoder.Decode(bytes);
        var factor = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / bytes.Length;
        GC.KeepAlive(value);
        output.WriteLine($"{shape}: {bytes.Length} bytes decode with {factor:0.0} bytes allocated per input byte");
        Assert.True(factor <= bound, $"{shape}: {factor:0.0} bytes per input byte, more than {bound}");
    }

    /// <summary>
    /// A damaged frame may still decode, so the received numbers must contain the intact ones but
    /// may hold more. Received and failed together must equal the frames sent, which shows that
    /// none was lost or delivered twice. Only -2 can occur here, because "5-5" has a registered
    /// type.
    /// </summary>
    [Fact]
    public void Frames_with_mutated_bodies_fail_alone_and_the_others_arrive()
    {
        var random = new Random(99);
        for (var round = 0; round < 200; round++)
        {
            var listener = new RecordingListener();
            var client = new SocketClient(listener);
            client.RegisterProtocol("5-5", typeof(TestEcho));
            var intact = new List<int>();
            var stream = new List<byte>();
            var frames = random.Next(1, 30);
            for (var sn = 0; sn < frames; sn++)
            {
                var (format, body) = random.Next(4) switch
                {
                    0 => (0, Typical),
                    1 => (1, Frames.Gzip(Typical)),
                    2 => (5, ProtobufCoder.Encode(new TestEcho { Number = sn, Text = "t" })!),
                    _ => (3, Frames.Gzip(ProtobufCoder.Encode(new TestEcho { Number = sn })!)),
                };
                var frame = Frames.Server(sn, 5, 5, format, body);
                if (random.Next(3) == 0)
                {
                    // Changes start at byte 28, the format code, and run into the body. The head,
                    // length and number before it stay whole, so the splitter can still find the
                    // next frame and the listener can tell which one arrived.
                    for (var k = random.Next(1, 6); k > 0; k--) frame[random.Next(28, frame.Length)] ^= (byte)random.Next(1, 256);
                }
                else
                {
                    intact.Add(sn);
                }
                stream.AddRange(frame);
            }
            FeedInRandomChunks(client, stream.ToArray(), random);
            Frames.Drain(client, listener);

            Assert.Equal(frames, listener.Received.Count + listener.ReceiveFailures.Count);
            Assert.All(listener.ReceiveFailures, code => Assert.Equal(-2, code));
            Assert.Subset(listener.Received.Select(r => r.Sn).ToHashSet(), intact.ToHashSet());
            Assert.Equal(listener.Received.Select(r => r.Sn).Order(), listener.Received.Select(r => r.Sn));
        }
    }

    /// <summary>
    /// No protocol type is registered here, so -3 is a normal outcome beside -2. Frames completed
    /// before the stream ended must still be deliverable, which is why the client is drained even
    /// after an exception.
    /// </summary>
    [Fact]
    public void Random_streams_never_break_the_splitter()
    {
        var random = new Random(4242);
        var endedStreams = 0;
        for (var round = 0; round < 300; round++)
        {
            var listener = new RecordingListener();
            var client = new SocketClient(listener);
            var stream = RandomStream(random);
            var ended = Record.Exception(() => FeedInRandomChunks(client, stream, random));
            // the only way a stream stops is a frame announcing more than the buffer holds (the end of the connection)
            Assert.True(ended is null or InvalidDataException, $"round {round}: {ended}");
            if (ended is not null) endedStreams++;
            Frames.Drain(client, listener);
            Assert.All(listener.ReceiveFailures, code => Assert.Contains(code, new[] { -2, -3 }));
            Assert.All(listener.Received, r => Assert.Equal((int)EReplyStatus.Received, r.Status));
        }
        output.WriteLine($"{endedStreams} of 300 streams hit a length beyond the buffer");
    }

    // Frames whose heads are real but whose lengths, formats and bodies are random, amid random junk.
    private static byte[] RandomStream(Random random)
    {
        var bytes = new List<byte>();
        for (var part = random.Next(1, 20); part > 0; part--)
        {
            var junk = new byte[random.Next(0, 12)];
            random.NextBytes(junk);
            bytes.AddRange(junk);
            var body = new byte[random.Next(0, 300)];
            random.NextBytes(body);
            // Three of the five draws override the length field: with any non-negative number,
            // which mostly exceeds the buffer, with zero or a negative one, or with a small one
            // that may disagree with the body. The other two pass null.
            int? length = random.Next(5) switch
            {
                0 => random.Next(),
                1 => -random.Next(),
                2 => random.Next(0, 40),
                _ => null,
            };
            bytes.AddRange(Frames.Server(random.Next(), random.Next(50), random.Next(50), random.Next(-2, 8), body, lengthField: length));
        }
        if (random.Next(10) == 0)
        {
            // more than the receive buffer holds: a frame still waiting for its announced length cannot complete
            var tail = new byte[SocketClient.MAX_RECV_BUFFER_SIZE + 10_000];
            random.NextBytes(tail);
            bytes.AddRange(tail);
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// Sizes run from one byte to a full StateObject.BufferSize, so cuts can fall inside a head or
    /// a length field. An exception from Feed leaves the loop, and the rest of the stream is not
    /// fed.
    /// </summary>
    private static void FeedInRandomChunks(SocketClient client, byte[] stream, Random random)
    {
        for (var at = 0; at < stream.Length;)
        {
            var size = Math.Min(stream.Length - at, random.Next(1, StateObject.BufferSize + 1));
            Frames.Feed(client, stream[at..(at + size)]);
            at += size;
        }
    }
}
