using ProtoBuf;

namespace Shell.Account;

/// <summary>What a diamond mine gives; <see cref="tid"/> is local only.</summary>
[ProtoContract]
public class DiaminGiveinfoVO
{
    [ProtoMember(1)] public int bid;
    [ProtoMember(2)] public string ctype = "";
    [ProtoMember(3)] public int id;
    [ProtoMember(4)] public int num;
    [ProtoMember(5)] public string name = "";
    public string tid = "";
}
