namespace Engine.Audio;

/// <summary>The device of a machine without sound output (and of tests): every channel tracks its state and is silent.</summary>
public sealed class TrackingAudioDevice : IAudioDevice
{
    private readonly List<TrackingAudioChannel> mChannels = new();

    public bool IsAudible => false;

    /// <summary>The channels opened and not yet disposed, in opening order.</summary>
    public IReadOnlyList<TrackingAudioChannel> Channels => mChannels;

    public IAudioChannel OpenChannel()
    {
        var channel = new TrackingAudioChannel(c => mChannels.Remove(c));
        mChannels.Add(channel);
        return channel;
    }

    public void Dispose()
    {
        foreach (var c in mChannels.ToArray()) c.Dispose();
    }
}
