using System.Collections;
using System.Globalization;
using Engine.Assets;
using Shell.Core;
using Shell.Script;

namespace Shell.Resources;

/// <summary>
/// The loading screen that brings in the data package after login: downloads it when its version changed, opens
/// it, makes it searchable for the scripts, parses every listed table into <see cref="XmlModel"/> on a background
/// thread (progress 0.2 to 1 as the tables finish) and then enters the story. Main thread; the parser thread
/// reaches it only through the update manager's next-frame calls.
/// </summary>
public class LoadXmlController : PackageLoadController
{
    private const float FillLength = 290f;

    protected XmlModel? mXmlModel;
    public Thread? thread;

    protected override string FailureText => "加载数据包失败！";

    protected override void OnStart()
    {
        Host.SetBackground(AssetManager.Instace.LoadResources<Texture>(AssetURI.GetBackgroundPath("loading_bg" + Config.Package)));
        Host.ShowParts(Config.IsShowVip, Config.IsShowVip, false);
        mXmlModel = XmlModel.GetInstance();
        ObserveGlobalModel();
        SetProgress(0f);
        LoadXml();
    }

    /// <summary>Starts the package routine again from the version test.</summary>
    public void LoadXml()
    {
        StopRoutine(mPackageRoutine);
        mPackageRoutine = StartRoutine(LoadPackage());
    }

    /// <summary>Shows <paramref name="value"/> (a boxed float, 0 to 1): the fill, the moving animation and the label.</summary>
    public void SetProgress(object? value)
    {
        if (IsDestroyed || value is not float v) return;
        var b = v * FillLength;
        Host.SetFill(b / 2, b, b - 180);
        Host.SetLabel(v >= 1 ? "即将进入游戏，请稍后…"
            : Config.IsShowVip ? "游戏正在初始化 " + (v * 100).ToString("0", CultureInfo.InvariantCulture) + "%...（不消耗流量）"
            : "游戏正在初始化，请稍后... ");
    }

    private IEnumerator LoadPackage()
    {
        if (IsUpdate())
        {
            var downloaded = false;
            yield return DownloadAndRecord(ok => downloaded = ok);
            if (!downloaded) yield break;
        }
        SetProgress(0.9f);
        var bundle = OpenPackage();
        if (bundle is null) yield break;
        var tables = XmlPackage.ReadTables(bundle);
        DoneWith(bundle);
        thread = XmlParseThread.Start(tables, mXmlModel!, SetProgress, OnLoadXmlComplete);
    }

    /// <summary>Parses one table's XML into its records; see <see cref="XmlTableReader.ReadXml"/>.</summary>
    public Dictionary<string, object> ReadXml(string text, string name) => XmlTableReader.ReadXml(text, name);

    /// <summary>Every table is in: mark the tables loaded, stop observing, hide this screen and enter the story.</summary>
    public void OnLoadXmlComplete(object? data)
    {
        if (IsDestroyed) return;
        Config.InitXml = true;
        StopObserving();
        Host.HideModule(SceneObject, true);
        GameScripts.EnterStory();
    }
}
