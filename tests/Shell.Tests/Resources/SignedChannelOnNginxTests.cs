using Engine.Scene;
using Shell.Core;
using Shell.Resources;
using Shell.Resources.Signing;

namespace Shell.Tests.Resources;

/// <summary>
/// The whole start-up behind Debian's nginx: the packaged configuration names nginx, the signed channel file from
/// there points the update at it, and a channel file signed before the one the device already accepted (an older
/// publication played back) is refused, so the update does not start.
/// </summary>
public sealed class SignedChannelOnNginxTests : IDisposable
{
    private const string Channel = "channels/1/1.0.0/channel.txt";
    private readonly ContentFixture mContent = new();
    private readonly NginxServer mNginx;
    private readonly ResourceWorld mDevice;
    private readonly string mOldChannel, mOldSignature;
    private readonly Startup.PendingScriptStart mScripts = new();

    public SignedChannelOnNginxTests()
    {
        mNginx = new NginxServer(Path.Combine(mContent.Output, "publish"));
        mContent.Build(resVersion: 1, resourcesPort: mNginx.Port);
        mOldChannel = File.ReadAllText(Published(Channel));
        mOldSignature = File.ReadAllText(Published(Channel + SignatureFile.Extension));
        // the next publication: version 2, whose channel file names it
        Thread.Sleep(5);
        var build = mContent.Build(resVersion: 2, resourcesPort: mNginx.Port);
        mDevice = new ResourceWorld();
        ContentFixture.CopyTree(build.AppFolder, mDevice.Facts.DataPath);
        Config.IsLog = true;
        Shell.Util.DebugLog.EchoToConsole = false;
        Shell.Util.DebugLog.Clear();
        StartScene.Register(mDevice.World);
        DownloadController.ScriptStart = mScripts;
    }

    public void Dispose()
    {
        DownloadController.ScriptStart = new Shell.Script.ScriptStart();
        ScriptManager.GetInstance().Dispose();
        mDevice.Dispose();
        mNginx.Dispose();
        mContent.Dispose();
        (Config.XmlPath, Config.ResVersion, Config.IsLog) = ("", 0, false);
        Shell.Util.DebugLog.EchoToConsole = true;
    }

    private string Published(string path) => Path.Combine(mContent.Output, "publish", path);

    /// <summary>A boot of the start scene: its update screen loads the configuration and the channel file by itself.</summary>
    private void Boot(Func<bool> done, TimeSpan limit)
    {
        mDevice.World.Scenes.LoadNow(SceneName.MAIN);
        var deadline = DateTime.UtcNow + limit;
        while (!done() && DateTime.UtcNow < deadline)
        {
            mDevice.Frames(1);
            Thread.Sleep(1);
        }
    }

    private string Log => string.Join("\n", Shell.Util.DebugLog.Snapshot());

    [Fact]
    public void The_signed_channel_file_leads_the_update_and_an_older_one_played_back_is_refused()
    {
        Boot(() => mScripts.Count == 1, TimeSpan.FromSeconds(60));
        Assert.True(mScripts.Count == 1, Log);
        Assert.Equal(mNginx.BaseAddress, Config.XmlPath);
        Assert.Equal(2, mDevice.World.Preferences.GetInt(VersionKeys.ResVersion));
        var accepted = new SignatureRecord(mDevice.Facts.PersistentDataPath).Newest(Channel);
        Assert.NotEqual(0, accepted);

        File.WriteAllText(Published(Channel), mOldChannel);
        File.WriteAllText(Published(Channel + SignatureFile.Extension), mOldSignature);
        Shell.Util.DebugLog.Clear();
        Boot(() => Log.Contains("------Get SeverList Failed !!!------"), TimeSpan.FromSeconds(10));

        Assert.Equal(1, mScripts.Count);
        Assert.Contains("签名校验失败: " + mNginx.BaseAddress + "/" + Channel + "?rnd=", Log);
        Assert.Contains("older than the copy accepted", Log);
        Assert.Contains("------Get SeverList Failed !!!------", Log);
        Assert.Equal(accepted, new SignatureRecord(mDevice.Facts.PersistentDataPath).Newest(Channel));
    }
}
