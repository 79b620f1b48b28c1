using ProtoBuf;

namespace Shell.Account;

/// <summary>One hero's action within a battle frame.</summary>
[ProtoContract]
public class BattleFrameVO
{
    [ProtoMember(1)] public int heroTid;
    [ProtoMember(2)] public int atype;
    [ProtoMember(3)] public int dir;
    [ProtoMember(4)] public long value1;
    [ProtoMember(5)] public long value2;
}
