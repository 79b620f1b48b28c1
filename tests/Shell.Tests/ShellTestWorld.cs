using Engine.Platform;
using Engine.Scene;
using Shell.Core;
using Shell.Ui;

namespace Shell.Tests;

/// <summary>
/// A headless world with the start scene registered, over a fresh data folder. Puts the process-wide
/// shell state (Config, registries, singletons) back to its start values on creation and on dispose.
/// </summary>
internal sealed class ShellTestWorld : IDisposable
{
    public ShellTestWorld(int screenWidth = 1334, int screenHeight = 750, Action<StoredPreferences>? preferences = null)
    {
        ResetShellState();
        Folder = Directory.CreateTempSubdirectory("shell-test-").FullName;
        World = new World(AppFacts.ForDesktop(Folder, Folder));
        World.ErrorLog = Errors.Add;
        World.Screen.SetSize(screenWidth, screenHeight);
        preferences?.Invoke(World.Preferences);
        StartScene.Register(World);
    }

    public string Folder { get; }
    public World World { get; }
    public List<string> Errors { get; } = new();

    /// <summary>Loads the start scene at once, as the desktop program does before its first frame.</summary>
    public ShellTestWorld Boot()
    {
        World.Scenes.LoadNow(SceneName.MAIN);
        return this;
    }

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) World.Frame(1f / 60f);
    }

    public static void ResetShellState()
    {
        ConfigSnapshot.RestoreStartValues();
        // timers, models and the router outlive a test world unless dropped here
        UpdateManager.DisposeInstance();
        ModelManager.DisposeInstance();
        Shell.Net.SocketManager.DisposeInstance();
        ScriptManager.GetInstance().Dispose();
        GameManager.DisposeInstance();
        var audio = AudioManager.GetInstance();
        audio.IsMusic = true;
        audio.IsSound = true;
    }

    public void Dispose()
    {
        World.Dispose();
        ResetShellState();
        Directory.Delete(Folder, recursive: true);
    }
}
