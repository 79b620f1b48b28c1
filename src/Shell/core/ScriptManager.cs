using Engine.Scene;
using Shell.Script;

namespace Shell.Core;

/// <summary>
/// Registry of the managers attached to the application object, by name. All state is static so the
/// registry is shared however it is reached. Main thread only.
/// </summary>
public sealed class ScriptManager
{
    private static readonly Dictionary<string, object> mLuaManagers = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type?> mTypesByName = new(StringComparer.Ordinal);
    private static SceneObject? mGameManager;
    private static ScriptManager? mInstance;
    // what is registered under ManagerName.Lua, kept beside the table: by-name script calls ask for it on every call
    private static object? mScriptHostEntry;

    private ScriptManager() { }

    public static ScriptManager GetInstance() => mInstance ??= new ScriptManager();

    /// <summary>The application object: the cached one while it lives, otherwise found again by name.</summary>
    public SceneObject? AppGameManager
    {
        get
        {
            if (!SceneObject.IsAlive(mGameManager)) mGameManager = SceneObject.Find(SceneName.APP_OBJECT);
            return mGameManager;
        }
    }

    /// <summary>
    /// Returns the manager already registered under <paramref name="typeName"/>; otherwise adds a new
    /// <typeparamref name="T"/> to the application object, registers it and returns none.
    /// </summary>
    public T? AddManager<T>(string typeName) where T : Component, new()
    {
        if (mLuaManagers.TryGetValue(typeName, out var existing)) return (T)existing;
        var app = AppGameManager ?? throw new InvalidOperationException($"No application object '{SceneName.APP_OBJECT}' to attach '{typeName}' to.");
        mLuaManagers[typeName] = app.AddComponent<T>();
        NoteChange(typeName);
        return null;
    }

    /// <summary>Registers <paramref name="obj"/> unless the name is taken; the first registration stays.</summary>
    public void AddManager(string typeName, object obj)
    {
        if (mLuaManagers.TryAdd(typeName, obj)) NoteChange(typeName);
    }

    private static void NoteChange(string typeName)
    {
        if (typeName == ManagerName.Lua) mScriptHostEntry = mLuaManagers.GetValueOrDefault(typeName);
    }

    /// <summary>The manager under <paramref name="typeName"/>, or none; a manager of another kind is a cast failure.</summary>
    public T? GetManager<T>(string typeName) where T : class =>
        mLuaManagers.TryGetValue(typeName, out var obj) ? (T)obj : null;

    public bool HasManager(string typeName) => mLuaManagers.ContainsKey(typeName);

    public void RemoveManager(string typeName)
    {
        if (!mLuaManagers.Remove(typeName, out var obj)) return;
        NoteChange(typeName);
        if (obj is Behaviour behaviour) SceneObject.Destroy(behaviour);
    }

    /// <summary>Forgets every registration; the components go with the scene.</summary>
    public void Dispose()
    {
        mLuaManagers.Clear();
        mScriptHostEntry = null;
    }

    /// <summary>The script host, when one is registered.</summary>
    public static IScriptHost? ScriptHost => (IScriptHost?)mScriptHostEntry;

    /// <summary>The script host when it is the Lua one (a single type compare, for the by-name calls).</summary>
    internal static LuaManager? LuaScriptHost => mScriptHostEntry as LuaManager;

    public static LuaManager? LuaManager => GetInstance().GetManager<LuaManager>(ManagerName.Lua);

    public static MessageManager? MessageManager => GetInstance().GetManager<MessageManager>(ManagerName.Message);

    public static Component? Add(SceneObject go, string typeName) => AddComponent(go, typeName);

    /// <summary>Adds a component of the named shell type; an unknown name adds nothing.</summary>
    public static Component? AddComponent(SceneObject go, string name)
    {
        var type = ResolveComponentType(name);
        return type is null ? null : go.AddComponent(type);
    }

    public static object? Get(string name) => null;

    public static object? Get(Type type) => null;

    /// <summary>Type substitution is not used: always none.</summary>
    public static Type? GetType(string name) => null;

    public static Type? GetType(Type type) => null;

    public static void Load(byte[] bytes) { }

    private static Type? ResolveComponentType(string name)
    {
        if (mTypesByName.TryGetValue(name, out var cached)) return cached;
        Type? found = null;
        foreach (var assembly in new[] { typeof(ScriptManager).Assembly, typeof(Component).Assembly })
        {
            found = assembly.GetType(name) ?? assembly.GetTypes().FirstOrDefault(t => t.Name == name);
            if (found is not null) break;
        }
        if (found is not null && (!typeof(Component).IsAssignableFrom(found) || found.IsAbstract)) found = null;
        mTypesByName[name] = found;
        return found;
    }
}
