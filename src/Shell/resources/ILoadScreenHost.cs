using Engine.Assets;
using Engine.Scene;
using Shell.Core;

namespace Shell.Resources;

/// <summary>
/// What the data-package loading screens ask of the screen around them and of the game: the display parts,
/// the alert, module switching, the script loader's bundle search, the connection test and the global model.
/// Main thread only.
/// </summary>
public interface ILoadScreenHost
{
    /// <summary>The texture for the widget "Background"; none when it could not be loaded.</summary>
    void SetBackground(Texture? texture);

    /// <summary>Shows or hides the "Animation" object, the clipping panel "Panel" (the fill) and the bar "ProgressBar".</summary>
    void ShowParts(bool animation, bool fill, bool progressBar);

    /// <summary>The fill panel's clip region becomes centre x <paramref name="centreX"/> and width <paramref name="width"/> (centre y and height kept); "Animation" moves to local x <paramref name="animationX"/>.</summary>
    void SetFill(float centreX, float width, float animationX);

    /// <summary>The progress bar's value, 0 to 1.</summary>
    void SetBar(float value);

    /// <summary>The progress label ("ProgressLabel", or "ProgressBar/ProgressLabel" on the bar screen).</summary>
    void SetLabel(string text);

    /// <summary>The tips label "ProgressBar/Tips1".</summary>
    void SetTips(string text);

    /// <summary>The alert with these arguments and no parent; <paramref name="close"/> runs when it is closed.</summary>
    void ShowAlert(string text, string title, int flags, int colour, Action close);

    /// <summary>The global model whose "Complete" and "Pause" notifications the screen observes; none before there is one.</summary>
    IModel? GlobalModel { get; }

    /// <summary>Asks the global model for the player's user record.</summary>
    void GetUser();

    /// <summary>Asks the global model to initialise the player's data.</summary>
    void DoInitializeData();

    /// <summary>Makes <paramref name="bundle"/> searchable for script files under <paramref name="name"/>.</summary>
    void AddSearchBundle(string name, AssetBundle bundle);

    /// <summary>Whether the game connection is up.</summary>
    bool IsConnected();

    /// <summary>Whether the scripts' own network channel is connected.</summary>
    bool IsScriptChannelConnected();

    /// <summary>Shows module <paramref name="name"/> as <see cref="ModuleManager.Show(string, bool)"/> does.</summary>
    void ShowModule(string name, bool isLua);

    /// <summary>Hides the module whose screen object is <paramref name="screen"/>.</summary>
    void HideModule(SceneObject screen, bool destroy);
}
