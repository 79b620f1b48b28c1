using System.Buffers.Binary;
using System.Numerics;
using Engine.Assets;
using Engine.Audio;
using Engine.Scene;
using Shell.Resources;
using Shell.Tests.Screens;
using Widgets;

namespace Shell.Tests.Effects;

/// <summary>
/// A headless world over the repository's built content (its sounds and effect art) with one UI root and a
/// tracking audio device; touches go through the root's UI camera.
/// </summary>
internal sealed class EffectsWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly ScreenWorld mScreen = new();

    public EffectsWorld()
    {
        Device = new TrackingAudioDevice();
        AudioSystem.For(World).Device = Device;
    }

    public World World => mScreen.World;
    public UiRoot Root => mScreen.Root!;
    public UiCamera Camera => Root.Transform.Find("Camera")!.SceneObject.GetComponent<UiCamera>()!;
    public TrackingAudioDevice Device { get; }
    public List<string> Errors => mScreen.Errors;

    /// <summary>The temporary objects of one-shot sounds alive now.</summary>
    public List<AudioSource> OneShots => World.Roots.Where(r => r.Name == AudioSource.OneShotName)
        .Select(r => r.GetComponent<AudioSource>()!).ToList();

    public void Frames(int count, float seconds = Frame) => mScreen.Frames(count, seconds);

    /// <summary>Runs frames until <paramref name="done"/> holds; the seconds it took.</summary>
    public float RunUntil(Func<bool> done, float limit) => mScreen.RunUntil(done, limit);

    /// <summary>Presses and releases the pointer at <paramref name="pixel"/> (origin bottom-left) over two frames.</summary>
    public void Tap(Vector2 pixel)
    {
        World.Input.SetPointer(pixel);
        World.Input.SetButton(0, true);
        Frames(1);
        World.Input.SetButton(0, false);
        Frames(1);
    }

    /// <summary>Adds one bundle of silent WAV clips of the given lengths at the audio paths, recorded by file name.</summary>
    public void AddClips(params (string Folder, string Name, float Seconds)[] clips) =>
        AddBundle("test/audio.vessk3d", clips.Select(c => (AssetKind.AudioClip, $"Audio/{c.Folder}/{c.Name}.wav", SilentWav(c.Seconds))).ToArray());

    /// <summary>Writes a bundle of the given entries and records each under its file name, in place of any other.</summary>
    public void AddBundle(string bundle, params (AssetKind Kind, string Path, byte[] Payload)[] entries)
    {
        var writer = new BundleWriter();
        foreach (var (kind, path, payload) in entries)
        {
            writer.Add(kind, path, payload);
            AssetManager.Instace.dicABName[Path.GetFileName(path)] = bundle;
        }
        writer.WriteFile(Path.Combine(mScreen.Data, "assetbundle", bundle));
    }

    /// <summary>16-bit mono PCM at 8 kHz.</summary>
    public static byte[] SilentWav(float seconds)
    {
        const int rate = 8000;
        var dataBytes = (int)(seconds * rate) * 2;
        var wav = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(wav);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), 16);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), dataBytes);
        return wav;
    }

    public void Dispose() => mScreen.Dispose();
}
