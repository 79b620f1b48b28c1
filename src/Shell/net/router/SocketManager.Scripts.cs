using System.Collections;
using System.Globalization;
using Network;
using ScriptBinding;
using Shell.Core;
using Shell.Util;

namespace Shell.Net;

public sealed partial class SocketManager
{
    /// <summary>
    /// Installs the scripts' protocol table: per message key a sequence whose positions 2 to 5 (counted from 1) are
    /// the indicator flag, the script route, the native suppression and a stored number. A short or non-numeric
    /// entry fails the whole installation, leaving the earlier table in place.
    /// </summary>
    [ScriptMember]
    public void InitLuaNetwork(IDictionary<string, object?> map)
    {
        var parsed = new List<(string Key, bool Indicator, int[] Route)>(map.Count);
        foreach (var (key, value) in map)
        {
            var entries = (value as IEnumerable)?.Cast<object?>().ToArray();
            if (entries is null || value is string || entries.Length < 5)
                throw new InvalidDataException($"Protocal[{key}] needs at least five entries");
            parsed.Add((key, Number(key, entries[1]) == 1, [Number(key, entries[2]), Number(key, entries[3]), Number(key, entries[4])]));
        }
        mLuaNetworks = map;
        foreach (var (key, indicator, route) in parsed)
        {
            mConnectPolicy[key] = indicator;
            mCallbackLua[key] = route;
        }
    }

    private static int Number(string key, object? entry)
    {
        var text = Convert.ToString(entry, CultureInfo.InvariantCulture);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)) return number;
        // the scripts' numbers arrive as doubles: 1 reads as "1", 1.5 is not an integer
        throw new InvalidDataException($"Protocal[{key}] holds \"{text}\" where an integer is expected");
    }

    private void ForwardJson(SocketProtocol message, string key)
    {
        string payload;
        try
        {
            payload = ReplyJson.ToPayload(message.Response);
        }
        catch (NotSupportedException)
        {
            Logger.Log("LuaSocketSend json decode error: " + key);
            return;
        }
        DeliverToScripts(message.Sn, key, payload, 1);
    }

    /// <summary>Hands the reply to the message manager, which calls <see cref="onMessage"/> at the end of the frame.</summary>
    private void DeliverToScripts(int sn, string key, object payload, int kind)
    {
        var sink = ScriptManager.GetInstance().GetManager<object>(ManagerName.Message) as IScriptReplySink;
        if (sink is null)
        {
            Logger.Log("SocketManager: no message manager; reply " + key + " not handed to the scripts");
            return;
        }
        sink.DeliverAtEndOfFrame(() => onMessage?.Call(sn, key, payload, kind));
    }
}
