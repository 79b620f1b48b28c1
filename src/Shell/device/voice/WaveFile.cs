using System.Buffers.Binary;
using System.Text;

namespace Shell.Device.Voice;

/// <summary>PCM WAV files: the desktop recorder's output, and the header reading that durations and playback use.</summary>
public static class WaveFile
{
    public const int SampleRate = 16000;
    private const int ToneHz = 440;
    private const double ToneLevel = 0.05; // about -26 dB of full scale: audible, never loud
    private const int FadeSamples = SampleRate / 100;
    private const int MaxChunks = 64;

    /// <summary>
    /// Writes <paramref name="durationMs"/> of a soft 440 Hz tone, mono 16-bit at 16 kHz, scaled by
    /// <paramref name="volume"/> (100 unchanged, 0 silence). The file appears whole or not at all.
    /// </summary>
    public static void WriteTone(string path, int durationMs, int volume)
    {
        var samples = (int)((long)durationMs * SampleRate / 1000);
        var amplitude = Math.Min(short.MaxValue, ToneLevel * short.MaxValue * volume / 100.0);
        var bytes = new byte[44 + samples * 2];
        WriteHeader(bytes, samples * 2);
        for (var i = 0; i < samples; i++)
        {
            // short fades at both ends keep the tone from clicking
            var fade = Math.Min(1.0, Math.Min(i, samples - 1 - i) / (double)FadeSamples);
            var value = amplitude * fade * Math.Sin(2 * Math.PI * ToneHz * i / SampleRate);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + i * 2), (short)Math.Round(value));
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        var temp = path + ".part";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    private static void WriteHeader(Span<byte> header, int dataLength)
    {
        Encoding.ASCII.GetBytes("RIFF", header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataLength);
        Encoding.ASCII.GetBytes("WAVEfmt ", header[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        Encoding.ASCII.GetBytes("data", header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataLength);
    }

    /// <summary>The format of the PCM WAV file at <paramref name="path"/>; none when it is missing or not one.</summary>
    public static WaveFormat? ReadFormat(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return ReadFormat(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>
    /// The format of the PCM WAV data in <paramref name="stream"/> (read from its start); none when it is not one.
    /// A data chunk that claims more than the stream holds is cut to what is there.
    /// </summary>
    public static WaveFormat? ReadFormat(Stream stream)
    {
        Span<byte> head = stackalloc byte[12];
        if (!ReadExactly(stream, head) || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8)) return null;
        (int Channels, int Rate, int Bits)? format = null;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        for (var n = 0; n < MaxChunks && ReadExactly(stream, chunk); n++)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || !ReadExactly(stream, fmt)) return null;
                if (BinaryPrimitives.ReadInt16LittleEndian(fmt) != 1) return null; // PCM only
                format = (BinaryPrimitives.ReadInt16LittleEndian(fmt[2..]), BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]), BinaryPrimitives.ReadInt16LittleEndian(fmt[14..]));
                if (!Skip(stream, size - 16 + (size & 1))) return null;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (format is not var (channels, rate, bits) || channels is < 1 or > 8 || rate is < 1000 or > 192000 || bits is not (8 or 16 or 24 or 32)) return null;
                var offset = stream.Position;
                return new WaveFormat(channels, rate, bits, offset, Math.Min(size, stream.Length - offset));
            }
            else if (!Skip(stream, size + (size & 1))) return null;
        }
        return null;
    }

    /// <summary>The first channel of a 16-bit PCM WAV file as samples; none when the file is not one.</summary>
    public static short[]? ReadSamples16(string path, out WaveFormat? format)
    {
        format = null;
        try
        {
            using var stream = File.OpenRead(path);
            if (ReadFormat(stream) is not { BitsPerSample: 16 } found) return null;
            format = found;
            var data = new byte[found.DataLength];
            stream.Position = found.DataOffset;
            if (!ReadExactly(stream, data)) return null;
            var frame = found.Channels * 2;
            var samples = new short[data.Length / frame];
            for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(i * frame));
            return samples;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or OutOfMemoryException)
        {
            return null;
        }
    }

    private static bool ReadExactly(Stream stream, Span<byte> buffer)
    {
        try
        {
            stream.ReadExactly(buffer);
            return true;
        }
        catch (EndOfStreamException)
        {
            return false;
        }
    }

    private static bool Skip(Stream stream, long count)
    {
        if (stream.Position + count > stream.Length) return false;
        stream.Position += count;
        return true;
    }
}
