using ProtoBuf;

namespace Shell.Account;

/// <summary>First-purchase state of the player record.</summary>
[ProtoContract]
public class FirstPayModelVO
{
    [ProtoMember(1)] public int model;
    [ProtoMember(2)] public int flag;
}
