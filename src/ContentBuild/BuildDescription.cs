using System.Text.Json;

namespace ContentBuild;

/// <summary>
/// content/build.json: the versions to publish, which list goes into the first-run package ("full" or "main")
/// and which bundles form the smaller main set.
/// </summary>
public sealed class BuildDescription
{
    public int ResVersion { get; set; } = 1;
    public int MainVersion { get; set; } = 1;
    public int XmlVersion { get; set; } = 1;
    public string Package { get; set; } = "full";
    public List<string> Main { get; set; } = new();

    /// <summary>Host of the local stand-in servers.</summary>
    public string StandInHost { get; set; } = "127.0.0.1";

    /// <summary>Port of each stand-in server by name ("resources", "game", ...).</summary>
    public Dictionary<string, int> StandIns { get; set; } = new();

    public static BuildDescription Load(string path)
    {
        if (!File.Exists(path)) throw new ContentException([$"{path}: the build description is missing"]);
        try
        {
            var description = JsonSerializer.Deserialize<BuildDescription>(File.ReadAllText(path), new JsonSerializerOptions { PropertyNameCaseInsensitive = true })
                              ?? throw new ContentException([$"{path}: empty"]);
            if (description.Package is not ("full" or "main")) throw new ContentException([$"{path}: \"package\" is \"full\" or \"main\", not \"{description.Package}\""]);
            return description;
        }
        catch (JsonException e)
        {
            throw new ContentException([$"{path}: {e.Message}"]);
        }
    }
}
