using StandIns.Chat;

namespace Shell.Tests.Chat;

/// <summary>The chat room itself, without sockets: what happens to a member that stops taking its frames.</summary>
public sealed class ChatRoomTests
{
    private const string Secret = "room-test-secret";

    private static ChatMember Joined(ChatRoom room, string id)
    {
        var member = new ChatMember();
        room.Handle(member, ChatFrames.JoinFrame(ChatTicket.Sign(id, "P" + id, Secret, DateTimeOffset.UtcNow)));
        Assert.NotNull(member.Ticket);
        return member;
    }

    private static List<byte[]> Drain(ChatMember member)
    {
        var frames = new List<byte[]>();
        while (member.Outgoing.TryRead(out var frame)) frames.Add(frame);
        return frames;
    }

    [Fact]
    public void A_member_that_takes_nothing_is_dropped_when_its_queue_is_full_and_the_others_go_on()
    {
        var room = new ChatRoom(Secret);
        var stuck = Joined(room, "1");
        var talker = Joined(room, "2");
        Drain(talker);

        // the stuck member holds its joined frame already: one message more than the rest of its queue drops it
        for (var i = 0; i < ChatMember.QueueLength; i++)
        {
            room.Handle(talker, ChatFrames.SayFrame(ChatFrames.WorldChannel, ChatFrames.TextKind, "m" + i));
            Assert.Equal(["m" + i], Drain(talker).Select(f => ChatMessage.Read(ChatFrames.Open(f).Fields).Text));
        }

        Assert.True(stuck.WasDropped);
        Assert.False(talker.WasDropped);
        Assert.Equal(1, room.MemberCount);
        // what it had queued can still go out before its connection is closed, and nothing more comes
        Assert.Equal(ChatMember.QueueLength, Drain(stuck).Count);
        Assert.True(stuck.Outgoing.Completion.IsCompleted);
    }
}
