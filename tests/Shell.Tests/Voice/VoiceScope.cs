using System.Diagnostics;
using Engine.Platform;
using Shell.Core;
using Shell.Device;
using Shell.Device.Voice;
using Shell.Tests.Router.Support;
using Shell.Ui;
using Shell.Util;

namespace Shell.Tests.Voice;

/// <summary>
/// A headless world with a <see cref="GMEManager"/> over the desktop SDK (or a wrapper of it) on a hand-moved clock,
/// talking to the stand-in at <paramref name="service"/>; the events the scripts would get are recorded.
/// </summary>
internal sealed class VoiceScope : IDisposable
{
    public const string AppId = "1400012345";

    private readonly ShellTestWorld mWorld;

    public VoiceScope(Uri service, Action<StoredPreferences>? preferences = null, Func<DesktopVoiceSdk, IVoiceContext>? wrap = null)
    {
        mWorld = new ShellTestWorld(preferences: preferences);
        // what the boot does with the stored switches
        var audio = AudioManager.GetInstance();
        audio.IsMusic = mWorld.World.Preferences.GetInt(Shell.Core.Index.MusicKey, 1) == 1;
        audio.IsSound = mWorld.World.Preferences.GetInt(Shell.Core.Index.SoundKey, 1) == 1;
        Config.IsLog = true;
        DebugLog.Clear();
        Sdk = new DesktopVoiceSdk(service, Clock.Read);
        GMEManager.DisposeInstance();
        GMEManager.Sdk = wrap?.Invoke(Sdk) ?? Sdk;
        Manager = GMEManager.GetInstance();
        Manager.LuaHandler = Script;
    }

    public ManualClock Clock { get; } = new();
    public DesktopVoiceSdk Sdk { get; }
    public GMEManager Manager { get; }
    public RecordingScriptFunction Script { get; } = new();
    public Engine.Scene.World World => mWorld.World;

    /// <summary>Failures of behaviour hooks (the poll helper included) in this world.</summary>
    public List<string> HookErrors => mWorld.Errors;

    /// <summary>A path in the test's data folder.</summary>
    public string PathOf(string name) => Path.Combine(mWorld.Folder, "voice", name);

    public (string Name, ASObject Payload)[] Events => Script.Calls.Select(c => ((string)c[0]!, (ASObject)c[1]!)).ToArray();

    public string[] EventNames => Script.Calls.Select(c => (string)c[0]!).ToArray();

    public (string Name, ASObject Payload) Last(string name) => Events.Last(e => e.Name == name);

    public (bool Music, bool Sound) Switches => (AudioManager.GetInstance().IsMusic, AudioManager.GetInstance().IsSound);

    public string[] Log => DebugLog.Snapshot();

    public void Init(string openId = "player-1", string key = StandInVoiceServer.Key) => Manager.Init(AppId, openId, key);

    public void Frames(int count = 1) => mWorld.Frames(count);

    /// <summary>Runs frames (each polls the SDK) until <paramref name="done"/> holds; false after ten seconds.</summary>
    public bool PumpUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) return false;
            mWorld.Frames();
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Runs frames until an event named <paramref name="name"/> arrives and returns its payload.</summary>
    public ASObject Await(string name)
    {
        var before = Script.Calls.Count(c => (string)c[0]! == name);
        Assert.True(PumpUntil(() => Script.Calls.Count(c => (string)c[0]! == name) > before),
            $"no {name}; events: {string.Join(", ", EventNames)}; log: {string.Join(" | ", Log.TakeLast(12))}");
        return Last(name).Payload;
    }

    /// <summary>Records <paramref name="seconds"/> of a plain message into <paramref name="name"/> and waits for its upload.</summary>
    public (string Path, string FileId) RecordAndSend(string name, double seconds)
    {
        var path = PathOf(name);
        Manager.StartRecording(path);
        Clock.Advance(seconds);
        Manager.StopRecording();
        return (path, (string)Await(GMEManager.SENDRECORDEDFILE)["fileId"]!);
    }

    public void Dispose()
    {
        GMEManager.DisposeInstance();
        GMEManager.Sdk = null;
        mWorld.Dispose();
        DebugLog.Clear();
    }
}
