using Engine.Platform;
using Engine.Scene;
using Shell.Net;
using Shell.Resources;
using Shell.Script;
using Shell.Ui;
using Shell.Util;
using Widgets;

namespace Shell.Core;

/// <summary>
/// The boot behaviour on the application object "Index": measures the screen, restores the audio switches,
/// registers the managers, shows the first module and pumps the per-frame services.
/// </summary>
public sealed class Index : Behaviour
{
    public const string MusicKey = "Music";
    public const string SoundKey = "Sound";

    protected override void OnCreate()
    {
        if (Config.IsLogined) return;
        var world = SceneObject.World;
        world.Screen.SleepTimeout = ScreenInfo.NeverSleep;
        ScreenMeasure.Apply(world.Screen.Width, world.Screen.Height);

        var audio = AudioManager.GetInstance();
        audio.IsMusic = world.Preferences.GetInt(MusicKey, 1) == 1;
        audio.IsSound = world.Preferences.GetInt(SoundKey, 1) == 1;

        Logger.Log("Real Height: " + Config.RealHeight + " Scale: " + Config.GameScale);
        Logger.Log("Real Width: " + Config.RealWidth + " Scale: " + Config.GameScale);
    }

    protected override void OnStart()
    {
        var registry = ScriptManager.GetInstance();
        registry.AddManager<LuaManager>(ManagerName.Lua);
        registry.AddManager<ThreadManager>(ManagerName.Thread);
        registry.AddManager<PanelManager>(ManagerName.Panel);
        registry.AddManager<MessageManager>(ManagerName.Message);
        ModuleManager.Show(ModuleName.Download, false);
    }

    /// <summary>
    /// The frame pump: at most one socket event, then per-frame handlers, timers and delayed calls, on the scaled frame
    /// time; then the ripple where the screen was touched.
    /// </summary>
    protected override void OnFrame()
    {
        var world = SceneObject.World;
        // a window the player resized is measured again, and the open screens fit its new shape
        ScreenRefit.FollowScreen(world);
        var deltaTime = world.Time.DeltaTime;
        SocketManager.GetInstance().Update(deltaTime);
        UpdateManager.GetInstance().Update(deltaTime);
        if (world.Input.GetButtonDown(0) && EffectManager.ShowClickEffect() is { } ripple && UiSystem.For(world).InputCamera is { } camera)
            ripple.Transform.Position = camera.ScreenToWorld(world.Input.PointerPosition, 4f) with { Z = 0f };
    }

    protected override void OnFocus(bool hasFocus) => GameScripts.OnApplicationFocus(hasFocus);

    protected override void OnPause(bool isPaused) => GameScripts.OnApplicationPause(isPaused);

    // the UDP channel's receive thread and socket go with the application, through Stop so the scripts hear of it
    protected override void OnQuit() => UdpManager.GetInstance().Stop();
}
