/*
 * Maps one amount to protocol-buffers fields by number, so renumbering a member breaks
 * compatibility with peers.
 */
using ProtoBuf;

namespace Shell.Account;

/// <summary>A currency or item amount.</summary>
[ProtoContract]
public class CommRewardVO
{
    [ProtoMember(1)] public int tid;
    [ProtoMember(2)] public int bid;
    [ProtoMember(3)] public string ctype = "";
    [ProtoMember(4)] public int id;
    [ProtoMember(5)] public long num;
}
