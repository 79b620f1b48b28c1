/*
 * Handles connection events and incoming replies. A failed or lost connection stops the manager,
 * hides the waiting indicator and shows an alert that leads back to login. A reply first settles
 * the indicator, then its key looks up a script route that selects raw bytes, native handlers,
 * JSON or a mix of the last two.
 */
using Network;
using ScriptBinding;
using Shell.Account;
using Shell.Core;
using Shell.Util;

namespace Shell.Net;

public sealed partial class SocketManager
{
    public const string ConnectFailedText = "连接服务器失败!\n请检查您的网络状态";
    public const string DisconnectedText = "主人您的网络状态不稳定\n网络连接已断开，请重新登录。";
    public const string AlertTitle = "提示";
    public const string ReloginLabel = "重新登录";

    [ScriptMember]
    public void OnConnected()
    {
        mConnected = true;
        // requests queued while connecting now wait for their replies, with the request time-out
        if (mSocketClient is { AwaitingReplies: > 0 }) ShowRequestWaiting();
        else PlayerPrompts.Current.HideWaiting();
    }

    [ScriptMember]
    public void OnConnectFailed(int error)
    {
        Stop(false);
        PlayerPrompts.Current.HideWaiting();
        PlayerPrompts.Current.ShowAlert(ConnectFailedText, AlertTitle, null, ReturnToLogin);
    }

    [ScriptMember]
    public void OnDisconnected()
    {
        Stop(false);
        PlayerPrompts.Current.HideWaiting();
        // A user whose is_newer is 0 gets a null label, as every user does in OnConnectFailed.
        var label = GlobalModel.GetUser().is_newer != 0 ? ReloginLabel : null;
        PlayerPrompts.Current.ShowAlert(DisconnectedText, AlertTitle, label, ReturnToLogin);
    }

    /// <summary>A frame that could not be read: it ends the wait only when it was the last awaited reply.</summary>
    [ScriptMember]
    public void OnReceiveFailed(int error) => SettleWaiting(mSocketClient?.LastFailureAwaited ?? false, flagged: false);

    [ScriptMember]
    public void OnSend(SocketProtocol message) { }

    [ScriptMember]
    public void OnLog(string msg) => Logger.Log(msg);

    /// <summary>One reply on the main thread: indicator, native handlers, script routes, then the server clock.</summary>
    [ScriptMember]
    public void OnReceive(SocketProtocol message)
    {
        var key = MessageKeys.Message(message.Dest, message.Cmd);
        // Settled before dispatch, so an exception from a handler cannot leave this reply's wait
        // open.
        SettleWaiting(message.AwaitsReply, ShowsIndicator(key));
        var route = ScriptRoute(key);
        // First element 2 sends raw bytes and nothing else, 1 sends JSON; a 1 in second place
        // suppresses native handlers. So [1] runs handlers and then JSON, [1, 1] only JSON, and a
        // null route only handlers.
        if (route is [2, ..])
        {
            if (message.ResponseBytes is { } bytes) DeliverToScripts(message.Sn, key, bytes, 2);
            else Logger.Log("SocketManager: " + key + " is routed as raw bytes but its body was not raw");
        }
        else
        {
            if (route is not [_, 1, ..] && mCallbackDelegates.TryGetValue(key, out var handlers))
                CallHandlers(message, handlers);
            if (route is [1, ..]) ForwardJson(message, key);
        }
        if (message.Time > 0) TimeHelper.StartServerTimer(message.Time / 1000);
    }

    private void CallHandlers(SocketProtocol message, SocketCallback handlers)
    {
        var response = message.Response as ASObject;
        Logger.Log("返回数据: " + message.Dest + " - " + message.Cmd + " - " + message.Sn + "\nvalue:");
        // Removed before the handlers run, so the arguments are gone even if one throws. The
        // serial number separates repeated requests: Sn 7, Dest 3, Cmd 12 gives "7-3-12".
        mRequestArgs.Remove(MessageKeys.Request(message.Sn, message.Dest, message.Cmd), out var request);
        try
        {
            // Handlers combined in this delegate run in order; an exception from one skips the
            // rest.
            handlers(response, request);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or NullReferenceException or KeyNotFoundException or ArgumentException)
        {
            // a reply of an unexpected shape must not take the frame down
            Logger.Log("SocketManager: handler of " + MessageKeys.Message(message.Dest, message.Cmd) + " failed: " + e.Message);
        }
    }

    private static void ReturnToLogin() => GameManager.GetInstance().RetrunLogin();
}
