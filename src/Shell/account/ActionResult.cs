using ProtoBuf;
using Shell.Core;
using Shell.Util;

namespace Shell.Account;

/// <summary>
/// The result block of server replies (a protocol-buffers message, and the "actionResult" part of AMF3 replies),
/// with the one routine that shows a failed result to the player.
/// </summary>
[ProtoContract]
public class ActionResult
{
    public const int OK = 1;
    public const int FAIL = 0;
    /// <summary>A failure always shown as a transient label.</summary>
    public const int LabelStatus = 99901;
    public const string AlertTitle = "提示";

    /// <summary>How a failure is shown.</summary>
    public enum Type
    {
        NONE = 0,
        ALERT = 1,
        LABEL = 2,
    }

    [ProtoMember(1)] public int status;
    [ProtoMember(2)] public int result;
    [ProtoMember(3)] public string msg = "";
    [ProtoMember(4)] public int gold;
    [ProtoMember(5)] public int silver;
    [ProtoMember(6)] public int orders;
    [ProtoMember(7)] public int exp;
    [ProtoMember(8)] public int max_exp;
    [ProtoMember(9)] public int level;
    [ProtoMember(10)] public int cold_time;

    /// <summary>Converts <paramref name="obj"/> and checks it, as an alert or a label by <paramref name="type"/>.</summary>
    public static bool Check(object? obj, Type type) => Check(Convert(obj), type == Type.ALERT, type == Type.LABEL);

    public static bool Check(object? obj, bool alert) => Check(Convert(obj), alert, false);

    public static bool Check(ActionResult? result, bool alert) => Check(result, alert, false);

    /// <summary>True only for success; a failure (result 0) is logged and shown as asked, other results silently fail.</summary>
    public static bool Check(ActionResult? result, bool alert, bool label)
    {
        if (result is null) return false;
        if (result.result == OK) return true;
        if (result.result != FAIL) return false;
        Logger.Log("Action Result Failed: " + result.msg);
        if (result.status == LabelStatus) PlayerPrompts.Current.ShowLabel(result.msg);
        else if (result.status == 0 && alert) PlayerPrompts.Current.ShowAlert(result.msg, AlertTitle, null, null);
        else if (result.status == 0 && label) PlayerPrompts.Current.ShowLabel(result.msg);
        return false;
    }

    private static ActionResult? Convert(object? obj)
    {
        if (obj is null or ActionResult) return (ActionResult?)obj;
        try
        {
            return (ActionResult?)TypeHelper.ChangeType(obj, typeof(ActionResult));
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            Logger.Log("Action Result unreadable: " + e.Message);
            return null;
        }
    }
}
