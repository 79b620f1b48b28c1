namespace Shell.Account;

/// <summary>
/// One game server of the login screen's server list. Field names are those of the server records and the
/// scripts, filled by name from decoded server objects. Main thread only.
/// </summary>
public class ChannelValue
{
    public int id;
    /// <summary>Display name; also the key by which a server is selected.</summary>
    public string name = "";
    /// <summary>Host of the game socket and of the account web services.</summary>
    public string host = "";
    public int port;
    /// <summary>State flag shown by the list renderer.</summary>
    public int flag;
    public int bind;
    /// <summary>Selection mark kept by the login model.</summary>
    public bool isSelected;
    public string serverid = "";
}
