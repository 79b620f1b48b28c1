using Shell.Core;

namespace Shell.Account;

/// <summary>The deployment settings of the account services, shared with those services; never logged.</summary>
public static class AccountSettings
{
    /// <summary>Signs registration and visitor requests.</summary>
    public static string AccountSecret => DeploymentSettings.Current.Get("AccountSecret");

    /// <summary>Signs requests to the Lark platform.</summary>
    public static string LarkSignKey => DeploymentSettings.Current.Get("LarkSignKey");

    /// <summary>Salts the launch-logging signature.</summary>
    public static string LaunchLogSalt => DeploymentSettings.Current.Get("LaunchLogSalt");

    /// <summary>Port of the account web services on the selected server's host; 80 is left out of addresses.</summary>
    public static string AccountServicePort => DeploymentSettings.Current.Get("AccountServicePort");

    /// <summary>Host (and port) of the Lark platform.</summary>
    public static string LarkHost => DeploymentSettings.Current.Get("LarkHost");

    /// <summary>Registration address of the development server.</summary>
    public static string DevRegisterUrl => DeploymentSettings.Current.Get("DevRegisterUrl");

    /// <summary>"http://host[:port]" of the account web services on <paramref name="host"/>.</summary>
    public static string AccountRoot(string host)
    {
        var port = AccountServicePort;
        return "http://" + host + (port is "" or "80" ? "" : ":" + port);
    }
}
