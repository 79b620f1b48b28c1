namespace Shell.Account;

/// <summary>An account name and password.</summary>
public class AccountValue
{
    public string username = "";
    public string password = "";
}
