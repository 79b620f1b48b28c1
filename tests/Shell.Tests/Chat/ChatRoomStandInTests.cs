/*
 * Runs several websocket clients against one chat server and checks who hears what. Joined signs a
 * ticket, sends it in a join frame and drains the history, so that a client it returns next
 * receives live traffic; NextMessage then reads one chat message. The tests cover delivery,
 * history, refused frames and refused tickets. The server is shared by the test collection, so its
 * history may hold messages of other tests, and some tests mark their own texts to tell them
 * apart.
 */
using System.Net.WebSockets;
using Shell.Core;
using Shell.Tests.Net.Support;
using StandIns.Chat;

namespace Shell.Tests.Chat;

/// <summary>
/// The websocket stand-in's chat room over real websockets on loopback: players admitted by a ticket of the game
/// server say things on the world channel, and what breaks the rules reaches nobody.
/// </summary>
[Collection(ChannelServerCollection.Name)]
public sealed class ChatRoomStandInTests(StandInChannelServers servers)
{
    /// <summary>
    /// The limit for one receive, not for a whole test.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(5);

    // the stand-in reads the same settings file, copied beside both
    private static string Secret => DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.FileName)).Get(ChatTicket.SecretSetting);

    /// <summary>
    /// Signed with the current time, so the ticket is within its lifetime when it is used.
    /// </summary>
    private static string Ticket(string userId, string name) => ChatTicket.Sign(userId, name, Secret, DateTimeOffset.UtcNow);

    private async Task<ChatClient> Joined(string userId, string name)
    {
        var client = await ChatClient.ConnectAsync(servers.WebSocketPort);
        await client.SendAsync(ChatFrames.JoinFrame(Ticket(userId, name)));
        var (kind, fields) = ChatFrames.Open(await client.ReceiveAsync(Wait));
        Assert.Equal(ChatFrames.Joined, kind);
        // The reads move through the reply, so their order matters: user id, name, then the
        // history count below.
        Assert.Equal((userId, name), (fields.ReadString(), fields.ReadString()));
        var history = fields.ReadInt();
        // As many messages follow as the count says; left unread, they would be taken for live
        // ones by NextMessage.
        for (var i = 0; i < history; i++) await client.ReceiveAsync(Wait);
        return client;
    }

    private static async Task<ChatMessage> NextMessage(ChatClient client)
    {
        var (kind, fields) = ChatFrames.Open(await client.ReceiveAsync(Wait));
        Assert.Equal(ChatFrames.Message, kind);
        return ChatMessage.Read(fields);
    }

    [Fact]
    public async Task A_message_reaches_every_member_with_the_ticket_s_name_and_the_server_s_time()
    {
        var marker = Guid.NewGuid().ToString("N")[..8];
        using var alice = await Joined("11", "阿狸" + marker);
        using var bob = await Joined("12", "Bob" + marker);
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        await alice.SendAsync(ChatFrames.SayFrame(ChatFrames.WorldChannel, ChatFrames.TextKind, "  大家好 [ff0000]hi[-]  "));
        var seenByBob = await NextMessage(bob);
        var seenByAlice = await NextMessage(alice);

        // The sender gets its own message back, equal to the copy the other member receives.
        Assert.Equal(seenByBob, seenByAlice);
        // The outer spaces are trimmed and the colour markup is kept. The user id and name come
        // from the ticket, as the say frame carries neither.
        Assert.Equal(("11", "阿狸" + marker, "大家好 [ff0000]hi[-]", ChatFrames.TextKind), (seenByBob.UserId, seenByBob.Name, seenByBob.Text, seenByBob.Kind));
        Assert.InRange(seenByBob.TimeMs, before - 1000, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 1000);

        // a voice entry carries the file id and length; what is not chat on the same connection is still echoed
        var fileId = new string('a', 32);
        await bob.SendAsync(ChatFrames.SayFrame(ChatFrames.WorldChannel, ChatFrames.VoiceKind, "", fileId, 4));
        var voice = await NextMessage(alice);
        Assert.Equal(("12", ChatFrames.VoiceKind, fileId, 4), (voice.UserId, voice.Kind, voice.FileId, voice.Seconds));
        Assert.Equal(voice, await NextMessage(bob));
        await bob.SendAsync([1, 2, 3]);
        Assert.Equal([1, 2, 3], await bob.ReceiveAsync(Wait));
    }

    [Fact]
    public async Task A_newcomer_gets_the_recent_history_in_order_and_only_the_last_ones()
    {
        var marker = Guid.NewGuid().ToString("N")[..8];
        using (var early = await Joined("21", "Early"))
        {
            // Five more than the history holds, so the oldest five must drop out.
            for (var i = 1; i <= ChatRoom.HistorySize + 5; i++)
            {
                await early.SendAsync(ChatFrames.SayFrame(ChatFrames.WorldChannel, ChatFrames.TextKind, marker + " " + i));
                // Waiting for the sender's own copy makes sure each message has been handled
                // before the next is sent, and the last one before the newcomer joins.
                await NextMessage(early);
            }
        }

        // Joined would drain the history unseen, so this join is done by hand.
        using var late = await ChatClient.ConnectAsync(servers.WebSocketPort);
        await late.SendAsync(ChatFrames.JoinFrame(Ticket("22", "Late")));
        var (kind, fields) = ChatFrames.Open(await late.ReceiveAsync(Wait));
        Assert.Equal(ChatFrames.Joined, kind);
        // The user id and name are read only to get to the history count.
        fields.ReadString();
        fields.ReadString();
        Assert.Equal(ChatRoom.HistorySize, fields.ReadInt());
        var texts = new List<string>();
        for (var i = 0; i < ChatRoom.HistorySize; i++) texts.Add((await NextMessage(late)).Text);
        // other tests of the collection may talk meanwhile: this test's own messages are the newest ones, in order
        var mine = texts.Where(t => t.StartsWith(marker, StringComparison.Ordinal)).ToList();
        // The last number sent is HistorySize + 5, and the expected run must end there. With no
        // foreign messages it starts at 6; with two of them mine.Count is HistorySize - 2 and it
        // starts at 8.
        Assert.Equal(Enumerable.Range(ChatRoom.HistorySize + 6 - mine.Count, mine.Count).Select(i => marker + " " + i), mine);
        // Up to five places may have gone to messages of other tests.
        Assert.True(mine.Count >= ChatRoom.HistorySize - 5, "the history lost this test's messages: " + string.Join(" | ", texts));
    }

    /// <summary>
    /// Each row gives a label for the failure message, the frame to send and the reason byte
    /// expected back.
    /// </summary>
    public static TheoryData<string, byte[], byte> Refused()
    {
        var fileId = new string('0', 32);
        // The defaults describe a message on the world channel without a voice file, so a row only
        // names what it changes.
        byte[] Say(byte kind, string text, string id = "", int seconds = 0, byte channel = ChatFrames.WorldChannel) =>
            ChatFrames.SayFrame(channel, kind, text, id, seconds);
        // The oversized frame has a body of MaxFrameBytes, and the frame kind comes on top, which
        // puts it over the bound. The short one ends after a single byte of the say body.
        return new TheoryData<string, byte[], byte>
        {
            { "longest text and one more", Say(ChatFrames.TextKind, new string('字', ChatRoom.MaxTextLength + 1)), ChatFrames.TooLong },
            { "blank text", Say(ChatFrames.TextKind, "   "), ChatFrames.Malformed },
            { "text with a voice file", Say(ChatFrames.TextKind, "hi", fileId, 3), ChatFrames.Malformed },
            { "voice without a proper id", Say(ChatFrames.VoiceKind, "", "../../etc/passwd", 3), ChatFrames.Malformed },
            { "voice too long", Say(ChatFrames.VoiceKind, "", fileId, ChatRoom.MaxVoiceSeconds + 1), ChatFrames.TooLong },
            { "unknown kind of message", Say(7, "hi"), ChatFrames.Malformed },
            { "unknown channel", Say(ChatFrames.TextKind, "hi", channel: 3), ChatFrames.NoSuchChannel },
            { "frame over the bound", ChatFrames.Build(ChatFrames.Say, b => b.WriteBytes(new byte[ChatRoom.MaxFrameBytes])), ChatFrames.TooLong },
            { "frame cut short", ChatFrames.Build(ChatFrames.Say, b => b.WriteByte(0)), ChatFrames.Malformed },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task What_breaks_the_rules_is_refused_to_its_sender_and_reaches_nobody(string what, byte[] frame, byte reason)
    {
        using var sender = await Joined("31", "Sender");
        using var other = await Joined("32", "Other");

        await sender.SendAsync(frame);
        var (kind, fields) = ChatFrames.Open(await sender.ReceiveAsync(Wait));
        Assert.True(kind == ChatFrames.Refused, what + ": not refused");
        Assert.Equal(reason, fields.ReadByte());
        // After the reason byte the refusal carries a text, which must not be empty.
        Assert.NotEqual("", fields.ReadString());

        // the next good message is the first thing the other member hears
        var marker = Guid.NewGuid().ToString("N");
        // This also shows that a refusal does not end the sender's membership: the same connection
        // can still talk.
        await sender.SendAsync(ChatFrames.SayFrame(ChatFrames.WorldChannel, ChatFrames.TextKind, marker));
        Assert.Equal(marker, (await NextMessage(other)).Text);
    }

    [Fact]
    public async Task The_longest_text_is_taken_whole()
    {
        using var sender = await Joined("33", "Long");
        // This sign takes two UTF-16 units, so the string's Length is twice MaxTextLength. It must
        // still pass, because the limit counts characters and not UTF-16 units.
        var text = string.Concat(Enumerable.Repeat("𝄞", ChatRoom.MaxTextLength));
        await sender.SendAsync(ChatFrames.SayFrame(ChatFrames.WorldChannel, ChatFrames.TextKind, text));
        Assert.Equal(text, (await NextMessage(sender)).Text);
    }

    /// <summary>
    /// The rows hold functions, so a ticket is signed when its test runs and not when the rows are
    /// listed; the expired one is then one minute past its lifetime.
    /// </summary>
    public static TheoryData<string, Func<string>> BadTickets() => new()
    {
        { "no join at all", () => "" },
        { "signed with another secret", () => ChatTicket.Sign("41", "Mallory", "not-the-secret", DateTimeOffset.UtcNow) },
        { "expired", () => ChatTicket.Sign("41", "Mallory", Secret, DateTimeOffset.UtcNow - ChatTicket.Lifetime - TimeSpan.FromMinutes(1)) },
        { "another name under a real signature", () => Forged(Ticket("41", "Alice"), "Mallory") },
        { "not a ticket", () => "hello" },
    };

    [Theory]
    [MemberData(nameof(BadTickets))]
    public async Task A_sender_without_a_valid_ticket_is_refused_and_heard_by_nobody(string what, Func<string> ticket)
    {
        using var listener = await Joined("42", "Listener");
        using var intruder = await ChatClient.ConnectAsync(servers.WebSocketPort);
        var text = ticket();
        // An empty text means the client talks without having sent a join.
        if (text.Length > 0)
        {
            await intruder.SendAsync(ChatFrames.JoinFrame(text));
            var (joinKind, joinFields) = ChatFrames.Open(await intruder.ReceiveAsync(Wait));
            Assert.True(joinKind == ChatFrames.Refused, what + ": the join was not refused");
            Assert.Equal(ChatFrames.NotAdmitted, joinFields.ReadByte());
        }

        // A refused join leaves the connection open, so the say frame is answered with a refusal
        // of its own.
        await intruder.SendAsync(ChatFrames.SayFrame(ChatFrames.WorldChannel, ChatFrames.TextKind, "intruder " + what));
        var (kind, fields) = ChatFrames.Open(await intruder.ReceiveAsync(Wait));
        Assert.Equal((ChatFrames.Refused, ChatFrames.NotAdmitted), (kind, fields.ReadByte()));
        // Silence can only be shown by waiting: 300 ms without a message counts as nothing heard.
        Assert.Null(await listener.TryReceiveAsync(TimeSpan.FromMilliseconds(300)));
    }

    // The payload of a real ticket with its name line replaced, keeping the real signature.
    private static string Forged(string ticket, string name)
    {
        // A ticket is a base64url payload, a dot and the signature.
        var dot = ticket.IndexOf('.');
        var lines = System.Text.Encoding.UTF8.GetString(System.Buffers.Text.Base64Url.DecodeFromChars(ticket.AsSpan(0, dot))).Split('\n');
        // The payload is split into lines and the third is the name. Changing it means the
        // signature no longer fits the payload.
        lines[2] = name;
        // The slice starts at the dot itself, so the separator comes along with the signature.
        return System.Buffers.Text.Base64Url.EncodeToString(System.Text.Encoding.UTF8.GetBytes(string.Join('\n', lines))) + ticket[dot..];
    }
}
