using Shell.Core;

namespace Shell.Tests.Account;

/// <summary>
/// Deployment settings pointing the account services at local stand-ins: the shipped file's values with the
/// service port and Lark host replaced, written to a temporary file. The shipped settings come back on dispose.
/// </summary>
internal sealed class AccountSettingsScope : IDisposable
{
    private readonly string mFile = Path.GetTempFileName();

    /// <param name="development">false: release values (no "Development" entry).</param>
    public AccountSettingsScope(int port, bool development = true)
    {
        var values = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(DeploymentSettings.DefaultPath()))!;
        if (!development) values.Remove("Development");
        values["AccountServicePort"] = port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        values["LarkHost"] = "127.0.0.1:" + port;
        values["DevRegisterUrl"] = "http://127.0.0.1:" + port + "/api/test/register.php";
        File.WriteAllText(mFile, System.Text.Json.JsonSerializer.Serialize(values));
        DeploymentSettings.Use(DeploymentSettings.Load(mFile));
    }

    public void Dispose()
    {
        DeploymentSettings.Use(DeploymentSettings.Load(DeploymentSettings.DefaultPath()));
        File.Delete(mFile);
    }
}
