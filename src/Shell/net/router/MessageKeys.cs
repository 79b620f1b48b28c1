using System.Globalization;

namespace Shell.Net;

/// <summary>The router's key texts: "module-action" and "sn-module-action", decimal without leading zeros.</summary>
public static class MessageKeys
{
    public static string Message(int dest, int cmd) =>
        string.Create(CultureInfo.InvariantCulture, $"{dest}-{cmd}");

    public static string Request(int sn, int dest, int cmd) =>
        string.Create(CultureInfo.InvariantCulture, $"{sn}-{dest}-{cmd}");
}
