using System.Runtime.CompilerServices;
using Engine.Scene;
using Shell.Device.Voice;
using Shell.Util;

namespace Shell.Device;

/// <summary>
/// Pumps the voice SDK once per frame and tells it when the application loses or regains focus. Lives on a scene
/// object of its own, kept across scene loads; the engine has no editor hierarchy or scene saving to hide it from.
/// Main thread.
/// </summary>
public sealed class EnginePollHelper : Behaviour
{
    public const string ObjectName = "EnginePollHelper";

    /// <summary>The SDK context pumped; nothing happens without one.</summary>
    public IVoiceContext? Context { get; set; }

    /// <summary>A new helper on its own object in the current world.</summary>
    public static EnginePollHelper CreateEnginePollHelper()
    {
        var holder = new SceneObject(ObjectName);
        holder.World.KeepAcrossLoads(holder);
        var helper = holder.AddComponent<EnginePollHelper>();
        Logger.Log(string.Format("CreateEnginePollHelper:{0},{1}", RuntimeHelpers.GetHashCode(holder), helper));
        return helper;
    }

    /// <summary>Destroys the helper's object (with the helper) at the end of the frame, when they still exist.</summary>
    public static bool DestroyEnginePollHelper(EnginePollHelper? helper)
    {
        var holder = Component.IsAlive(helper) ? helper!.SceneObject : null;
        if (SceneObject.IsAlive(holder)) SceneObject.Destroy(holder);
        Logger.Log(string.Format("DestroyEnginePollHelper:{0},{1}", holder is null ? 0 : RuntimeHelpers.GetHashCode(holder), helper));
        return true;
    }

    protected override void OnFrame() => Context?.Poll();

    protected override void OnFocus(bool hasFocus)
    {
        if (hasFocus) Context?.Resume();
        else Context?.Pause();
    }

    protected override void OnPause(bool isPaused) => Logger.Log(string.Format("OnApplicationPause {0}", isPaused));
}
