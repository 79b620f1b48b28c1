using System.Diagnostics;
using System.Text;
using Network;
using Shell.Core;
using Shell.Net;
using Shell.Tests.Net.Support;
using Shell.Tests.Router.Support;
using Shell.Tests.Tables;

namespace Shell.Tests.Net;

/// <summary>The UDP channel against the UDP stand-in over a real loopback socket.</summary>
[Collection(ChannelServerCollection.Name)]
public sealed class UdpChannelTests : IDisposable
{
    /// <summary>
    /// Reserved for Settle: Install overwrites any entry a test gives for this command.
    /// </summary>
    private const int Sentinel = 99;
    private const string ReceiveError = "出错啦！！！";

    private readonly TableLog mLog = new();
    private readonly RecordingScriptFunction mScripts = new();
    private readonly int mPort;

    public UdpChannelTests(StandInChannelServers servers)
    {
        mPort = servers.UdpPort;
        // Must come before onMessage is set, or the scripts would be attached to the instance
        // being thrown away.
        UdpManager.DisposeInstance();
        Udp.onMessage = mScripts;
    }

    public void Dispose()
    {
        UdpManager.DisposeInstance();
        mLog.Dispose();
    }

    /// <summary>
    /// Looked up on each use, because a kept reference would outlive DisposeInstance.
    /// </summary>
    private static UdpManager Udp => UdpManager.GetInstance();

    /// <summary>A table entry: the script route and the native flag, as the integer texts the scripts hold.</summary>
    private static object?[] Entry(int route, int native) => ["name", route.ToString(), native.ToString()];

    private void Install(params (int Cmd, int Route, int Native)[] entries)
    {
        var map = entries.ToDictionary(e => e.Cmd, e => (object?)Entry(e.Route, e.Native));
        // Route 2 without native handlers lets Settle see the sentinel among the script calls,
        // even when a test installs no entries of its own.
        map[Sentinel] = Entry(2, 0);
        Udp.InitLuaNetwork(map);
    }

    private void Start()
    {
        Udp.Start("127.0.0.1", mPort);
        Assert.True(Udp.IsConnected);
    }

    /// <summary>
    /// Checks the condition only after an update pass, so at least one pass runs before it returns
    /// true.
    /// </summary>
    private static bool PumpUntil(Func<bool> done, int timeoutMs = 5000)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < timeoutMs)
        {
            UpdateManager.GetInstance().Update(0.001f);
            if (done()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>
    /// Watches the queue without running it, which leaves the datagram received but not yet
    /// handled.
    /// </summary>
    private static bool WaitUntilPosted(int timeoutMs = 5000) =>
        SpinWait.SpinUntil(() => UpdateManager.GetInstance().DelayCallCount > 0, timeoutMs);

    /// <summary>
    /// A recorded call holds the command, the payload and the route, in that order.
    /// </summary>
    private List<object?[]> CallsOf(int cmd) => mScripts.Calls.Where(c => (int)c[0]! == cmd).ToList();

    /// <summary>Sends the sentinel and waits for it: what the stand-in answered before it has been handled by then.</summary>
    private void Settle()
    {
        // Tests may settle several times, so a new sentinel is recognised by the count growing,
        // not by its presence.
        var before = CallsOf(Sentinel).Count;
        Udp.PushMessage(Sentinel, "0099");
        Assert.True(PumpUntil(() => CallsOf(Sentinel).Count > before), "the sentinel datagram did not come back");
    }

    private static string Hex(string ascii) => Convert.ToHexString(Encoding.ASCII.GetBytes(ascii));

    /// <summary>
    /// Fits route 2 calls only, since route 1 passes text instead of a ByteBuffer.
    /// </summary>
    private static byte[] Body(object?[] call) => Assert.IsType<ByteBuffer>(call[1]).ReadBytes();

    [Fact]
    public void A_numbered_datagram_reaches_the_scripts_and_handlers_on_the_main_thread_in_the_next_pass()
    {
        Install((12, 2, 1));
        var handlerThreads = new List<int>();
        Udp.RegisterCallback(12, response =>
        {
            Assert.Null(response);
            handlerThreads.Add(Environment.CurrentManagedThreadId);
        });
        Start();

        // The digits 0012 select command 12, and abc is left as the body.
        Udp.PushMessage(12, "0012abc");
        Assert.True(WaitUntilPosted(), "the received datagram was not handed over");
        // The datagram is already queued here, so an empty list shows that receiving alone does
        // not call the scripts.
        Assert.Empty(mScripts.Calls);

        UpdateManager.GetInstance().Update(0.001f);
        var call = Assert.Single(mScripts.Calls);
        Assert.Equal((12, 2), ((int)call[0]!, (int)call[2]!));
        Assert.Equal("abc"u8.ToArray(), Body(call));
        // The handler has to run on the thread that called Update, not on the one that received
        // the datagram.
        Assert.Equal([Environment.CurrentManagedThreadId], handlerThreads);
        Assert.Contains("发送数据: 12  value:0012abc", mLog.Lines);
        Assert.Contains("返回数据: 12--->\nvalue:", mLog.Lines);
    }

    /// <summary>
    /// Routes 1 and 2 reach the scripts as that kind, while 0 and the unknown 3 do not. The native
    /// flag works independently: route 0 with flag 1 still runs the handler.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 2, false)]
    [InlineData(2, 1, 2, true)]
    [InlineData(1, 0, 1, false)]
    [InlineData(1, 1, 1, true)]
    [InlineData(0, 1, 0, true)]
    [InlineData(3, 0, 0, false)]
    public void The_scripts_table_chooses_the_script_route_and_whether_native_handlers_run(int route, int native, int kind, bool handled)
    {
        Install((12, route, native));
        var nativeCalls = 0;
        Udp.RegisterCallback(12, _ => nativeCalls++);
        Start();

        Udp.PushMessage(12, "0012xyz");
        Settle();

        var calls = CallsOf(12);
        if (kind == 0) Assert.Empty(calls);
        else Assert.Equal(kind, (int)Assert.Single(calls)[2]!);
        // received datagrams carry no decoded object, so their text form is empty
        if (kind == 1) Assert.Equal("", calls[0][1]);
        if (kind == 2) Assert.Equal("xyz"u8.ToArray(), Body(calls[0]));
        Assert.Equal(handled ? 1 : 0, nativeCalls);
    }

    [Fact]
    public void A_command_without_an_entry_reaches_neither_the_scripts_nor_native_handlers()
    {
        // Only the sentinel is in the table, so the handler registered for 13 stays silent
        // although its datagram arrives.
        Install();
        var nativeCalls = 0;
        Udp.RegisterCallback(13, _ => nativeCalls++);
        Start();

        Udp.PushMessage(13, "0013hello");
        Settle();

        Assert.Empty(CallsOf(13));
        Assert.Equal(0, nativeCalls);
    }

    /// <summary>
    /// int.Parse would accept "+012" and " 012", so those rows pin down that the command must be
    /// four digits. The last row is 4 + 1021 = 1025 bytes, one over the limit.
    /// </summary>
    public static TheoryData<string, string, string> BadDatagrams => new()
    {
        { "empty", "", "0 bytes" },
        { "three bytes", "303132", "3 bytes" },
        { "letters", Hex("ab12xyz"), "\"ab12\"" },
        { "a sign", Hex("+012x"), "\"+012\"" },
        { "a space", Hex(" 012x"), "\" 012\"" },
        { "1025 bytes", Hex("0012" + new string('a', 1021)), "longer than 1024" },
    };

    [Theory]
    [MemberData(nameof(BadDatagrams))]
    public void A_bad_datagram_is_logged_and_skipped_and_receiving_goes_on(string what, string hex, string detail)
    {
        // Commands 0 and 12 are routed so that a bad datagram misread as either, such as "+012" as
        // 12, would show up in the script calls.
        Install((0, 2, 0), (12, 2, 0));
        Start();

        Udp.PushMessage(0, "raw:" + hex);
        Settle();

        Assert.True(mScripts.Calls.All(c => (int)c[0]! == Sentinel), what + " reached the scripts");
        var lines = mLog.Lines;
        var error = Array.IndexOf(lines, ReceiveError);
        Assert.True(error >= 0, "no error line for " + what);
        Assert.StartsWith("UDP: ", lines[error + 1]);
        // The detail has to stand on the line straight after the error line.
        Assert.Contains(detail, lines[error + 1]);
    }

    /// <summary>
    /// Both ends of the accepted range: 4 bytes leave an empty body, 1024 leave 1020.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(1024)]
    public void Datagrams_from_the_bare_command_up_to_1024_bytes_are_taken(int size)
    {
        Install((0, 2, 0));
        Start();

        Udp.PushMessage(0, "raw:" + Hex("0000" + new string('b', size - 4)));
        Settle();

        Assert.Equal(size - 4, Body(Assert.Single(CallsOf(0))).Length);
        Assert.DoesNotContain(ReceiveError, mLog.Lines);
    }

    [Fact]
    public void A_datagram_from_another_sender_than_the_server_is_dropped()
    {
        Install((12, 2, 0));
        Start();

        Udp.PushMessage(12, "other:" + Hex("0012forged"));
        Settle();

        Assert.Empty(CallsOf(12));
        Assert.Contains(mLog.Lines, l => l.StartsWith("UDP 丢弃非服务器地址的数据: 127.0.0.1:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("localhost", 4000)]
    [InlineData("::1", 4000)]
    [InlineData("300.1.2.3", 4000)]
    [InlineData("", 4000)]
    [InlineData("127.0.0.1", 70000)]
    public void A_host_that_is_not_an_IPv4_address_or_a_bad_port_leaves_the_channel_stopped(string host, int port)
    {
        // Starting properly first shows that a refused Start also ends a channel that was running.
        Start();
        Udp.Start(host, port);

        Assert.False(Udp.IsConnected);
        Assert.Contains(mLog.Lines, l => l.StartsWith("UDP 无法启动: " + host + ":" + port, StringComparison.Ordinal));
        Udp.PushMessage(12, "0012never");
        Assert.Contains("UDP 未连接, 未发送: 12", mLog.Lines);
    }

    [Fact]
    public void Stop_then_start_opens_a_new_socket_with_its_own_receive_thread()
    {
        Install((5, 2, 0));
        var stops = new RecordingScriptFunction();
        Udp.onStop = stops;
        // Start without arguments uses the last address given, so it does nothing here but
        // reconnects after the Stop below.
        Udp.Start();
        Assert.False(Udp.IsConnected); // no address known yet
        Start();

        var first = Who();
        Udp.Stop();
        Assert.False(Udp.IsConnected);
        Assert.Single(stops.Calls);
        Assert.Contains("UDP Socket stop.", mLog.Lines);

        Udp.Start();
        Assert.True(Udp.IsConnected);
        // A different local address proves a new socket, and getting an answer at all proves that
        // something is receiving on it.
        Assert.NotEqual(first, Who());
    }

    // The local address the stand-in saw the request come from.
    private string Who()
    {
        var before = CallsOf(5).Count;
        // The answer carries 0005 in front of the address, which routes it back as command 5.
        Udp.PushMessage(5, "who:0005");
        Assert.True(PumpUntil(() => CallsOf(5).Count > before));
        return Encoding.ASCII.GetString(Body(CallsOf(5)[^1]));
    }

    [Fact]
    public void A_datagram_received_before_a_stop_is_not_delivered_after_it()
    {
        // Script route and native flag are both on, so a late delivery by either path would be
        // noticed.
        Install((12, 2, 1));
        var nativeCalls = 0;
        Udp.RegisterCallback(12, _ => nativeCalls++);
        Start();

        Udp.PushMessage(12, "0012late");
        Assert.True(WaitUntilPosted());
        Udp.Stop();
        // Runs the call queued before the stop, which must now deliver nothing.
        UpdateManager.GetInstance().Update(0.001f);

        Assert.Empty(mScripts.Calls);
        Assert.Equal(0, nativeCalls);
    }

    [Fact]
    public void Handlers_run_in_registration_order_and_a_removed_handler_is_not_called()
    {
        Install((12, 0, 1));
        var order = new List<string>();
        // The delegates are kept in variables so that RemoveCallback gets the same ones that were
        // registered.
        UdpCallback first = _ => order.Add("first");
        UdpCallback second = _ => order.Add("second");
        Udp.RegisterCallback(12, first);
        Udp.RegisterCallback(12, second);
        Start();

        Udp.PushMessage(12, "0012");
        Settle();
        Udp.RemoveCallback(12, first);
        Udp.PushMessage(12, "0012");
        Settle();
        Udp.RemoveCallback(12, second);
        // Removing a handler that is already gone must do no harm; the third datagram then adds
        // nothing to the order.
        Udp.RemoveCallback(12, second);
        Udp.PushMessage(12, "0012");
        Settle();

        Assert.Equal(["first", "second", "second"], order);
    }

    [Fact]
    public void A_malformed_table_leaves_the_installed_routes_and_a_later_table_replaces_them()
    {
        Install((12, 2, 0));
        // The entry for 12 is valid and would change its route to 1, so the first datagram
        // arriving by route 2 shows that a table with one bad entry is rejected whole.
        Assert.Throws<InvalidDataException>(() => Udp.InitLuaNetwork(new Dictionary<int, object?> { [12] = Entry(1, 0), [13] = new object?[] { "short", "1" } }));
        Assert.Throws<InvalidDataException>(() => Udp.InitLuaNetwork(new Dictionary<int, object?> { [12] = new object?[] { "name", "one", "0" } }));
        Start();

        Udp.PushMessage(12, "0012a");
        Settle();
        // Replaces the table while the channel is running; the next datagram already takes route
        // 1.
        Install((12, 1, 0));
        Udp.PushMessage(12, "0012b");
        Settle();

        Assert.Equal([2, 1], CallsOf(12).Select(c => (int)c[2]!));
    }
}
