using System.Runtime.CompilerServices;
using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Shell.Util;

namespace Shell.Script;

/// <summary>
/// The script host: owns the script runtime state from its creation until <see cref="Close"/>, starts the scripts
/// with <see cref="InitStart"/> and lets the shell call script functions by dotted name. Errors raised by scripts
/// reach the calling shell code as <see cref="LuaScriptException"/>. Main thread only.
/// </summary>
[ScriptExport]
public sealed class LuaManager : Behaviour, IScriptHost
{
    private LuaState? mLua;
    private ILuaFileSource? mLoader;
    private LuaLooper? mLoop;

    /// <summary>The script source used by the next <see cref="LuaManager"/> created; the script bundles (<see cref="LuaLoader"/>) when unset.</summary>
    public static Func<ILuaFileSource>? FileSourceFactory { get; set; }

    /// <summary>The runtime state; none after <see cref="Close"/>.</summary>
    public LuaState? Lua => mLua;

    /// <summary>Set by the scripts once they run.</summary>
    [ScriptMember]
    public bool IsStart { get; set; }

    protected override void OnCreate()
    {
        var source = FileSourceFactory?.Invoke() ?? new LuaLoader();
        mLoader = source;
        mLua = new LuaState { ScriptReader = source.ReadFile };
        ScriptExports.RegisterAll(mLua);
        // a script table passed where the shell expects a server object becomes one
        mLua.RegisterTableConverter<ASObject>(Util.Util.GetTableToASObject);
        ScriptMaps.Register(mLua);
        mLua.RegisterTableConverter(Resources.ThreadEvent.FromScriptTable);
        ScriptRoutines.Install(mLua, this);
        if (source is FolderLuaFileSource folder) SetPackagePath(folder.Root);
        // modules the panel manager shows for the scripts carry a listener the scripts can hook
        PanelManager.ListenerAttacher = go => LuaListener.Get(go);
    }

    private void SetPackagePath(string root)
    {
        using var package = mLua!.GetTable("package");
        if (package is not null) package["path"] = Path.Combine(root, "?.lua") + ";" + Path.Combine(root, "?", "init.lua");
    }

    /// <summary>
    /// Script start: opens the script bundles (when reading from bundles), runs "Main.lua", calls its "Main" once,
    /// then attaches the per-frame pump.
    /// </summary>
    [ScriptMember]
    public void InitStart()
    {
        if (mLoader is LuaLoader loader)
        {
            loader.AddSearchDirectory(Util.Util.DataPathAssetBundle + "lua");
            foreach (var bundle in LuaLoader.ScriptBundles) loader.AddBundle(bundle);
        }
        DoFile(GameScripts.MainFile);
        using (var main = GetFunction(GameScripts.MainFunction)) main?.Invoke();
        mLoop = SceneObject.AddComponent<LuaLooper>();
        mLoop.Attach(Require());
    }

    /// <summary>Runs the script file <paramref name="filename"/> from the script source; a missing file is logged.</summary>
    [ScriptMember]
    public object?[]? DoFile(string filename)
    {
        var lua = Require();
        var bytes = mLoader?.ReadFile(filename);
        if (bytes is null)
        {
            Logger.Log("ReadFile [ " + filename + " ] is not found!");
            return null;
        }
        var name = filename.EndsWith(".lua", StringComparison.Ordinal) ? filename : filename + ".lua";
        using var chunk = lua.Load(bytes, "@" + name);
        return chunk.Call();
    }

    /// <summary>The table at the dotted path, or none (logged).</summary>
    [ScriptMember]
    public LuaTable? GetTable(string tableName)
    {
        var table = Require().GetTable(tableName);
        if (table is null) Logger.Log("Lua table not found: " + tableName);
        return table;
    }

    /// <summary>The function at the dotted path, or none (logged). The caller releases it.</summary>
    [ScriptMember]
    public LuaFunction? GetFunction(string funcName)
    {
        if (mLua is null) return null;
        var function = mLua.GetFunction(funcName);
        if (function is null) Logger.Log("Lua function not found: " + funcName);
        return function;
    }

    /// <summary>Calls the function at the dotted path with <paramref name="args"/>; all its results, or none when it is missing or the state is closed.</summary>
    [ScriptMember]
    public object?[]? CallFunction(string funcName, params object?[] args)
    {
        using var function = GetFunction(funcName);
        return function?.Call(args);
    }

    // dotted names split once into module and function: "a.b.c" is the function "c" of "a.b", which the raw look-up
    // misses and the path look-up finds. The same two strings come back for a name, as the state's cache of look-up
    // closures goes by the string objects first. The host is used on its own thread only.
    // The last splits by the caller's string object come first: cheaper than hashing the text.
    private readonly Dictionary<string, (string Module, string Function)> mPaths = new();
    private readonly (string? Dotted, string Module, string Function)[] mRecentPaths = new (string?, string, string)[32];

    private (string Module, string Function) Split(string dotted)
    {
        ref var recent = ref mRecentPaths[RuntimeHelpers.GetHashCode(dotted) & (mRecentPaths.Length - 1)];
        if (ReferenceEquals(recent.Dotted, dotted)) return (recent.Module, recent.Function);
        if (!mPaths.TryGetValue(dotted, out var split))
        {
            var dot = dotted.LastIndexOf('.');
            mPaths[dotted] = split = dot < 0 ? ("_G", dotted) : (dotted[..dot], dotted[(dot + 1)..]);
        }
        recent = (dotted, split.Module, split.Function);
        return split;
    }

    /// <summary>Typed forms of <see cref="CallFunction(string, object?[])"/> for up to four arguments, without allocating for numbers, strings and booleans.</summary>
    public object?[]? CallFunction<T1>(string funcName, T1 a1) => Split(funcName) is var (m, f) ? Found(mLua?.CallByName(m, f, a1), m, f) : null;

    public object?[]? CallFunction<T1, T2>(string funcName, T1 a1, T2 a2) => Split(funcName) is var (m, f) ? Found(mLua?.CallByName(m, f, a1, a2), m, f) : null;

    public object?[]? CallFunction<T1, T2, T3>(string funcName, T1 a1, T2 a2, T3 a3) =>
        Split(funcName) is var (m, f) ? Found(mLua?.CallByName(m, f, a1, a2, a3), m, f) : null;

    public object?[]? CallFunction<T1, T2, T3, T4>(string funcName, T1 a1, T2 a2, T3 a3, T4 a4) =>
        Split(funcName) is var (m, f) ? Found(mLua?.CallByName(m, f, a1, a2, a3, a4), m, f) : null;

    /// <summary>Calls <c>module.func()</c> by cached names; all its results, or none when it is missing or the state is closed.</summary>
    public object?[]? CallMethod(string module, string func) =>
        Found(mLua?.CallByName(module, func), module, func);

    public object?[]? CallMethod<T1>(string module, string func, T1 a1) =>
        Found(mLua?.CallByName(module, func, a1), module, func);

    public object?[]? CallMethod<T1, T2>(string module, string func, T1 a1, T2 a2) =>
        Found(mLua?.CallByName(module, func, a1, a2), module, func);

    public object?[]? CallMethod<T1, T2, T3>(string module, string func, T1 a1, T2 a2, T3 a3) =>
        Found(mLua?.CallByName(module, func, a1, a2, a3), module, func);

    public object?[]? CallMethod<T1, T2, T3, T4>(string module, string func, T1 a1, T2 a2, T3 a3, T4 a4) =>
        Found(mLua?.CallByName(module, func, a1, a2, a3, a4), module, func);

    /// <summary>
    /// Calls <c>module.func()</c> by cached names and reads its first result as <typeparamref name="TResult"/> without
    /// an array or a box (nothing or nil gives the default; a value of another kind raises <see cref="LuaScriptException"/>).
    /// False, with the default, when the function is missing or the state is closed.
    /// </summary>
    public bool TryCallMethod<TResult>(string module, string func, out TResult? result)
    {
        result = default;
        return mLua is { } lua && Found(lua.TryCallByName(module, func, out result), module, func);
    }

    public bool TryCallMethod<T1, TResult>(string module, string func, T1 a1, out TResult? result)
    {
        result = default;
        return mLua is { } lua && Found(lua.TryCallByName(module, func, a1, out result), module, func);
    }

    public bool TryCallMethod<T1, T2, TResult>(string module, string func, T1 a1, T2 a2, out TResult? result)
    {
        result = default;
        return mLua is { } lua && Found(lua.TryCallByName(module, func, a1, a2, out result), module, func);
    }

    public bool TryCallMethod<T1, T2, T3, TResult>(string module, string func, T1 a1, T2 a2, T3 a3, out TResult? result)
    {
        result = default;
        return mLua is { } lua && Found(lua.TryCallByName(module, func, a1, a2, a3, out result), module, func);
    }

    public bool TryCallMethod<T1, T2, T3, T4, TResult>(string module, string func, T1 a1, T2 a2, T3 a3, T4 a4, out TResult? result)
    {
        result = default;
        return mLua is { } lua && Found(lua.TryCallByName(module, func, a1, a2, a3, a4, out result), module, func);
    }

    /// <summary>As <see cref="TryCallMethod{TResult}(string, string, out TResult)"/> for a dotted name, found as <see cref="CallFunction(string, object?[])"/> finds it.</summary>
    public bool TryCallFunction<TResult>(string funcName, out TResult? result)
    {
        result = default;
        return mLua is { } lua && Split(funcName) is var (m, f) && Found(lua.TryCallByName(m, f, out result), m, f);
    }

    public bool TryCallFunction<T1, TResult>(string funcName, T1 a1, out TResult? result)
    {
        result = default;
        return mLua is { } lua && Split(funcName) is var (m, f) && Found(lua.TryCallByName(m, f, a1, out result), m, f);
    }

    public bool TryCallFunction<T1, T2, TResult>(string funcName, T1 a1, T2 a2, out TResult? result)
    {
        result = default;
        return mLua is { } lua && Split(funcName) is var (m, f) && Found(lua.TryCallByName(m, f, a1, a2, out result), m, f);
    }

    public bool TryCallFunction<T1, T2, T3, TResult>(string funcName, T1 a1, T2 a2, T3 a3, out TResult? result)
    {
        result = default;
        return mLua is { } lua && Split(funcName) is var (m, f) && Found(lua.TryCallByName(m, f, a1, a2, a3, out result), m, f);
    }

    public bool TryCallFunction<T1, T2, T3, T4, TResult>(string funcName, T1 a1, T2 a2, T3 a3, T4 a4, out TResult? result)
    {
        result = default;
        return mLua is { } lua && Split(funcName) is var (m, f) && Found(lua.TryCallByName(m, f, a1, a2, a3, a4, out result), m, f);
    }

    // a missing function is logged as GetFunction logs it (only while the state is open)
    private object?[]? Found(object?[]? results, object module, object func)
    {
        Found(results is not null, module, func);
        return results;
    }

    private bool Found(bool found, object module, object func)
    {
        if (!found && mLua is not null) Logger.Log("Lua function not found: " + module + "." + func);
        return found;
    }

    /// <summary>Registers an open bundle as a further script source (the data package does this); ignored when scripts are not read from bundles.</summary>
    [ScriptMember]
    public void AddSearchBundle(string name, Engine.Assets.AssetBundle bundle) => (mLoader as LuaLoader)?.AddSearchBundle(name, bundle);

    /// <summary>A full collection of the script heap.</summary>
    [ScriptMember]
    public void LuaGC() => mLua?.Collect();

    /// <summary>Destroys the per-frame pump, disposes the runtime state and drops the loader (return to login).</summary>
    [ScriptMember]
    public void Close()
    {
        if (mLoop is not null) SceneObject.Destroy(mLoop);
        mLoop = null;
        PanelManager.ListenerAttacher = null;
        LuaMessage.Dispose();
        mLua?.Dispose();
        mLua = null;
        (mLoader as LuaLoader)?.Close();
        mLoader = null;
    }

    /// <summary>Resumes a script routine after <paramref name="frames"/> frames (at least one); used by <c>coroutine.step</c>.</summary>
    [ScriptMember]
    public void RunAfterFrames(int frames, LuaFunction resume) => StartRoutine(ScriptRoutines.AfterFrames(frames, resume));

    /// <summary>Resumes a script routine once <paramref name="seconds"/> of game time have passed; used by <c>coroutine.wait</c>.</summary>
    [ScriptMember]
    public void RunAfterSeconds(float seconds, LuaFunction resume) => StartRoutine(ScriptRoutines.AfterSeconds(seconds, resume));

    /// <summary>Resumes a script routine after this frame is drawn; used by <c>coroutine.waitforendofframe</c>.</summary>
    [ScriptMember]
    public void RunAtEndOfFrame(LuaFunction resume) => StartRoutine(ScriptRoutines.AtEndOfFrame(resume));

    protected override void OnDestroy() => Close();

    private LuaState Require() => mLua ?? throw new InvalidOperationException("The script runtime is closed.");
}
