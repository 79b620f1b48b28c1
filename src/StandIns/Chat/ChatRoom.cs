namespace StandIns.Chat;

/// <summary>
/// The world channel of the websocket stand-in: members join with a ticket of the game server, every message said
/// reaches every member (the sender too) with the sender's name and the server's time, and a newcomer gets the
/// last <see cref="HistorySize"/> messages. Texts and voice entries are bounded; whatever breaks the rules is
/// refused with a reason and nobody else sees it. Any thread.
/// </summary>
public sealed class ChatRoom(string secret, Func<DateTimeOffset>? clock = null)
{
    public const int HistorySize = 30;
    /// <summary>Longest text, in characters (Unicode scalar values).</summary>
    public const int MaxTextLength = 100;
    /// <summary>Longest chat frame taken; longer ones are refused before they are parsed.</summary>
    public const int MaxFrameBytes = 2048;
    public const int MaxVoiceSeconds = 60;

    private readonly Func<DateTimeOffset> mClock = clock ?? (() => DateTimeOffset.UtcNow);
    private readonly object mLock = new();
    private readonly List<ChatMember> mMembers = new();
    private readonly Queue<ChatMessage> mHistory = new();

    public int MemberCount
    {
        get { lock (mLock) return mMembers.Count; }
    }

    /// <summary>Handles one chat frame of <paramref name="member"/>.</summary>
    public void Handle(ChatMember member, byte[] frame)
    {
        if (frame.Length > MaxFrameBytes)
        {
            Refuse(member, ChatFrames.TooLong, "消息过长");
            return;
        }
        try
        {
            var (kind, fields) = ChatFrames.Open(frame);
            switch (kind)
            {
                case ChatFrames.Join:
                    Join(member, fields.ReadString());
                    break;
                case ChatFrames.Say:
                    Say(member, fields.ReadByte(), fields.ReadByte(), fields.ReadString(), fields.ReadString(), fields.ReadInt());
                    break;
                default:
                    Refuse(member, ChatFrames.Malformed, "未知的聊天消息");
                    break;
            }
        }
        catch (EndOfStreamException)
        {
            Refuse(member, ChatFrames.Malformed, "聊天消息不完整");
        }
    }

    public void Leave(ChatMember member)
    {
        lock (mLock) mMembers.Remove(member);
        member.Close();
    }

    private void Join(ChatMember member, string ticket)
    {
        if (ChatTicket.Verify(ticket, secret, mClock()) is not { } admitted)
        {
            Refuse(member, ChatFrames.NotAdmitted, "请先登录游戏");
            Console.Error.WriteLine("chat: a join without a valid ticket was refused");
            return;
        }
        lock (mLock)
        {
            member.Ticket = admitted;
            if (!mMembers.Contains(member)) mMembers.Add(member);
            // in the lock, so no message said meanwhile comes before the history or is missed
            member.Post(ChatFrames.JoinedFrame(admitted.UserId, admitted.Name, mHistory.Count));
            foreach (var message in mHistory) member.Post(message.ToFrame());
        }
        Console.Error.WriteLine($"chat: {admitted.Name} joined");
    }

    private void Say(ChatMember member, byte channel, byte kind, string text, string fileId, int seconds)
    {
        if (member.Ticket is not { } sender)
        {
            Refuse(member, ChatFrames.NotAdmitted, "请先登录游戏");
            return;
        }
        if (channel != ChatFrames.WorldChannel)
        {
            Refuse(member, ChatFrames.NoSuchChannel, "没有这个频道");
            return;
        }
        text = text.Trim();
        if (Refusal(kind, text, fileId, seconds) is { } refusal)
        {
            Refuse(member, refusal.Reason, refusal.Text);
            return;
        }
        var message = new ChatMessage(channel, kind, sender.UserId, sender.Name, mClock().ToUnixTimeMilliseconds(), text, fileId, seconds);
        var frame = message.ToFrame();
        lock (mLock)
        {
            mHistory.Enqueue(message);
            while (mHistory.Count > HistorySize) mHistory.Dequeue();
            foreach (var slow in mMembers.Where(m => !m.Post(frame)).ToList())
            {
                mMembers.Remove(slow);
                slow.Drop();
                Console.Error.WriteLine($"chat: {slow.Ticket?.Name} dropped, too far behind");
            }
        }
    }

    private static (byte Reason, string Text)? Refusal(byte kind, string text, string fileId, int seconds)
    {
        if (text.EnumerateRunes().Count() > MaxTextLength) return (ChatFrames.TooLong, $"消息不能超过{MaxTextLength}个字");
        return kind switch
        {
            ChatFrames.TextKind when text.Length == 0 => (ChatFrames.Malformed, "消息不能为空"),
            ChatFrames.TextKind when fileId.Length > 0 || seconds != 0 => (ChatFrames.Malformed, "文字消息不带语音"),
            ChatFrames.TextKind => null,
            ChatFrames.VoiceKind when !IsFileId(fileId) => (ChatFrames.Malformed, "语音文件编号有误"),
            ChatFrames.VoiceKind when seconds is < 0 or > MaxVoiceSeconds => (ChatFrames.TooLong, $"语音不能超过{MaxVoiceSeconds}秒"),
            ChatFrames.VoiceKind => null,
            _ => (ChatFrames.Malformed, "未知的消息类型"),
        };
    }

    // the voice service's ids: 32 lower-case hex digits
    private static bool IsFileId(string id) => id.Length == 32 && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    private static void Refuse(ChatMember member, byte reason, string text) => member.Post(ChatFrames.RefusedFrame(reason, text));
}
