using System.Runtime.CompilerServices;
using Engine.Scene;

namespace Engine.Audio;

/// <summary>
/// The audio of one world: the device its sources open channels on. A world starts with a
/// <see cref="TrackingAudioDevice"/>; the desktop program puts its real device in before the first scene loads.
/// Main thread only.
/// </summary>
public sealed class AudioSystem
{
    private static readonly ConditionalWeakTable<World, AudioSystem> mSystems = new();

    private AudioSystem() { }

    public static AudioSystem For(World world) => mSystems.GetValue(world, _ => new AudioSystem());

    /// <summary>Where new channels are opened; sources that already hold a channel keep it. Not owned: the caller disposes it.</summary>
    public IAudioDevice Device { get; set; } = new TrackingAudioDevice();
}
