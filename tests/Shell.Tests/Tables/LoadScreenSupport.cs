/*
 * Supplies recording substitutes for what a loading screen talks to: its host, the scripts and the
 * global model. The host turns each display call or request into a list entry that tests compare
 * afterwards, while its connection properties and model are set by the test beforehand. Labels,
 * tips, bars and fills have lists of their own, so order is kept within one list but not between
 * two. The script host records function names and answers only the language lookup.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Engine.Assets;
using Engine.Scene;
using Shell.Core;
using Shell.Resources;

namespace Shell.Tests.Tables;

/// <summary>A loading-screen host that remembers what the screen showed and asked for; the connection state is set by the test.</summary>
internal sealed class RecordingLoadHost : ILoadScreenHost
{
    public List<string> Labels { get; } = new();
    public List<string> Tips { get; } = new();
    public List<float> Bars { get; } = new();
    public List<(float CentreX, float Width, float AnimationX)> Fills { get; } = new();
    public List<string> Alerts { get; } = new();
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Bundles handed over here are still loaded; the test classes unload them during teardown.
    /// </summary>
    public List<AssetBundle> SearchBundles { get; } = new();
    /// <summary>
    /// Stays null until an alert is shown, then holds the close action of the latest one. The host
    /// does not run it, so a test decides when the alert is closed.
    /// </summary>
    public Action? LastClose { get; private set; }
    public bool Connected { get; set; }
    public IModel? GlobalModel { get; set; }

    public void SetBackground(Texture? texture) => Calls.Add("background " + (texture is null ? "none" : texture.Name));
    public void ShowParts(bool animation, bool fill, bool progressBar) => Calls.Add($"parts {animation} {fill} {progressBar}");
    public void SetFill(float centreX, float width, float animationX) => Fills.Add((centreX, width, animationX));
    public void SetBar(float value) => Bars.Add(value);
    public void SetLabel(string text) => Labels.Add(text);
    public void SetTips(string text) => Tips.Add(text);

    public void ShowAlert(string text, string title, int flags, int colour, Action close)
    {
        // The four parts are joined with bars, so an alert with an empty title and 1 for flags and
        // colour reads "text||1|1".
        Alerts.Add($"{text}|{title}|{flags}|{colour}");
        LastClose = close;
    }

    public void GetUser() => Calls.Add("GetUser");
    public void DoInitializeData() => Calls.Add("DoInitializeData");

    public void AddSearchBundle(string name, AssetBundle bundle)
    {
        Calls.Add("search " + name);
        SearchBundles.Add(bundle);
    }

    public bool IsConnected() => Connected;

    public bool ScriptChannelConnected { get; set; }

    public bool IsScriptChannelConnected() => ScriptChannelConnected;
    public void ShowModule(string name, bool isCorss) => Calls.Add($"show {name} {isCorss}");
    public void HideModule(SceneObject screen, bool destroy) => Calls.Add($"hide {screen.Name} {destroy}");
}

/// <summary>The scripts as the loading screens see them: calls are recorded; the language manager answers "text {id}".</summary>
internal sealed class RecordingScripts : IScriptHost
{
    public ConcurrentQueue<string> Calls { get; } = new();

    public object?[]? CallFunction(string dottedName, params object?[] args)
    {
        Calls.Enqueue(dottedName);
        // The list pattern matches exactly two arguments, "common" and an int: id 10001 yields
        // "text 10001". Other functions or argument shapes yield null, though the call has been
        // recorded by then.
        return dottedName == "languagemanager.getlanguagebyid" && args is ["common", int id]
            ? ["text " + id.ToString(CultureInfo.InvariantCulture)]
            : null;
    }
}

/// <summary>A global model stand-in: the screens observe its "Complete" and "Pause" notifications.</summary>
public sealed class StandInGlobalModel : Model;
