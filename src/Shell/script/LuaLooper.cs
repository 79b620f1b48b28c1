using Engine.Scene;
using ScriptBinding;
using Shell.Util;

namespace Shell.Script;

/// <summary>
/// The script runtime's per-frame pump. From its first frame it forwards each frame to <c>UpdateBeat:Call(delta,
/// unscaledDelta)</c>, each late frame to <c>LateUpdateBeat:Call()</c> and each fixed step to
/// <c>FixedUpdateBeat:Call(fixedDelta)</c>, and releases the script references dropped since the last frame.
/// Script errors propagate to the engine, which reports them per hook. Main thread only.
/// </summary>
public sealed class LuaLooper : Behaviour
{
    private LuaState? mLua;
    private BeatEvent? mUpdate;
    private BeatEvent? mLateUpdate;
    private BeatEvent? mFixedUpdate;
    private bool mLookedUp;

    /// <summary>Gives the pump its state; the event tables are looked up at the next frame.</summary>
    public void Attach(LuaState lua)
    {
        Release();
        mLua = lua;
    }

    protected override void OnFrame()
    {
        if (mLua is null || mLua.IsClosed) return;
        if (!mLookedUp) LookUp(mLua);
        var time = SceneObject.World.Time;
        mUpdate?.Call(time.DeltaTime, time.UnscaledDeltaTime);
        mLua.ReleasePending();
    }

    protected override void OnLateFrame()
    {
        if (mLua is { IsClosed: false }) mLateUpdate?.Call();
    }

    protected override void OnFixedStep()
    {
        if (mLua is { IsClosed: false }) mFixedUpdate?.Call(SceneObject.World.Time.FixedDeltaTime);
    }

    protected override void OnDestroy() => Release();

    private void LookUp(LuaState lua)
    {
        mLookedUp = true;
        mUpdate = BeatEvent.Find(lua, GameScripts.UpdateBeat);
        mLateUpdate = BeatEvent.Find(lua, GameScripts.LateUpdateBeat);
        mFixedUpdate = BeatEvent.Find(lua, GameScripts.FixedUpdateBeat);
    }

    private void Release()
    {
        mUpdate?.Dispose();
        mLateUpdate?.Dispose();
        mFixedUpdate?.Dispose();
        mUpdate = mLateUpdate = mFixedUpdate = null;
        mLookedUp = false;
        mLua = null;
    }

    /// <summary>A script event table and its <c>Call</c> function, called as a method.</summary>
    private sealed class BeatEvent(LuaTable table, LuaFunction call) : IDisposable
    {
        public static BeatEvent? Find(LuaState lua, string name)
        {
            var table = lua.GetTable(name);
            if (table is null)
            {
                Logger.Log("Lua event table not found: " + name);
                return null;
            }
            if (table["Call"] is LuaFunction call) return new BeatEvent(table, call);
            Logger.Log("Lua event table has no Call: " + name);
            table.Dispose();
            return null;
        }

        public void Call(params ReadOnlySpan<double> args)
        {
            using var c = call.BeginCall();
            table.Push();
            foreach (var a in args) LuaStack.Push(c.L, a);
            c.Invoke(args.Length + 1, 0);
        }

        public void Dispose()
        {
            call.Dispose();
            table.Dispose();
        }
    }
}
