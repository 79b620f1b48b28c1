using Engine.Assets;
using Engine.Scene;
using Shell.Core;
using Shell.Util;

namespace Shell.Resources;

/// <summary>
/// The loading-screen host used until the screen provides its own: writes labels, alerts and module changes to the
/// log, has no global model and reports the connection as down. An alert stays open (nothing closes it).
/// </summary>
public sealed class LoggedLoadScreenHost : ILoadScreenHost
{
    public IModel? GlobalModel => null;

    public void SetBackground(Texture? texture) { }

    public void ShowParts(bool animation, bool fill, bool progressBar) { }

    public void SetFill(float centreX, float width, float animationX) { }

    public void SetBar(float value) { }

    public void SetLabel(string text) => Logger.Log("[loading] " + text);

    public void SetTips(string text) => Logger.Log("[loading tips] " + text);

    public void ShowAlert(string text, string title, int flags, int colour, Action close) => Logger.Log("[loading alert] " + text);

    public void GetUser() => Logger.Log("[loading] no global model to ask for the user");

    public void DoInitializeData() => Logger.Log("[loading] no global model to initialise the data");

    public void AddSearchBundle(string name, AssetBundle bundle) => Logger.Log("[loading] no script loader to search " + name);

    public bool IsConnected() => false;

    public void ShowModule(string name, bool isCorss) => Logger.Log("[loading] show module " + name);

    public void HideModule(SceneObject screen, bool destroy) => Logger.Log("[loading] hide module " + screen.Name);
}
