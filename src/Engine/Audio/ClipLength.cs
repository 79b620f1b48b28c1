using System.Buffers.Binary;
using Engine.Assets;

namespace Engine.Audio;

/// <summary>How long a clip plays, read from its encoded header where the format allows it cheaply.</summary>
public static class ClipLength
{
    /// <summary>Seconds of sound at pitch 1; 0 when unknown (formats other than WAV, or a broken WAV header).</summary>
    public static float Seconds(AudioClip clip) => clip.Format == "wav" ? WavSeconds(clip.Data) : 0f;

    /// <summary>The data chunk's byte count over the format chunk's bytes per second.</summary>
    public static float WavSeconds(ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8)) return 0f;
        var byteRate = 0u;
        var offset = 12;
        while (offset + 8 <= wav.Length)
        {
            var id = wav.Slice(offset, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(offset + 4, 4));
            var body = offset + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= wav.Length)
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(body + 8, 4));
            else if (id.SequenceEqual("data"u8))
            {
                // a header written before the length was known claims more than the file holds
                var bytes = Math.Min(size, (uint)(wav.Length - body));
                return byteRate == 0 ? 0f : (float)((double)bytes / byteRate);
            }
            // chunks are padded to an even size
            var next = (long)body + size + (size & 1);
            if (next > wav.Length) break;
            offset = (int)next;
        }
        return 0f;
    }
}
