/*
 * Boots a test world and checks what the application start does to process-wide state: audio
 * switches, screen measures, the UDP manager and the script host. The tests prepare stored
 * preferences or Config first and then call Boot, which acts on them at that moment. Quit, focus
 * and pause are broadcast through the world afterwards, and their effect is read from Lua or from
 * RecordingScriptHost, which notes each call as text.
 */
using Engine.Platform;
using Engine.Scene;
using Shell.Core;
using Shell.Ui;
using Shell.Util;

namespace Shell.Tests.Boot;

public class IndexBootTests
{
    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(1, 1, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(2, -1, false, false)] // anything but 1 is off
    public void Audio_switches_are_restored_from_stored_preferences(int? music, int? sound, bool musicOn, bool soundOn)
    {
        using var t = new ShellTestWorld(preferences: p =>
        {
            // A null row stores nothing, so the switch takes its default, which is on.
            if (music is { } m) p.SetInt("Music", m);
            if (sound is { } s) p.SetInt("Sound", s);
        });
        // Set to the opposite of what is expected, so the assertions hold only if boot writes both
        // switches.
        AudioManager.GetInstance().IsMusic = !musicOn;
        AudioManager.GetInstance().IsSound = !soundOn;
        t.Boot();
        Assert.Equal(musicOn, AudioManager.GetInstance().IsMusic);
        Assert.Equal(soundOn, AudioManager.GetInstance().IsSound);
    }

    [Fact]
    public void Quitting_stops_the_udp_channel_and_the_scripts_hear_it()
    {
        using var t = new ShellTestWorld();
        using var lua = new ScriptBinding.LuaState();
        // The exports must be registered before the script below can name UdpManager.
        ScriptExports.RegisterAll(lua);
        t.Boot();
        lua.DoString("stops = 0 UdpManager.GetInstance().onStop = function() stops = stops + 1 end");
        t.World.BroadcastQuit();
        Assert.Equal(1.0, lua.DoString("return stops")[0]);
        // The instance is process-wide and would otherwise carry its Lua handler into later tests.
        Shell.Net.UdpManager.DisposeInstance();
    }

    [Fact]
    public void Boot_measures_the_screen_keeps_it_awake_and_logs_the_sizes()
    {
        using var t = new ShellTestWorld(2436, 1125);
        Config.IsLog = true;
        DebugLog.Clear();
        t.Boot();
        // 2436 / 1125 * 750 = 1624.
        Assert.Equal(1624f, Config.RealWidth);
        Assert.Equal(ScreenInfo.NeverSleep, t.World.Screen.SleepTimeout);
        var lines = DebugLog.Snapshot();
        Assert.Contains("Real Height: 750 Scale: " + Config.GameScale, lines);
        Assert.Contains("Real Width: 1624 Scale: " + Config.GameScale, lines);
    }

    [Fact]
    public void Boot_while_logged_in_leaves_screen_values_and_switches_as_they_were()
    {
        using var t = new ShellTestWorld(1920, 1080, p => { p.SetInt("Music", 0); p.SetInt("Sound", 0); });
        Config.IsLogined = true;
        Config.RealWidth = 1111;
        Config.GameScale = 0.5f;
        t.Boot();
        Assert.Equal(1111f, Config.RealWidth);
        Assert.Equal(0.5f, Config.GameScale);
        // The stored zeros are not applied: a boot while logged in skips the restore.
        Assert.True(AudioManager.GetInstance().IsMusic);
        Assert.True(AudioManager.GetInstance().IsSound);
        Assert.NotEqual(ScreenInfo.NeverSleep, t.World.Screen.SleepTimeout);
    }

    [Fact]
    public void Focus_and_pause_before_the_scripts_run_call_nothing_and_raise_nothing()
    {
        using var t = new ShellTestWorld();
        t.Boot();
        t.Frames();
        // boot itself reports that this bare world has no packaged update screen; focus and pause add nothing
        var booted = t.Errors.ToList();
        t.World.BroadcastFocus(false);
        t.World.BroadcastPause(true);
        t.Frames();
        Assert.Equal(booted, t.Errors);
    }

    [Fact]
    public void Focus_and_pause_reach_the_scripts_once_a_script_host_is_registered()
    {
        using var t = new ShellTestWorld();
        t.Boot();
        var host = new RecordingScriptHost();
        ScriptManager.GetInstance().AddManager(ManagerName.Lua, host);
        t.World.BroadcastFocus(true);
        t.World.BroadcastPause(false);
        // The arguments are formatted by .NET, so the bools read True and False.
        Assert.Equal(["Game.OnApplicationFocus(True)", "Game.OnApplicationPause(False)"], host.Calls);
    }

    private sealed class RecordingScriptHost : IScriptHost
    {
        public List<string> Calls { get; } = new();

        public object?[]? CallFunction(string dottedName, params object?[] args)
        {
            Calls.Add($"{dottedName}({string.Join(",", args)})");
            return null;
        }
    }
}
