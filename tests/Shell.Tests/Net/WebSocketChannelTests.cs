/*
 * Drives NetworkManager's websocket channel against a local server and checks which functions of
 * the Lua table network get called, and when. Network events are queued and handed to the scripts
 * when the world runs a frame, so the tests step frames themselves through Frame and FramesUntil.
 * The script set up in the constructor appends event names to events and message bytes, as hex, to
 * messages; Texts reads both lists back. The constructor also fills the static ScriptManager and
 * LuaManager.FileSourceFactory, which Dispose clears again for the next test.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Platform;
using Engine.Scene;
using Network;
using Shell.Core;
using Shell.Net;
using Shell.Script;
using Shell.Tests.Net.Support;
using Shell.Tests.Tables;

namespace Shell.Tests.Net;

/// <summary>
/// The scripts' websocket channel against the websocket stand-in: events reach the functions of a real "network"
/// script table through the shell's script host, only in frames.
/// </summary>
[Collection(ChannelServerCollection.Name)]
public sealed class WebSocketChannelTests : IDisposable
{
    private const string Host = "ws://127.0.0.1";

    private readonly TableLog mLog = new();
    private readonly string mFolder = Directory.CreateTempSubdirectory("websocket-").FullName;
    private readonly World mWorld;
    private readonly LuaManager mScripts;
    private readonly int mPort;

    public WebSocketChannelTests(StandInChannelServers servers)
    {
        mPort = servers.WebSocketPort;
        ScriptManager.GetInstance().Dispose();
        mWorld = new World(AppFacts.ForDesktop(mFolder, mFolder));
        // The static factory is set before the component is added, since the component already has
        // its Lua state when the script below runs.
        LuaManager.FileSourceFactory = () => new FolderLuaFileSource(mFolder);
        mScripts = new SceneObject(mWorld, "Index").AddComponent<LuaManager>();
        ScriptManager.GetInstance().AddManager(ManagerName.Lua, mScripts);
        // Messages are stored as hex, so a payload byte such as 0x2c, a comma, becomes "2c" and
        // cannot split an entry when Texts joins the list with commas. The assignment keeps the
        // first result of gsub and drops its match count.
        mScripts.Lua!.DoString("""
            events, messages = {}, {}
            local function record(name) return function() events[#events + 1] = name end end
            network = {
                OnConnected = record("connected"),
                OnException = record("exception"),
                OnDisconnected = record("disconnected"),
                OnConnectFailed = record("connect-failed"),
                OnMessage = function(bytes)
                    events[#events + 1] = "message"
                    messages[#messages + 1] = bytes:gsub(".", function(c) return string.format("%02x", c:byte()) end)
                end,
            }
            """);
    }

    public void Dispose()
    {
        // The registry lets go of the Lua manager before that manager closes its state, and the
        // folder is deleted after the world that was built on it.
        ScriptManager.GetInstance().Dispose();
        LuaManager.FileSourceFactory = null;
        mScripts.Close();
        mWorld.Dispose();
        Directory.Delete(mFolder, recursive: true);
        mLog.Dispose();
    }

    /// <summary>
    /// Looked up afresh on each use: after the manager is destroyed this yields a new instance, so
    /// a test that needs the old one must hold it in a local.
    /// </summary>
    private static NetworkManager Network => NetworkManager.GetInstance();

    private string[] Events => Texts("events");

    private string[] Messages => Texts("messages");

    /// <summary>
    /// An empty Lua table joins to "", which Split would turn into one empty string;
    /// RemoveEmptyEntries makes it an empty array, so Assert.Empty and Length work.
    /// </summary>
    private string[] Texts(string table) =>
        ((string?)mScripts.Lua!.DoString($"return table.concat({table}, ',')")[0] ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);

    private void Frame() => mWorld.Frame(1f / 60f);

    /// <summary>
    /// Steps a frame before each check, so at least one frame runs even if the condition already
    /// holds. The sleep gives the socket's threads time between frames. Returns false on timeout
    /// and leaves the failure to the caller's assertion.
    /// </summary>
    private bool FramesUntil(Func<bool> done, int timeoutMs = 5000)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < timeoutMs)
        {
            Frame();
            if (done()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>
    /// Returns once the script has recorded "connected", so a test that calls this starts with that
    /// entry in Events. On failure the message carries the log lines, which hold the reason.
    /// </summary>
    private void Connect()
    {
        Network.Connect(Host, mPort);
        Assert.True(FramesUntil(() => Events.Contains("connected")), "not connected: " + string.Join(" | ", mLog.Lines));
    }

    private static void Send(params byte[] bytes)
    {
        var buffer = new ByteBuffer();
        buffer.WriteBytes(bytes);
        Network.SendMessage(buffer);
    }

    /// <summary>
    /// Control words travel as UTF-8 bytes in an ordinary binary message. The server acts on words
    /// such as "burst:3" or "drop", while plain bytes such as 9 come back unchanged.
    /// </summary>
    private static void Send(string control) => Send(Encoding.UTF8.GetBytes(control));

    /// <summary>
    /// Port 0 lets the system pick a free port; once the listener has stopped, nothing listens
    /// there and a connection attempt fails.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [Fact]
    public void A_script_connects_and_its_binary_message_comes_back_in_a_later_frame()
    {
        mScripts.Lua!.DoString($"NetworkManager.GetInstance():Connect('{Host}', {mPort})");
        // Polls without stepping frames on purpose: FramesUntil would deliver the event that the
        // next line expects to be still waiting.
        Assert.True(SpinWait.SpinUntil(() => Network.IsConnected(), 5000));
        Assert.Empty(Events); // opened on another thread; the scripts hear of it in a frame
        Assert.True(FramesUntil(() => Events.Length == 1));

        var buffer = new ByteBuffer();
        buffer.WriteInt(7);
        buffer.WriteString("好");
        Network.SendMessage(buffer);
        Assert.True(FramesUntil(() => Messages.Length == 1));

        Assert.Equal(["connected", "message"], Events);
        // The int 7 is four little-endian bytes, 07000000; the string is a two-byte length, 0300,
        // and the three UTF-8 bytes e5a5bd. That makes the 9 bytes in the log, which prints the
        // hex in upper case.
        Assert.Equal(["070000000300e5a5bd"], Messages);
        Assert.Contains("Connecting...", mLog.Lines);
        Assert.Contains($"Connected: {Host}:{mPort}", mLog.Lines);
        Assert.Contains("Send Bytes (9): 070000000300E5A5BD", mLog.Lines);
        Assert.Contains("Receive Bytes (9): 070000000300E5A5BD", mLog.Lines);
        var holder = SceneObject.Find(NetworkManager.ObjectName);
        Assert.NotNull(holder);
        Assert.True(mWorld.IsKept(holder));
    }

    [Fact]
    public void Every_queued_event_is_delivered_in_the_next_frame_in_order()
    {
        var network = Network;
        // No connection is opened: the events are put into the queue by hand, so their order and
        // the frame that delivers them are fixed.
        network.Initialize();
        network.AddEvent(Protocal.Message, [1]);
        network.AddEvent(Protocal.Message, [2]);
        // A key the manager does not know calls no script function; it leaves a log line, and the
        // events queued behind it are still delivered in the same frame.
        network.AddEvent(999, null);
        network.AddEvent(Protocal.Exception, null);
        network.AddEvent(Protocal.Message, [3]);
        Assert.Empty(Events);

        Frame();

        Assert.Equal(["message", "message", "exception", "message"], Events);
        Assert.Equal(["01", "02", "03"], Messages);
        Assert.Contains("------找不到event.Key：999------", mLog.Lines);
    }

    [Fact]
    public void Messages_the_server_sends_at_once_reach_the_scripts_in_order()
    {
        Connect();
        Send("burst:3");

        Assert.True(FramesUntil(() => Messages.Length == 3));
        Assert.Equal(["01", "02", "03"], Messages);
    }

    [Fact]
    public void A_text_message_is_only_logged()
    {
        Connect();
        Send("text:你好");
        // Acts as a marker: it is sent after the text request on the same connection, so when its
        // echo arrives the text has been dealt with, and a missing second "message" event means
        // something.
        Send(9);

        Assert.True(FramesUntil(() => Messages.Length == 1));
        Assert.Equal(["connected", "message"], Events);
        Assert.Equal(["09"], Messages);
        Assert.Contains("Receive: 你好", mLog.Lines);
    }

    [Fact]
    public void Sending_while_not_connected_sends_nothing_and_says_so()
    {
        Send(1);
        Assert.Equal(["Socket is disconnect."], mLog.Lines);

        Connect();
        Network.Disconnect();
        Assert.False(Network.IsConnected());
        // Disconnect takes effect at once for senders, though the scripts hear of it in a later
        // frame. Sends 1, 2 and 3 fall before the connection, before the "disconnected" event and
        // after it, giving the three log lines counted below.
        Send(2);
        Assert.True(FramesUntil(() => Events.Contains("disconnected")));
        Send(3);

        Assert.Equal(3, mLog.Lines.Count(l => l == "Socket is disconnect."));
        Assert.DoesNotContain(mLog.Lines, l => l.StartsWith("Send Bytes", StringComparison.Ordinal));
        Assert.Empty(Messages);
    }

    /// <summary>
    /// The first row has a well-formed address and a port where nothing listens. The others use the
    /// running server's port, so the address alone can cause the failure: no scheme, a scheme that
    /// is not websocket, a space in the host.
    /// </summary>
    [Theory]
    [InlineData(Host, true)]
    [InlineData("127.0.0.1", false)]
    [InlineData("http://127.0.0.1", false)]
    [InlineData("ws://bad host", false)]
    public void An_address_that_cannot_be_opened_reports_connect_failed(string host, bool serverAbsent)
    {
        Network.Connect(host, serverAbsent ? ClosedPort() : mPort);

        Assert.True(FramesUntil(() => Events.Length > 0));
        Assert.Equal(["connect-failed"], Events);
        Assert.False(Network.IsConnected());
        Assert.Contains(mLog.Lines, l => l.StartsWith("Error: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// An empty control closes from this side with the normal code 1000, "close:" makes the server
    /// close with its own code and reason, and "drop" loses the connection without a close frame,
    /// which websocket reports as 1006.
    /// </summary>
    [Theory]
    [InlineData("", "Closed: StatusCode: 1000, Reason: ")]
    [InlineData("close:4001:再见", "Closed: StatusCode: 4001, Reason: 再见")]
    [InlineData("drop", "Closed: StatusCode: 1006, Reason: ")]
    public void A_connection_closed_by_either_side_or_lost_reports_disconnected(string control, string logged)
    {
        Connect();
        if (control.Length == 0) Network.Disconnect();
        else Send(control);

        Assert.True(FramesUntil(() => Events.Contains("disconnected")));
        Assert.Equal(["connected", "disconnected"], Events);
        Assert.False(Network.IsConnected());
        Assert.Contains(mLog.Lines, l => l.StartsWith(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void Disconnecting_while_the_connection_is_still_opening_gives_it_up_as_closed()
    {
        // Its port keeps the connection from opening, so Disconnect meets it half-way. The scripts
        // then get "disconnected" without a "connected" before it, and not "connect-failed".
        using var hanging = new HangingListener();
        Network.Connect(Host, hanging.Port);
        Frame();
        Network.Disconnect();

        Assert.True(FramesUntil(() => Events.Length > 0));
        Assert.Equal(["disconnected"], Events);
        Assert.Contains("Closed: StatusCode: 1000, Reason: closed before it opened", mLog.Lines);
    }

    [Fact]
    public void A_message_over_the_size_limit_closes_the_connection()
    {
        Connect();
        // One byte over the limit is the smallest message that has to be refused; 1009 is the
        // websocket code for a message that is too big.
        Send("big:" + (WebSocketClent.MaxMessageSize + 1));

        // The wait is longer than the default because a message of this size needs time to cross.
        Assert.True(FramesUntil(() => Events.Contains("disconnected"), 20000));
        Assert.Equal(["connected", "disconnected"], Events);
        Assert.Contains(mLog.Lines, l => l.StartsWith("Closed: StatusCode: 1009", StringComparison.Ordinal));
    }

    [Fact]
    public void Connecting_again_drops_the_old_connection_without_its_events()
    {
        Connect();
        // Connects over an open connection without disconnecting first. The old one is dropped
        // silently, so the expected events hold two "connected" and no "disconnected".
        Network.Connect(Host, mPort);
        Assert.True(FramesUntil(() => Events.Count(e => e == "connected") == 2));
        Send(5);

        Assert.True(FramesUntil(() => Messages.Length == 1));
        // One more frame gives a late event of the old connection a chance to appear before the
        // list is compared.
        Frame();
        Assert.Equal(["connected", "connected", "message"], Events);
    }

    [Fact]
    public void Destroying_the_manager_closes_its_connection_and_the_next_use_builds_a_fresh_one()
    {
        Connect();
        // Held in a local because the Network property would build a new manager once this one is
        // gone.
        var first = Network;
        SceneObject.Destroy(SceneObject.Find(NetworkManager.ObjectName));
        Frame();

        Assert.False(first.IsConnected());
        Assert.NotSame(first, Network);
        Assert.False(Network.IsConnected());
    }
}
