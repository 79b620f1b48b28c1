using Shell.Util;

namespace Shell.Core;

/// <summary>
/// The registry of models, one per name; a model's name is its class name. Models are created on first request and
/// destroyed together when the registry is disposed (return to login). Main thread only.
/// </summary>
public sealed class ModelManager
{
    private static ModelManager? mInstance;
    private static readonly Dictionary<string, Type> mModelTypes = new(StringComparer.Ordinal);

    private readonly OrderedDictionary<string, IModel> mModels = new(StringComparer.Ordinal);

    private ModelManager() { }

    public static ModelManager GetInstance() => mInstance ??= new ModelManager();

    /// <summary>Destroys every registered model and drops the registry; the next request builds a fresh one.</summary>
    public static void DisposeInstance()
    {
        mInstance?.Dispose();
        mInstance = null;
    }

    /// <summary>The model registered under <typeparamref name="T"/>'s class name, created and registered when absent.</summary>
    public static T GetModel<T>() where T : class, IModel, new()
    {
        var registry = GetInstance();
        var name = typeof(T).Name;
        if (registry.Get(name) is { } existing) return (T)existing;
        var model = new T();
        registry.Add(name, model);
        return model;
    }

    public static void RemoveModel<T>() where T : IModel => GetInstance().Remove(typeof(T).Name);

    /// <summary>
    /// The model registered under <paramref name="name"/>, created from the model class of that name when absent.
    /// A name that is no model class raises an error.
    /// </summary>
    public static IModel GetModel(string name)
    {
        var registry = GetInstance();
        if (registry.Get(name) is { } existing) return existing;
        var model = (IModel)Activator.CreateInstance(ResolveModelType(name))!;
        registry.Add(name, model);
        return model;
    }

    public static void RemoveModel(string name) => GetInstance().Remove(name);

    /// <summary>Lets the scripts notify a shell model, creating it when needed.</summary>
    public static void LuaNotifyObserver(string name, string eventname, object? data) =>
        GetModel(name).NotifyAnObserver(eventname, data);

    /// <summary>Registers <paramref name="model"/>; a taken name keeps its first model and is logged.</summary>
    public void Add(string name, IModel model)
    {
        if (!mModels.TryAdd(name, model)) Logger.Log("已经存在的Model: " + name);
    }

    /// <summary>Unregisters the model of <paramref name="name"/> without destroying it.</summary>
    public void Remove(string name) => mModels.Remove(name);

    public IModel? Get(string name) => mModels.GetValueOrDefault(name);

    /// <summary>Destroys every registered model in registration order, then forgets them.</summary>
    public void Dispose()
    {
        foreach (var model in mModels.Values) model.Destroy();
        mModels.Clear();
    }

    private static Type ResolveModelType(string name)
    {
        if (mModelTypes.TryGetValue(name, out var known)) return known;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            Type[] types;
            try { types = assembly.GetExportedTypes(); }
            catch (Exception) { continue; }
            foreach (var type in types)
            {
                if (type.Name != name || type.IsAbstract || !typeof(IModel).IsAssignableFrom(type)) continue;
                if (type.GetConstructor(Type.EmptyTypes) is null) continue;
                mModelTypes[name] = type;
                return type;
            }
        }
        throw new InvalidOperationException($"'{name}' is not a model class.");
    }
}
