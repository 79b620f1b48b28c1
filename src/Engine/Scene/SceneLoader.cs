namespace Engine.Scene;

/// <summary>
/// Named scenes and the switch between them. <see cref="Load"/> takes effect at the end of the current frame:
/// every object not kept across loads is destroyed, then the new scene's builder runs.
/// Several requests in one frame end in one load of the last scene asked for.
/// </summary>
public sealed class SceneLoader
{
    private readonly World mWorld;
    private readonly Dictionary<string, Action<World>> mBuilders = new(StringComparer.Ordinal);
    private string? mPending;

    internal SceneLoader(World world) => mWorld = world;

    public string? CurrentName { get; private set; }

    public bool IsLoadPending => mPending is not null;

    /// <summary>Counts completed loads; lets callers tell a fresh scene from the one they saw.</summary>
    public int LoadCount { get; private set; }

    public event Action<string>? Loaded;

    public void Register(string name, Action<World> builder) => mBuilders[name] = builder;

    public bool IsRegistered(string name) => mBuilders.ContainsKey(name);

    public void Load(string name)
    {
        if (!mBuilders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        mPending = name;
    }

    /// <summary>Loads at once; for start-up, before the first frame.</summary>
    public void LoadNow(string name)
    {
        Load(name);
        RunPendingLoad();
    }

    internal void RunPendingLoad()
    {
        if (mPending is null) return;
        var name = mPending;
        mPending = null;
        mWorld.DestroySceneObjects();
        CurrentName = name;
        LoadCount++;
        mBuilders[name](mWorld);
        Loaded?.Invoke(name);
    }
}
