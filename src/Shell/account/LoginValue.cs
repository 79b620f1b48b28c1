namespace Shell.Account;

/// <summary>The shape of the login reply: its result block and the login information.</summary>
public class LoginValue
{
    public ActionResult? actionResult;
    public UdidValue? info;
}
