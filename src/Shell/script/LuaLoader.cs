using Engine.Assets;
using Shell.Resources;
using Shell.Util;

namespace Shell.Script;

/// <summary>
/// Reads scripts out of the script bundles: the asset manager's name map says which bundle holds a file, and inside
/// it the script "dir/name.lua" is the text asset "name.lua.bytes". Bundles are registered by lower-case name.
/// Main thread only.
/// </summary>
public sealed class LuaLoader : ILuaFileSource
{
    /// <summary>The script bundles, in the order script start registers them (paths under the bundle folder).</summary>
    public static readonly IReadOnlyList<string> ScriptBundles =
    [
        "lua/lua.vessk3d", "lua/lua_base.vessk3d", "lua/lua_cjson.vessk3d", "lua/lua_common.vessk3d",
        "lua/lua_component.vessk3d", "lua/lua_data.vessk3d", "lua/lua_jit.vessk3d", "lua/lua_lpeg.vessk3d",
        "lua/lua_manager.vessk3d", "lua/lua_misc.vessk3d", "lua/lua_module.vessk3d", "lua/lua_network.vessk3d",
        "lua/lua_protobuf.vessk3d", "lua/lua_socket.vessk3d", "lua/lua_support.vessk3d", "lua/lua_system.vessk3d",
        "lua/lua_vesskengine.vessk3d", "lua/lua_languages.vessk3d",
    ];

    private const string ScriptSuffix = ".lua";
    private const string AssetSuffix = ".lua.bytes";

    private readonly Dictionary<string, AssetBundle> mBundles = new(StringComparer.Ordinal);
    private readonly List<string> mSearchDirectories = [];

    /// <summary>Folders for reading scripts from disk; kept for that mode, which this system does not use.</summary>
    public IReadOnlyList<string> SearchDirectories => mSearchDirectories;

    public void AddSearchDirectory(string directory)
    {
        if (!mSearchDirectories.Contains(directory)) mSearchDirectories.Add(directory);
    }

    /// <summary>Opens the bundle file <paramref name="bundleName"/> under the bundle folder; a missing file is skipped.</summary>
    public void AddBundle(string bundleName)
    {
        var name = bundleName.ToLowerInvariant();
        var path = Util.Util.DataPathAssetBundle + name;
        Console.WriteLine("AddBundle====>" + path);
        if (!File.Exists(path)) return;
        Console.WriteLine("找到AddBundle====>" + bundleName);
        var bundle = AssetManager.LoadAssetBundlerAtPath(path);
        if (bundle is null) return;
        Console.WriteLine("加载AddBundle====>" + bundleName + "=====>成功");
        mBundles[name] = bundle;
    }

    /// <summary>Registers an already open bundle as a further script source.</summary>
    public void AddSearchBundle(string name, AssetBundle bundle) => mBundles[name.ToLowerInvariant()] = bundle;

    public byte[]? ReadFile(string fileName)
    {
        var name = fileName.EndsWith(ScriptSuffix, StringComparison.Ordinal) ? fileName[..^ScriptSuffix.Length] : fileName;
        // the content build records every script also without its extension ("Main", "ui/Login")
        var bundleName = AssetManager.Instace.GetAssetBundleName(name);
        if (bundleName is null)
        {
            Logger.Log("ReadFile [ " + name + " ] is not found!");
            return null;
        }
        if (!mBundles.TryGetValue(bundleName.ToLowerInvariant(), out var bundle)) return null;
        var leaf = name[(name.LastIndexOf('/') + 1)..];
        return bundle.LoadAsset<TextAsset>(leaf + AssetSuffix)?.Bytes;
    }

    /// <summary>Closes every bundle this loader opened or was given.</summary>
    public void Close()
    {
        foreach (var bundle in mBundles.Values) bundle.Unload(false);
        mBundles.Clear();
    }
}
