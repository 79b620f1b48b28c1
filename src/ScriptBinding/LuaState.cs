using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using static ScriptBinding.Native.LuaApi;

namespace ScriptBinding;

/// <summary>
/// One Lua interpreter state with the base libraries, the native modules and the binding's prelude. A state belongs
/// to the thread that created it: every member must be called there (references may be dropped on any thread; they
/// are released at the next <see cref="ReleasePending"/>). Callbacks find their state through <see cref="Current"/>,
/// which is set while C# code calls into the state.
/// </summary>
public sealed unsafe partial class LuaState : IDisposable
{
    [ThreadStatic] private static LuaState? tCurrent;
    private static readonly ConcurrentDictionary<int, LuaState> mLiveStates = new();
    private static int mLastId;

    private readonly int mId = Interlocked.Increment(ref mLastId);

    private readonly ConcurrentQueue<int> mPendingRelease = new();
    private int mLiveReferences;
    private bool mClosed;
    private bool mCloseRequested;
    private int mDepth;

    /// <summary>Creates a state: base libraries, prelude, then the native modules (<see cref="Modules.NativeModules"/>).</summary>
    public LuaState()
    {
        Handle = luaL_newstate();
        if (Handle == 0) throw new OutOfMemoryException("The Lua state could not be created.");
        mLiveStates[mId] = this;
        var previous = Enter();
        try
        {
            luaL_openlibs(Handle);
            LoadPrelude();
            InstallScriptSearcher();
            Modules.NativeModules.Install(this);
        }
        catch
        {
            Leave(previous);
            lua_close(Handle);
            mClosed = true;
            mLiveStates.TryRemove(mId, out _);
            throw;
        }
        Leave(previous);
    }

    /// <summary>The raw <c>lua_State*</c> of the main thread.</summary>
    public nint Handle { get; }

    /// <summary>The main thread's handle; fails once the state is closed.</summary>
    private nint OpenHandle => mClosed ? throw new ObjectDisposedException(nameof(LuaState)) : Handle;

    /// <summary>Whether the interpreter is freed (a close requested by running script code frees it later).</summary>
    internal bool IsFreed => mClosed;

    /// <summary>The state the current thread is calling into, if any.</summary>
    public static LuaState? Current => tCurrent;

    /// <summary>Closed, or closing as soon as the script code running now returns.</summary>
    public bool IsClosed => mClosed || mCloseRequested;

    /// <summary>Registry references held by live <see cref="LuaRef"/>s of this state (released ones excluded).</summary>
    public int LiveReferences => Volatile.Read(ref mLiveReferences);

    internal int HandlerRef { get; private set; }

    /// <summary>Makes this state <see cref="Current"/>; returns the previous one for <see cref="Leave"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal LuaState? Enter()
    {
        if (mClosed || mCloseRequested) ThrowClosed();
        mDepth++;
        var previous = tCurrent;
        tCurrent = this;
        return previous;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Leave(LuaState? previous)
    {
        tCurrent = previous;
        if (--mDepth == 0 && mCloseRequested) Close();
    }

    private static void ThrowClosed() => throw new ObjectDisposedException(nameof(LuaState));

    /// <summary>The open state numbered <paramref name="id"/>, if any.</summary>
    internal static LuaState? FromId(int id) => mLiveStates.TryGetValue(id, out var s) ? s : null;

    /// <summary>The state a callback runs in.</summary>
    internal static LuaState Require(nint L) =>
        tCurrent ?? throw new InvalidOperationException("No Lua state is being called on this thread.");

    // ---- running code ----

    /// <summary>Compiles <paramref name="code"/> into a function without running it.</summary>
    /// <exception cref="LuaScriptException">a syntax error.</exception>
    public LuaFunction Load(ReadOnlySpan<byte> code, string chunkName)
    {
        var previous = Enter();
        try
        {
            var name = Encoding.UTF8.GetBytes(chunkName + "\0");
            int status;
            fixed (byte* c = code)
            fixed (byte* n = name)
                status = luaL_loadbuffer(Handle, c, (nuint)code.Length, n);
            if (status != 0) throw PopError(status);
            return RefFunction(Handle, -1, pop: true);
        }
        finally { Leave(previous); }
    }

    public LuaFunction Load(string code, string chunkName = "=chunk") => Load(Encoding.UTF8.GetBytes(code), chunkName);

    /// <summary>Runs <paramref name="code"/> and returns its results.</summary>
    /// <exception cref="LuaScriptException">the code failed to compile or raised an error.</exception>
    public object?[] DoString(string code, string chunkName = "=chunk")
    {
        ReleasePending();
        using var f = Load(code, chunkName);
        return f.Call();
    }

    /// <summary>Runs the Lua file at <paramref name="path"/> (chunk name "@" + path).</summary>
    public object?[] DoFile(string path)
    {
        ReleasePending();
        using var f = Load(File.ReadAllBytes(path), "@" + path);
        return f.Call();
    }

    // ---- globals ----

    /// <summary>The value at a dotted path of globals ("Game.Initialize"); none when any step is missing.</summary>
    public object? GetPath(string dottedPath)
    {
        using var call = new LuaCall(this, mLookupRef);
        LuaStack.Push(call.L, dottedPath);
        call.Invoke(1, 1);
        return ToObject(call.L, call.Result(0));
    }

    /// <summary>The function at <paramref name="dottedPath"/>, or none when missing or not a function.</summary>
    public LuaFunction? GetFunction(string dottedPath)
    {
        var value = GetPath(dottedPath);
        if (value is LuaFunction f) return f;
        (value as IDisposable)?.Dispose();
        return null;
    }

    /// <summary>The table at <paramref name="dottedPath"/>, or none when missing or not a table.</summary>
    public LuaTable? GetTable(string dottedPath)
    {
        var value = GetPath(dottedPath);
        if (value is LuaTable t) return t;
        (value as IDisposable)?.Dispose();
        return null;
    }

    /// <summary>Sets the global <paramref name="name"/> (raw, in the globals table).</summary>
    public void SetGlobal(string name, object? value)
    {
        var previous = Enter();
        try
        {
            LuaStack.Push(Handle, LuaName.Of(name));
            PushObject(Handle, value);
            lua_rawset(Handle, LUA_GLOBALSINDEX);
        }
        finally { Leave(previous); }
    }

    /// <summary>Calls the function at <paramref name="dottedPath"/>; none when it does not exist.</summary>
    public object?[]? CallFunction(string dottedPath, params object?[] args)
    {
        using var f = GetFunction(dottedPath);
        return f?.Call(args);
    }

    /// <summary>Creates an empty table.</summary>
    public LuaTable NewTable()
    {
        var previous = Enter();
        try
        {
            lua_createtable(Handle, 0, 0);
            return RefTable(Handle, -1, pop: true);
        }
        finally { Leave(previous); }
    }

    // ---- memory ----

    /// <summary>Releases dropped references, then runs a full collection.</summary>
    public void Collect()
    {
        ReleasePending();
        var previous = Enter();
        try { lua_gc(Handle, LUA_GCCOLLECT, 0); }
        finally { Leave(previous); }
    }

    /// <summary>Lua heap in use, in kilobytes (as <c>collectgarbage("count")</c>).</summary>
    public double MemoryKilobytes => lua_gc(Handle, LUA_GCCOUNT, 0) + lua_gc(Handle, LUA_GCCOUNTB, 0) / 1024.0;

    /// <summary>Releases the references that were dropped without <see cref="LuaRef.Dispose"/>; the per-frame clean-up.</summary>
    public void ReleasePending()
    {
        if (mClosed) return;
        while (mPendingRelease.TryDequeue(out var r)) Unref(r);
    }

    internal void QueueRelease(int reference)
    {
        if (!mClosed) mPendingRelease.Enqueue(reference);
    }

    internal void Unref(int reference)
    {
        if (mClosed) return;
        luaL_unref(Handle, LUA_REGISTRYINDEX, reference);
        Interlocked.Decrement(ref mLiveReferences);
    }

    /// <summary>
    /// Closes the state; exported objects still referenced by scripts are let go. Called while script code of this
    /// state runs (a script asking the shell to shut the runtime down), it refuses further calls at once and closes
    /// when that code has returned: the interpreter cannot be freed under its own running frames.
    /// </summary>
    public void Dispose()
    {
        if (mClosed || mCloseRequested) return;
        if (mDepth > 0)
        {
            mCloseRequested = true;
            return;
        }
        Close();
    }

    private void Close()
    {
        mCloseRequested = false;
        ReleasePending();
        var previous = tCurrent;
        tCurrent = this;
        try { lua_close(Handle); }
        finally
        {
            mClosed = true;
            tCurrent = previous;
            mLiveStates.TryRemove(mId, out _);
        }
        mObjectIds.Clear();
    }

    // ---- errors ----

    /// <summary>Pops the error value left by a failed load or call and makes the exception.</summary>
    internal LuaScriptException PopError(int status)
    {
        var text = lua_type(Handle, -1) switch
        {
            LUA_TSTRING or LUA_TNUMBER => LuaStack.ToStringValue(Handle, -1),
            LUA_TNIL => "nil",
            var t => "(error object is a " + LuaStack.TypeName(t) + " value)",
        };
        lua_settop(Handle, -2);
        return LuaScriptException.FromHandlerText(text, status);
    }

    // ---- prelude ----

    private int mLookupRef;
    private int mByNameRef;
    private int mIndexRef;
    private int mNewIndexRef;
    private int mDefineClassRef;
    private int mDefineEnumRef;
    private int mObjectMetaRef;
    private int mCacheRef;
    private int mWrapRef;

    private void LoadPrelude()
    {
        var code = ReadResource("prelude.lua");
        var L = Handle;
        var name = "=prelude\0"u8;
        int status;
        fixed (byte* c = code)
        fixed (byte* n = name)
            status = luaL_loadbuffer(L, c, (nuint)code.Length, n);
        if (status != 0) throw PopError(status);
        lua_pushlightuserdata(L, (void*)ScriptCallbacks.Marker);
        lua_pushcclosure(L, ObjectCallbacks.Gc, 0);
        lua_pushcclosure(L, ObjectCallbacks.ToText, 0);
        lua_pushcclosure(L, ObjectCallbacks.Equal, 0);
        lua_pushlightuserdata(L, (void*)NotFound);
        lua_pushcclosure(L, CompilerOff, 0);
        status = lua_pcall(L, 6, 1, 0);
        if (status != 0) throw PopError(status);
        var t = lua_gettop(L);
        int Field(string key)
        {
            fixed (byte* k = LuaName.Of(key).Utf8Z) lua_getfield(L, t, k);
            return luaL_ref(L, LUA_REGISTRYINDEX);
        }
        HandlerRef = Field("handler");
        mLookupRef = Field("lookup");
        mByNameRef = Field("byName");
        fixed (byte* k = "compiles\0"u8) lua_getfield(L, t, k);
        mLookUpInLua = lua_toboolean(L, -1) != 0;
        lua_settop(L, t);
        mIndexRef = Field("index");
        mNewIndexRef = Field("newindex");
        mDefineClassRef = Field("defineClass");
        mDefineEnumRef = Field("defineEnum");
        mObjectMetaRef = Field("objectMeta");
        mCacheRef = Field("cache");
        mWrapRef = Field("wrap");
        lua_settop(L, t - 1);
    }

    /// <summary>The bytes of an embedded Lua source of this assembly ("prelude.lua", "pb2.lua", ...).</summary>
    internal static byte[] ReadResource(string file)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("ScriptBinding.Lua." + file)
            ?? throw new InvalidOperationException("Missing embedded script " + file);
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }
}
