namespace Shell.Account;

/// <summary>One entry of a user push: a player-record field name and an integer in decimal text.</summary>
public class UserChangeValue
{
    public string type = "";
    public string value = "";
}
