using Engine.Scene;
using Shell.Device;

namespace Shell.Tests.Voice;

/// <summary>The poll helper: its kept object, focus pausing the SDK, and its removal.</summary>
[Collection(VoiceServerCollection.Name)]
public sealed class EnginePollHelperTests(StandInVoiceServer server)
{
    [Fact]
    public void The_manager_makes_one_kept_helper_object_and_its_disposal_removes_it()
    {
        using var voice = new VoiceScope(server.Address);
        var holder = voice.World.Find(EnginePollHelper.ObjectName);

        Assert.NotNull(holder?.GetComponent<EnginePollHelper>());
        Assert.True(voice.World.IsKept(holder!));
        Assert.Contains(voice.Log, l => l.StartsWith("CreateEnginePollHelper:", StringComparison.Ordinal) && l.EndsWith(",EnginePollHelper (EnginePollHelper)", StringComparison.Ordinal));
        _ = new GMEManager(); // one the scripts construct shares the SDK and makes no second helper
        Assert.Single(voice.World.Roots, r => r.Name == EnginePollHelper.ObjectName);

        GMEManager.DisposeInstance();
        // A frame runs between the disposal and the checks, so the object's removal has been
        // carried out by the time it is inspected.
        voice.Frames();

        Assert.True(holder!.IsDestroyed);
        Assert.Contains(voice.Log, l => l.StartsWith("DestroyEnginePollHelper:", StringComparison.Ordinal));
        Assert.False(voice.Sdk.IsInitialised);
    }

    [Fact]
    public void Losing_focus_holds_playback_and_its_completion_until_focus_returns()
    {
        using var voice = new VoiceScope(server.Address);
        voice.Init();
        var (path, id) = voice.RecordAndSend("focus.wav", 2);
        voice.Manager.PlayRecordedFile(path, id);
        // One second of the two-second message is played before focus goes, which leaves one
        // second to play.
        voice.Clock.Advance(1);
        voice.Frames();

        voice.World.BroadcastFocus(false);
        voice.World.BroadcastPause(true);
        // Five seconds is far more than the one left, so a completion would show up here if
        // playback went on without focus.
        voice.Clock.Advance(5);
        voice.Frames(3);
        Assert.DoesNotContain(GMEManager.PLAYFILE_COMPLETE, voice.EventNames);
        Assert.Contains("OnApplicationPause True", voice.Log);

        voice.World.BroadcastFocus(true);
        // The time without focus does not count: 1 + 0.9 makes 1.9 of 2 seconds, so the end is not
        // due yet. The last 0.1 brings it to exactly 2.
        voice.Clock.Advance(0.9);
        voice.Frames(2);
        Assert.DoesNotContain(GMEManager.PLAYFILE_COMPLETE, voice.EventNames);
        voice.Clock.Advance(0.1);
        voice.Await(GMEManager.PLAYFILE_COMPLETE);
    }
}
