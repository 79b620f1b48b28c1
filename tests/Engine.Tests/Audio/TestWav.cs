using System.Buffers.Binary;
using System.Text;
using Engine.Assets;

namespace Engine.Tests.Audio;

/// <summary>Silent 16-bit mono WAV files of a chosen length, with optional extra chunks, for clip-length cases.</summary>
internal static class TestWav
{
    public const int SampleRate = 8000;

    public static byte[] Bytes(float seconds, bool extraChunk = false, uint? claimedDataSize = null)
    {
        var samples = (int)Math.Round(seconds * SampleRate);
        var data = new byte[samples * 2];
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms, Encoding.ASCII);
        w.Write("RIFF"u8);
        w.Write(0u); // patched below
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16u);
        w.Write((ushort)1); // PCM
        w.Write((ushort)1);
        w.Write((uint)SampleRate);
        w.Write((uint)(SampleRate * 2));
        w.Write((ushort)2);
        w.Write((ushort)16);
        if (extraChunk)
        {
            // an odd-sized chunk is padded to an even length
            w.Write("LIST"u8);
            w.Write(5u);
            w.Write("INFOx"u8);
            w.Write((byte)0);
        }
        w.Write("data"u8);
        w.Write(claimedDataSize ?? (uint)data.Length);
        w.Write(data);
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }

    public static AudioClip Clip(string name, float seconds) => new(name, "wav", Bytes(seconds));
}
