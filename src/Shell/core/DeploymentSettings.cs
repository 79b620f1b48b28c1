using System.Text.Json;

namespace Shell.Core;

/// <summary>
/// Values that differ per deployment and must not live in code (keys, secrets). Read once from
/// "deployment.json" beside the program, or from the file named by GAME_DEPLOYMENT_SETTINGS.
/// </summary>
public sealed class DeploymentSettings
{
    public const string FileName = "deployment.json";
    public const string PathVariable = "GAME_DEPLOYMENT_SETTINGS";

    private static DeploymentSettings? mCurrent;
    private readonly Dictionary<string, string> mValues;

    private DeploymentSettings(Dictionary<string, string> values) => mValues = values;

    public static DeploymentSettings Current => mCurrent ??= Load(DefaultPath());

    public static string DefaultPath() =>
        Environment.GetEnvironmentVariable(PathVariable) is { Length: > 0 } path
            ? path
            : Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>Reads a settings file; a missing or unreadable file is an error the operator must fix.</summary>
    public static DeploymentSettings Load(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"Deployment settings not found at {path}; set {PathVariable} or place {FileName} beside the program.", path);
        var values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))
                     ?? throw new InvalidDataException($"Deployment settings at {path} are empty.");
        return new DeploymentSettings(values);
    }

    /// <summary>Replaces the settings in use; for tests and tools that load another file.</summary>
    public static void Use(DeploymentSettings settings) => mCurrent = settings;

    public string Get(string key) =>
        mValues.TryGetValue(key, out var value)
            ? value
            : throw new KeyNotFoundException($"Deployment setting '{key}' is missing.");

    public string Secret => Get("Secret");

    /// <summary>
    /// Whether these are development values ("Development": "true"), which the repository's file holds; development-only
    /// services (the unsigned test registration) answer only then.
    /// </summary>
    public bool IsDevelopment => mValues.TryGetValue("Development", out var value) && value == "true";
}
