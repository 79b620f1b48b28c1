using System.Collections;
using System.Globalization;
using Network;
using ScriptBinding;
using Shell.Core;
using Shell.Util;

namespace Shell.Net;

public sealed partial class UdpManager
{
    /// <summary>Any thread: hands the datagram to the main thread, where <see cref="Deliver"/> routes it in the next delayed-call pass.</summary>
    [ScriptMember]
    public void OnReceive(UdpProtocol message)
    {
        var session = Volatile.Read(ref mSession);
        UpdateManager.GetInstance().DelayCallNextFrame(_ =>
        {
            // a datagram that waited across a stop belongs to the connection that ended
            if (session == mSession) Deliver(message);
        }, null);
    }

    /// <summary>
    /// Installs the scripts' table of commands: per command a sequence whose second and third entries (counted from
    /// 1) are the script route (1 text, 2 raw bytes) and the native flag (1 calls the native handlers). A short or
    /// non-numeric entry fails the installation, leaving the earlier table in place; later installations replace
    /// the routes of the commands they hold.
    /// </summary>
    [ScriptMember]
    public void InitLuaNetwork(IDictionary<int, object?> map)
    {
        var parsed = new List<(int Cmd, int[] Route)>(map.Count);
        foreach (var (cmd, value) in map)
        {
            var entries = Entries(value) ?? throw new InvalidDataException($"UDP command {cmd} needs a sequence, not {value?.GetType().Name ?? "nil"}");
            if (entries.Length < 3) throw new InvalidDataException($"UDP command {cmd} needs at least three entries");
            parsed.Add((cmd, [Number(cmd, entries[1]), Number(cmd, entries[2])]));
        }
        mLuaNetworks = map;
        foreach (var (cmd, route) in parsed) mCallbackLua[cmd] = route;
    }

    // Main thread: the scripts' route first, then the native handlers when the command's native flag is 1.
    private void Deliver(UdpProtocol message)
    {
        var cmd = message.Cmd;
        if (mLuaNetworks is null || !mLuaNetworks.ContainsKey(cmd) || !mCallbackLua.TryGetValue(cmd, out var route)) return;
        switch (route[0])
        {
            case 2:
                onMessage?.Call(cmd, message.ResponseBytes, 2);
                break;
            case 1:
                ForwardText(message);
                break;
        }
        if (route[1] == 1 && mCallbackDelegates.TryGetValue(cmd, out var handlers)) CallHandlers(message, handlers);
    }

    private void ForwardText(UdpProtocol message)
    {
        if (onMessage is null) return;
        string payload;
        try
        {
            payload = ReplyJson.ToPayload(message.Response);
        }
        catch (NotSupportedException)
        {
            Logger.Log("LuaSocketUDPSend json decode error: " + message.Cmd);
            return;
        }
        onMessage.Call(message.Cmd, payload, 1);
    }

    private static void CallHandlers(UdpProtocol message, UdpCallback handlers)
    {
        Logger.Log("返回数据: " + message.Cmd + "--->\nvalue:");
        try
        {
            handlers(message.Response as ASObject);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or NullReferenceException or KeyNotFoundException or ArgumentException)
        {
            // a datagram of an unexpected shape must not end the delivery pass
            Logger.Log("UdpManager: handler of " + message.Cmd + " failed: " + e.Message);
        }
    }

    private static object?[]? Entries(object? value) => value switch
    {
        LuaTable table => table.ToArray(),
        string => null,
        IEnumerable list => list.Cast<object?>().ToArray(),
        _ => null,
    };

    private static int Number(int cmd, object? entry)
    {
        var text = Convert.ToString(entry, CultureInfo.InvariantCulture);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)) return number;
        // the scripts' numbers arrive as doubles: 1 reads as "1", 1.5 is not an integer
        throw new InvalidDataException($"UDP command {cmd} holds \"{text}\" where an integer is expected");
    }
}
