using ProtoBuf;

namespace Shell.Account;

/// <summary>The actions of one battle frame.</summary>
[ProtoContract]
public class BattleActionVO
{
    [ProtoMember(1)] public int frame;
    [ProtoMember(2)] public BattleFrameVO[]? frameAction;
}
