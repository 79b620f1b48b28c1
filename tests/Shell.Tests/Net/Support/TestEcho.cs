using ProtoBuf;

namespace Shell.Tests.Net.Support;

/// <summary>The client's view of the stand-in's echo message: same field numbers.</summary>
[ProtoContract]
public sealed class TestEcho
{
    [ProtoMember(1)]
    public int Number { get; set; }

    [ProtoMember(2)]
    public string Text { get; set; } = "";
}
