using System.Globalization;
using System.Text;

namespace ContentBuild;

/// <summary>
/// Where the local stand-in servers listen, as build.json names them ("standInHost", "standIns": name → port).
/// Text sources of the streaming assets and of publish/ may write "{{name}}" for "host:port", "{{name.port}}" for the
/// port alone, "{{host}}", and
/// "{{resVersion}}", "{{mainVersion}}", "{{xmlVersion}}"; the build also writes "standins.env" for the run script.
/// </summary>
public sealed class StandInAddresses(string host, IReadOnlyDictionary<string, int> ports, int res, int main, int xml)
{
    private static readonly string[] TextExtensions = [".xml", ".txt", ".json"];

    public string Host { get; } = host;
    public IReadOnlyDictionary<string, int> Ports { get; } = ports;

    public static bool IsText(string path) => TextExtensions.Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase);

    /// <summary>The text with every known "{{…}}" filled in; unknown ones are left as they are.</summary>
    public string Fill(string text)
    {
        if (!text.Contains("{{", StringComparison.Ordinal)) return text;
        var sb = new StringBuilder(text);
        foreach (var (name, port) in Ports)
        {
            sb.Replace("{{" + name + "}}", Host + ":" + port.ToString(CultureInfo.InvariantCulture));
            sb.Replace("{{" + name + ".port}}", port.ToString(CultureInfo.InvariantCulture));
        }
        sb.Replace("{{host}}", Host);
        sb.Replace("{{resVersion}}", res.ToString(CultureInfo.InvariantCulture));
        sb.Replace("{{mainVersion}}", main.ToString(CultureInfo.InvariantCulture));
        sb.Replace("{{xmlVersion}}", xml.ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    /// <summary>"HOST=…" and "NAME_PORT=…" lines for a shell script.</summary>
    public string Env()
    {
        var sb = new StringBuilder("# written by the content build from content/build.json\nSTANDIN_HOST=" + Host + "\n");
        foreach (var (name, port) in Ports.OrderBy(p => p.Key, StringComparer.Ordinal))
            sb.Append(name.ToUpperInvariant()).Append("_PORT=").Append(port.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return sb.ToString();
    }
}
