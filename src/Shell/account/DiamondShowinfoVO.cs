using ProtoBuf;

namespace Shell.Account;

/// <summary>Diamond display state of the player record.</summary>
[ProtoContract]
public class DiamondShowinfoVO
{
    [ProtoMember(1)] public int mine_id;
    [ProtoMember(2)] public int pos;
    [ProtoMember(3)] public DiaminGiveinfoVO? giveinfo;
    [ProtoMember(4)] public int ctime;
}
