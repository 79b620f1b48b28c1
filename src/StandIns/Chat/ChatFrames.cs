using Network;

namespace StandIns.Chat;

/// <summary>
/// The chat's binary messages on the scripts' websocket channel, written as the scripts' <see cref="ByteBuffer"/>
/// writes them (little-endian integers, strings as a 16-bit byte count and UTF-8): the four bytes "CHAT", a kind
/// byte, then the kind's fields. Anything else on the channel is not chat.
/// <list type="bullet">
/// <item>client: join (1) ticket; say (2) channel byte, kind byte (0 text, 1 voice), text, voice file id, voice seconds (int)</item>
/// <item>server: joined (11) user id, name, history count (int), followed by that many messages; message (12) see
/// <see cref="ChatMessage"/>; refused (13) reason byte, text</item>
/// </list>
/// </summary>
public static class ChatFrames
{
    public const byte Join = 1, Say = 2, Joined = 11, Message = 12, Refused = 13;
    public const byte TextKind = 0, VoiceKind = 1;
    public const byte WorldChannel = 0;

    /// <summary>Refusal reasons: not admitted (no or a bad ticket), too long, malformed or empty, unknown channel.</summary>
    public const byte NotAdmitted = 1, TooLong = 2, Malformed = 3, NoSuchChannel = 4;

    private static ReadOnlySpan<byte> Magic => "CHAT"u8;

    public static bool IsChat(ReadOnlySpan<byte> message) => message.Length > Magic.Length && message[..Magic.Length].SequenceEqual(Magic);

    /// <summary>The kind byte and a reader over the fields after it.</summary>
    public static (byte Kind, ByteBuffer Fields) Open(byte[] message)
    {
        var buffer = new ByteBuffer(message);
        for (var i = 0; i < Magic.Length; i++) buffer.ReadByte();
        return (buffer.ReadByte(), buffer);
    }

    public static byte[] Build(byte kind, Action<ByteBuffer> fields)
    {
        var buffer = new ByteBuffer();
        buffer.WriteBytes(Magic.ToArray());
        buffer.WriteByte(kind);
        fields(buffer);
        return buffer.ToBytes();
    }

    public static byte[] JoinFrame(string ticket) => Build(Join, b => b.WriteString(ticket));

    public static byte[] SayFrame(byte channel, byte kind, string text, string fileId = "", int seconds = 0) => Build(Say, b =>
    {
        b.WriteByte(channel);
        b.WriteByte(kind);
        b.WriteString(text);
        b.WriteString(fileId);
        b.WriteInt(seconds);
    });

    public static byte[] JoinedFrame(string userId, string name, int history) => Build(Joined, b =>
    {
        b.WriteString(userId);
        b.WriteString(name);
        b.WriteInt(history);
    });

    public static byte[] RefusedFrame(byte reason, string text) => Build(Refused, b =>
    {
        b.WriteByte(reason);
        b.WriteString(text);
    });
}

/// <summary>
/// One message of a channel as the room sends it (kind 12): channel byte, kind byte, sender id, sender name, time
/// (int64, Unix milliseconds), text, voice file id, voice seconds (int).
/// </summary>
public sealed record ChatMessage(byte Channel, byte Kind, string UserId, string Name, long TimeMs, string Text, string FileId, int Seconds)
{
    public byte[] ToFrame() => ChatFrames.Build(ChatFrames.Message, b =>
    {
        b.WriteByte(Channel);
        b.WriteByte(Kind);
        b.WriteString(UserId);
        b.WriteString(Name);
        b.WriteLong(TimeMs);
        b.WriteString(Text);
        b.WriteString(FileId);
        b.WriteInt(Seconds);
    });

    public static ChatMessage Read(ByteBuffer fields) => new(fields.ReadByte(), fields.ReadByte(), fields.ReadString(), fields.ReadString(),
        fields.ReadLong(), fields.ReadString(), fields.ReadString(), fields.ReadInt());
}
