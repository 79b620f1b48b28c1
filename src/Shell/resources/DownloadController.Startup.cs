using System.Collections;
using System.Text.Json;
using Engine.Routines;
using Engine.Scene;
using Shell.Account;
using Shell.Core;
using Shell.Resources.Signing;
using Shell.Ui;
using Shell.Util;
using StbImageSharp;
using Widgets;

namespace Shell.Resources;

public partial class DownloadController
{
    /// <summary>Time-out of one channel-list request.</summary>
    public const float ChannelRequestTimeout = 5f;

    private static readonly JsonSerializerOptions mTrackJson = new() { IncludeFields = true };

    /// <summary>Period of the channel-list retry timer, seconds.</summary>
    public float mDelayCallTime = 6f;

    /// <summary>Failed channel-list attempts before the player is told the network is unavailable (the retries go on).</summary>
    public const int ChannelFailuresBeforeNotice = 3;

    private int mChannelFailures;

    protected LoginModel? mModel;
    private StartupRequest? mLoader;
    private Ui.UpdateScreen? mScreen;
    private bool mChannelTimerOn;

    /// <summary>What runs once resources are current: the script start of the game's scripts; tests put their own here.</summary>
    public static IScriptStart ScriptStart { get; set; } = new Script.ScriptStart();

    /// <summary>The screen this controller built from its own nodes; none when a caller supplied the host.</summary>
    public Ui.UpdateScreen? Screen => mScreen;

    /// <summary>The channel-list request in flight, if any.</summary>
    public StartupRequest? Loader => mLoader;

    /// <summary>The start-up steps once the screen is bound: background, configuration, channel list.</summary>
    private void BeginStartup()
    {
        StartRoutine(LoadBackground());
        mModel = ModelManager.GetModel<LoginModel>();
        Host.SetProgressLabel(Host.Text(9));
        if (RequireSettings()) StartRoutine(LoadConfig());
        Host.Track("7201," + JsonSerializer.Serialize(new TrackEventData { extraType = "7201", eventName = "LOADING" }, mTrackJson));
    }

    /// <summary>
    /// The deployment settings the update needs (the package secret) must be readable before anything is unpacked:
    /// otherwise the problem, naming the file, is logged and shown, and YES reads the file again.
    /// </summary>
    private bool RequireSettings()
    {
        if (DeploymentSettings.Problem("Secret") is not { } problem) return true;
        Logger.Log(problem);
        SceneObject.World.ErrorLog?.Invoke(problem);
        Host.ShowAlert(SettingsProblemText + problem, 1, _ =>
        {
            if (RequireSettings()) StartRoutine(LoadConfig());
        });
        return false;
    }

    /// <summary>Shown before the problem with the deployment settings file.</summary>
    public const string SettingsProblemText = "部署设置文件无法使用：";

    /// <summary>Shows the alert box of the screen; <paramref name="parent"/> is not used.</summary>
    public void ShowAlert(string text, int flags, Transform? parent, CloseEventHandler? closeHandler)
    {
        if (mScreen is not null) mScreen.ShowAlert(text, flags, parent, closeHandler);
        else Host.ShowAlert(text, flags, closeHandler is null ? null : code => closeHandler((uint)code));
    }

    /// <summary>YES (1) or NO (2) of the open alert.</summary>
    public void Close(uint detail) => mScreen?.Close(detail);

    /// <summary>The background picture and the hero figure: the streamed "loading_new_" series or the packaged "loading_" one.</summary>
    private IEnumerator LoadBackground()
    {
        var screen = mScreen!;
        if (Config.UseStreamingTexture)
        {
            var folder = SceneObject.World.App.StreamingAssetsPath;
            var url = (folder.Contains("file://", StringComparison.Ordinal) ? folder : "file://" + folder) + "/Image/loading_new_" + Random.Shared.Next(1, 4) + ".jpg";
            var request = new StartupRequest(url, TimeSpan.FromSeconds(Config.Timeout));
            yield return request.Send();
            // decoded off the main thread so the screen keeps its frame rate
            var decode = Task.Run(() => request.Bytes is null ? null : Decode(request.Url, request.Bytes));
            yield return new WaitUntil(() => decode.IsCompleted);
            var picture = decode.Result;
            if (picture is null)
            {
                SceneObject.World.ErrorLog?.Invoke("Loading picture " + url + ": " + (request.Error ?? "not a picture"));
                yield break;
            }
            if (screen.Background is { } bg)
            {
                bg.Texture = picture;
                bg.SceneObject.SetActive(Config.IsShowVip);
            }
            request.Release();
            screen.ActivateHero(Random.Shared.Next(0, 4));
            yield break;
        }
        var n = Random.Shared.Next(1, 5);
        var lang = Config.IsMultiLanguage ? DefaultLanguage.GetDefaultLang() : Config.DefaultLanguage;
        var name = "Texture/loading_" + n + (lang is "zh" or "zhTW" ? "" : "_" + lang);
        var texture = AssetManager.Instace.Packaged().Load<Engine.Assets.Texture2D>(name);
        if (texture is null && name != "Texture/loading_" + n)
        {
            Logger.Log("No loading picture '" + name + "'; the picture without a language is shown");
            texture = AssetManager.Instace.Packaged().Load<Engine.Assets.Texture2D>("Texture/loading_" + n);
        }
        if (UiTextures.FromAsset(texture) is { } packaged && screen.Background is { } background)
        {
            background.Texture = packaged;
            var s = Config.RealWidth / packaged.Width;
            background.Width = (int)Math.Ceiling(s * packaged.Width);
            background.Height = (int)Math.Ceiling(s * packaged.Height);
        }
        screen.ActivateHero(n - 1);
    }

    private static UiTexture? Decode(string name, byte[] bytes)
    {
        try
        {
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return UiTexture.Picture(name, image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Reads "Channel/Config.xml" of the streaming assets; an unreadable or malformed file is read again at once.</summary>
    private IEnumerator LoadConfig()
    {
        var request = new StartupRequest(AssetURI.streamingAssetsPath + "Channel/Config.xml", TimeSpan.FromSeconds(Config.Timeout));
        yield return request.Send();
        var error = request.Error;
        if (error is null)
        {
            try
            {
                LoginModel.ParseConfigXml(request.Text);
            }
            catch (ConfigFileException e)
            {
                error = e.Message;
            }
        }
        if (error is not null)
        {
            Logger.Log(error);
            Logger.Log("Config->加载失败");
            request.Release();
            Host.SetProgressLabel("加载游戏配置失败");
            Logger.Log("Config->重新加载");
            StartRoutine(LoadConfig());
            yield break;
        }
        PlatformManager.GetInstance().Tracking(0);
        request.Release();
        Logger.Log("Config->加载成功");
        Logger.Log("Config->开始解析");
        Host.SetProgressLabel(Host.Text(10));
        SetProgress(0.5f);
        UpdateManager.GetInstance().AddTimerHandler(OnChannelTimeout, mDelayCallTime, -1);
        mChannelTimerOn = true;
        StartRoutine(LoadChannelList());
    }

    private void SetProgress(float value)
    {
        lock (mFlowLock) progress = value;
        mScreen?.SetBar(value);
    }

    /// <summary>The channel-list request of the configured channel model; none for model "4".</summary>
    public static string? ChannelListUrl(string url)
    {
        switch (Config.ChannelModel)
        {
            case "4":
                return null;
            case "2":
                var versionId = Config.Version;
                if (Config.Target == PlatformTarget.GoogleIbexAndroid)
                {
                    if (Config.Channel.Length > 0) versionId += "_" + Config.Channel;
                    Logger.Log("platform_id:" + Config.Platform + "   channel_id:" + versionId);
                }
                var address = url + "?platform_id=" + Config.Platform + "&version_id=" + versionId;
                Logger.Log(address);
                return address;
            default:
                return url;
        }
    }

    /// <summary>Fetches and applies the channel file; a failure waits for the retry timer.</summary>
    private IEnumerator LoadChannelList()
    {
        var url = AssetURI.GetChannelXmlPath("Channel");
        Logger.Log("Load Channel XML:" + url);
        if (ChannelListUrl(url) is not { } address)
        {
            StopChannelTimer();
            if (Config.IsMultiLanguage && LanguageUnchosen) ChangeLanguagePopup.Show((_, _) => StartExtractAndUpdate());
            else StartExtractAndUpdate();
            yield break;
        }
        var request = new StartupRequest(address, TimeSpan.FromSeconds(ChannelRequestTimeout));
        mLoader = request;
        yield return request.Send();
        if (request.IsReleased) yield break;
        var signature = new UpdateSignatures.Verdict();
        if (request.Bytes is { } answer) yield return UpdateSignatures.Check(SceneObject.World.App, address, answer, TimeSpan.FromSeconds(ChannelRequestTimeout), signature);
        if (request.IsReleased) yield break;
        var text = request.Text;
        var parsed = request.Error is null && text.Length > 0 && signature.Trusted && TryParseChannel(text);
        if (mLoader == request) mLoader = null;
        request.Release();
        if (!parsed)
        {
            Logger.Log("Failed to Load Xml" + (request.Error is null ? "" : ": " + request.Error));
            Logger.Log("------Get SeverList Failed !!!------");
            // the timer keeps retrying; after a few failures the player learns why nothing moves
            if (++mChannelFailures == ChannelFailuresBeforeNotice) Host.SetProgressLabel(Host.Text(3));
            yield break;
        }
        Logger.Log("------Get SeverList Completed !!!------");
        if (mChannelFailures >= ChannelFailuresBeforeNotice) Host.SetProgressLabel(Host.Text(10));
        mChannelFailures = 0;
        SetProgress(1f);
        StopChannelTimer();
        Logger.Log(text);
        if (Config.IsMultiLanguage && LanguageUnchosen)
        {
            Host.LaunchLogging(1001);
            ChangeLanguagePopup.Show((_, _) =>
            {
                Host.LaunchLogging(1002);
                StartExtractAndUpdate();
            });
        }
        else StartExtractAndUpdate();
    }

    /// <summary>Applies the channel file in the form the channel model names; a malformed file is logged and counts as a failed load.</summary>
    private bool TryParseChannel(string text)
    {
        try
        {
            if (Config.ChannelModel == "1" || (Config.ChannelModel == "3" && Config.Server.Length == 0)) (mModel ?? ModelManager.GetModel<LoginModel>()).ParseChannelXml(text);
            else LoginModel.ParseChannelTxt(text);
            return true;
        }
        catch (ConfigFileException e)
        {
            Logger.Log(e.Message);
            return false;
        }
    }

    private bool LanguageUnchosen => SceneObject.World.Preferences.GetString(DefaultLanguage.SaveKey).Length == 0;

    /// <summary>The retry timer: forgets the request in flight and loads the channel list again.</summary>
    private void OnChannelTimeout()
    {
        if (mLoader is not null)
        {
            mLoader.Release();
            mLoader = null;
        }
        StartRoutine(LoadChannelList());
    }

    private void StopChannelTimer()
    {
        if (!mChannelTimerOn) return;
        mChannelTimerOn = false;
        UpdateManager.GetInstance().RemoveTimerHandler(OnChannelTimeout);
    }

    protected override void OnDestroy()
    {
        // a closed screen retries nothing
        StopChannelTimer();
        mLoader?.Release();
    }
}
