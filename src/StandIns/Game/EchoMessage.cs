using ProtoBuf;

namespace StandIns.Game;

/// <summary>The protocol-buffers body of echo replies that carry no raw bytes of their own.</summary>
[ProtoContract]
public sealed class EchoMessage
{
    [ProtoMember(1)]
    public int Number { get; set; }

    [ProtoMember(2)]
    public string Text { get; set; } = "";
}
