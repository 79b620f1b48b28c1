using System.Runtime.InteropServices;

namespace Network;

/// <summary>gzip inflation through the platform's zlib.</summary>
internal static unsafe partial class Zlib
{
    private const string Library = "libz.so.1";
    private const int Z_OK = 0;
    private const int Z_STREAM_END = 1;
    private const int Z_NO_FLUSH = 0;
    private const int GzipWindowBits = 16 + 15;
    private const int ChunkSize = 64 * 1024;

    [StructLayout(LayoutKind.Sequential)]
    private struct ZStream
    {
        public byte* next_in;
        public uint avail_in;
        public nuint total_in;
        public byte* next_out;
        public uint avail_out;
        public nuint total_out;
        public sbyte* msg;
        public void* state;
        public void* zalloc;
        public void* zfree;
        public void* opaque;
        public int data_type;
        public nuint adler;
        public nuint reserved;
    }

    [LibraryImport(Library, EntryPoint = "inflateInit2_")]
    private static partial int InflateInit2(ZStream* strm, int windowBits, byte* version, int streamSize);

    [LibraryImport(Library, EntryPoint = "inflate")]
    private static partial int Inflate(ZStream* strm, int flush);

    [LibraryImport(Library, EntryPoint = "inflateEnd")]
    private static partial int InflateEnd(ZStream* strm);

    /// <summary>
    /// The content of the first gzip member of <paramref name="input"/>. Fails on damaged or truncated data and
    /// when the content would exceed <paramref name="maxLength"/> bytes (a small frame can inflate enormously).
    /// </summary>
    public static byte[] Gunzip(ReadOnlySpan<byte> input, int maxLength)
    {
        // zlib compares only the major version; the text must be NUL-terminated.
        ReadOnlySpan<byte> version = "1.2.13\0"u8;
        using var output = new MemoryStream();
        var chunk = new byte[ChunkSize];
        ZStream stream = default; // a local: zlib keeps a pointer to it, so it must not move
        fixed (byte* versionPtr = version)
        {
            var rc = InflateInit2(&stream, GzipWindowBits, versionPtr, sizeof(ZStream));
            if (rc != Z_OK) throw new InvalidDataException($"zlib inflateInit2 failed ({rc}).");
        }
        try
        {
            fixed (byte* inPtr = input)
            fixed (byte* outPtr = chunk)
            {
                stream.next_in = inPtr;
                stream.avail_in = (uint)input.Length;
                while (true)
                {
                    stream.next_out = outPtr;
                    stream.avail_out = ChunkSize;
                    var rc = Inflate(&stream, Z_NO_FLUSH);
                    var produced = ChunkSize - (int)stream.avail_out;
                    if (output.Length + produced > maxLength)
                        throw new InvalidDataException($"gzip content exceeds {maxLength} bytes.");
                    output.Write(chunk, 0, produced);
                    if (rc == Z_STREAM_END) return output.ToArray();
                    if (rc != Z_OK) throw new InvalidDataException($"gzip data is damaged (zlib {rc}).");
                    if (stream.avail_in == 0 && stream.avail_out != 0) throw new InvalidDataException("gzip data is truncated.");
                }
            }
        }
        finally
        {
            InflateEnd(&stream);
        }
    }
}
