namespace Shell.Core;

/// <summary>Event names of the Chat notifications shared by models and scripts.</summary>
public static class ChatEventType
{
    public const string SEND_SUCCEED = "SendSucceed";
    public const string RECV_SUCCEED = "RecvSucceed";
}
