using ProtoBuf;

namespace Shell.Account;

/// <summary>A resource that regenerates over time.</summary>
[ProtoContract]
public class RecoveryVO
{
    [ProtoMember(1)] public string type = "";
    [ProtoMember(2)] public int value;
    [ProtoMember(3)] public int maxvalue;
    [ProtoMember(4)] public int ctime;
}
