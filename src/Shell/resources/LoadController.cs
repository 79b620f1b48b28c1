using System.Collections;
using System.Globalization;
using Shell.Core;
using Shell.Script;

namespace Shell.Resources;

/// <summary>
/// The lighter twin of <see cref="LoadXmlController"/>: downloads and opens the data package without parsing the
/// tables, then enters the game and asks for the player's data; "Complete" from the global model opens the city.
/// When the tables are already loaded it only runs the progress display for two seconds. Texts come from the
/// scripts. Main thread.
/// </summary>
public class LoadController : PackageLoadController
{
    private const int TickCount = 50;
    private int mTick;
    private VoidEventHandler? mTicker;
    private VoidEventHandler? mFinish;

    protected override string FailureText => GetLanguageById(10004);

    protected override void OnStart()
    {
        Host.ShowParts(false, false, true);
        ObserveGlobalModel();
        SetProgress(0f);
        if (Config.InitXml)
        {
            // tables already in memory: only the display moves, then the game is entered
            mTick = 0;
            mTicker = Tick;
            mFinish = () => OnLoadXmlComplete(null);
            UpdateManager.GetInstance().AddTimerHandler(mTicker, 0.02f, TickCount);
            UpdateManager.GetInstance().DelayCall(mFinish, 2f);
            return;
        }
        mPackageRoutine = StartRoutine(LoadPackage());
    }

    private void Tick() => SetProgress((float)++mTick / TickCount * 0.8f + 0.2f);

    /// <summary>Never with local data in use; otherwise as the version test of the base.</summary>
    public override bool IsUpdate() => !Config.IsUseLocalData && base.IsUpdate();

    /// <summary>Shows <paramref name="value"/> (a boxed float, 0 to 1) on the bar, its percentage and the tips.</summary>
    public void SetProgress(object? value)
    {
        if (IsDestroyed || value is not float v) return;
        Host.SetBar(v);
        Host.SetTips(GetLanguageById(v >= 1 ? 10003 : 10001));
        Host.SetLabel((v * 100).ToString("0", CultureInfo.InvariantCulture) + "%");
    }

    private IEnumerator LoadPackage()
    {
        if (IsUpdate())
        {
            if (!Config.UseLocalData)
            {
                var downloaded = false;
                yield return DownloadAndRecord(ok => downloaded = ok);
                if (!downloaded) yield break;
            }
            else SetUpdateCache();
        }
        SetProgress(0.2f);
        var bundle = OpenPackage();
        if (bundle is null) yield break;
        DoneWith(bundle);
        SetProgress(1f);
        OnLoadXmlComplete(null);
    }

    /// <summary>Enters the game and asks for the player's data.</summary>
    public void OnLoadXmlComplete(object? data)
    {
        if (IsDestroyed) return;
        GameScripts.EnterGame();
        Host.DoInitializeData();
    }

    /// <summary>This screen's game talks over the scripts' own channel: that is the connection checked on resume.</summary>
    protected override bool IsConnected() => Host.IsScriptChannelConnected();

    /// <summary>The scripts' common text <paramref name="id"/>; the empty text when they give none.</summary>
    public static string GetLanguageById(int id) => GameScripts.GetLanguageById("common", id) ?? "";

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (mTicker is not null) UpdateManager.GetInstance().RemoveTimerHandler(mTicker);
        if (mFinish is not null) UpdateManager.GetInstance().RemoveDelayCall(mFinish);
    }
}
