using System.Collections;
using System.Reflection;
using Network;
using ProtoBuf;

namespace StandIns.Game;

/// <summary>Writing AMF3 replies and pushes, every one stamped with the server time.</summary>
public static class Replies
{
    public static Task SendAsync(GameSession session, int sn, int dest, int cmd, ASObject body) =>
        session.SendAsync(ServerFrame.Build(sn, dest, cmd, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), 0, AMFCoder.Encode(body)));

    public static ASObject Result(bool ok, string msg = "", int coldTime = 0) => new()
    {
        ["status"] = 0,
        ["result"] = ok ? 1 : 0,
        ["msg"] = msg,
        ["cold_time"] = coldTime,
    };

    /// <summary>One entry of a user push: the field and its new value (or, for the change push, the amount), as text.</summary>
    public static ASObject Change(string type, int value) => new()
    {
        ["type"] = type,
        ["value"] = value.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>A record's wire members (those with a protocol-buffers member number) as an object, nested records and arrays included.</summary>
    public static object? ToObject(object? value)
    {
        switch (value)
        {
            case null or string or int or long or bool or double or float:
                return value;
            case IEnumerable list:
                return list.Cast<object?>().Select(ToObject).ToArray();
        }
        var record = new ASObject();
        foreach (var field in value.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.GetCustomAttribute<ProtoMemberAttribute>() is null) continue;
            var member = field.GetValue(value);
            if (member is not null) record[field.Name] = ToObject(member);
        }
        return record;
    }
}
