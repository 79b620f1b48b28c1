using Engine.Assets;
using Engine.Scene;
using ScriptBinding;
using Widgets;

namespace Shell.Script;

/// <summary>
/// Forwards its scene object's life cycle and clicks to the script module named like the object: <c>N.Awake(go)</c>
/// at creation, <c>N.Start()</c> at start, <c>N.OnClick()</c> / <c>N.OnClick(go)</c>. Holds the bundle and the click
/// handlers the scripts give it and lets them go with the object. Main thread only.
/// </summary>
[ScriptExport]
public sealed class LuaBehaviour : Behaviour
{
    private readonly Dictionary<string, LuaFunction> mButtons = new(StringComparer.Ordinal);
    private string mModule = "";

    /// <summary>The text handed in by <see cref="OnInit"/>.</summary>
    [ScriptMember(ScriptAccess.ReadOnly)]
    public string? data { get; private set; }

    /// <summary>The bundle handed in by <see cref="OnInit"/>; unloaded with this component.</summary>
    [ScriptMember(ScriptAccess.ReadOnly)]
    public AssetBundle? bundle { get; private set; }

    protected override void OnCreate()
    {
        // the module is the name the object had when the behaviour came to it
        mModule = SceneObject.Name;
        Util.Util.CallMethod(mModule, "Awake", SceneObject);
    }

    protected override void OnStart() => Util.Util.CallMethod(mModule, "Start");

    [ScriptMember]
    public void OnInit(AssetBundle? bundle, string? text = null)
    {
        this.bundle = bundle;
        data = text;
        Console.WriteLine("OnInit---->>>" + mModule + " text:>" + text);
    }

    /// <summary>The scene-object template <paramref name="name"/> from the stored bundle; none without one.</summary>
    [ScriptMember]
    public SceneTemplate? LoadAsset(string name) => bundle?.LoadAsset<SceneTemplate>(name);

    /// <summary>Makes a click on <paramref name="go"/> call <paramref name="luafunc"/>(go); a handler stored earlier under the object's name is released.</summary>
    [ScriptMember]
    public void AddClick(SceneObject? go, LuaFunction? luafunc)
    {
        if (go is null || luafunc is null) return;
        if (mButtons.Remove(go.Name, out var earlier) && !ReferenceEquals(earlier, luafunc)) earlier.Dispose();
        mButtons[go.Name] = luafunc;
        EventListener.Get(go).OnClick = clicked => luafunc.Call(clicked);
    }

    /// <summary>Releases the handler stored under <paramref name="go"/>'s name and unhooks the object's click.</summary>
    [ScriptMember]
    public void RemoveClick(SceneObject? go)
    {
        if (go is null || !mButtons.Remove(go.Name, out var handler)) return;
        handler.Dispose();
        // a click after this would call a released function
        if (go.GetComponent<EventListener>() is { } listener) listener.OnClick = null;
    }

    /// <summary>Releases every stored click handler.</summary>
    [ScriptMember]
    public void ClearClick()
    {
        foreach (var handler in mButtons.Values) handler.Dispose();
        mButtons.Clear();
    }

    [ScriptMember]
    public void OnClick() => Util.Util.CallMethod(mModule, "OnClick");

    [ScriptMember]
    public void OnClickEvent(SceneObject go) => Util.Util.CallMethod(mModule, "OnClick", go);

    protected override void OnDestroy()
    {
        bundle?.Unload(true);
        bundle = null;
        ClearClick();
        Util.Util.ClearMemory();
        Console.WriteLine("~" + mModule + " was destroy!");
    }
}
