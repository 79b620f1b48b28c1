using static ScriptBinding.Native.LuaApi;

namespace ScriptBinding;

/// <summary>
/// A reference to a Lua value held in the registry. <see cref="Dispose"/> releases it exactly once; a reference
/// that is only dropped is released later on the owning thread (see <see cref="LuaState.ReleasePending"/>), because
/// the finalizer thread must not touch the state.
/// </summary>
public class LuaRef : IDisposable
{
    private int mReference;

    internal LuaRef(LuaState state, int reference)
    {
        State = state;
        mReference = reference;
    }

    public LuaState State { get; }

    /// <summary>The registry slot, or <see cref="LUA_NOREF"/> once released.</summary>
    public int Reference => Volatile.Read(ref mReference);

    public bool IsReleased => Reference == LUA_NOREF;

    /// <summary>Pushes the value onto the state's stack. Owning thread only.</summary>
    public void Push()
    {
        var r = Reference;
        if (r == LUA_NOREF) throw new ObjectDisposedException(GetType().Name, "The Lua reference was released.");
        if (State.IsFreed) throw new ObjectDisposedException(nameof(LuaState), "The Lua state of this reference is closed.");
        lua_rawgeti(State.Handle, LUA_REGISTRYINDEX, r);
    }

    /// <summary>Releases the reference now. Owning thread only; later calls do nothing.</summary>
    public void Dispose()
    {
        var r = Interlocked.Exchange(ref mReference, LUA_NOREF);
        if (r != LUA_NOREF) State.Unref(r);
        GC.SuppressFinalize(this);
    }

    ~LuaRef()
    {
        var r = Interlocked.Exchange(ref mReference, LUA_NOREF);
        if (r != LUA_NOREF) State.QueueRelease(r);
    }

    /// <summary>Two references are equal when they name the same Lua value.</summary>
    public override bool Equals(object? obj) => obj is LuaRef other && State.RawEquals(this, other);

    public override int GetHashCode() => State.IdentityHash(this);
}
