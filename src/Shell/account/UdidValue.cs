using ProtoBuf;

namespace Shell.Account;

/// <summary>The login result as the server names its fields; also a protocol-buffers message (tags in field order).</summary>
[ProtoContract]
public class UdidValue
{
    /// <summary>"ok" for a successful login.</summary>
    [ProtoMember(1)] public string type = "";
    /// <summary>2: the account has a character; 1: one must be created.</summary>
    [ProtoMember(2)] public int status;
    [ProtoMember(3)] public int server_id;
    [ProtoMember(4)] public int user_id;
    [ProtoMember(5)] public string user_name = "";
    [ProtoMember(6)] public string p_name = "";
    [ProtoMember(7)] public string p_uid = "";
    [ProtoMember(8)] public int p_status;
    [ProtoMember(9)] public int is_ios_version;
    [ProtoMember(10)] public int is_ios_update;
    [ProtoMember(11)] public string is_ios_url = "";
    /// <summary>Signature that authorises the enter and create requests.</summary>
    [ProtoMember(12)] public string check_key = "";
}
