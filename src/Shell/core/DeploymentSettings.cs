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

    private readonly string mPath;

    private DeploymentSettings(string path, Dictionary<string, string> values)
    {
        mPath = path;
        mValues = values;
    }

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
        Dictionary<string, string>? values;
        try
        {
            values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Deployment settings at {path} are not a JSON object of texts: {e.Message}", e);
        }
        return new DeploymentSettings(path, values ?? throw new InvalidDataException($"Deployment settings at {path} are empty."));
    }

    /// <summary>
    /// What is wrong with the settings in use, naming the file: it is missing, unreadable, not a JSON object of
    /// texts, or lacks one of <paramref name="required"/>; none when they can be used. A failed read is not kept,
    /// so a fixed file is read on the next call.
    /// </summary>
    public static string? Problem(params string[] required)
    {
        try
        {
            var settings = Current;
            var missing = required.Where(k => !settings.mValues.ContainsKey(k)).ToList();
            return missing.Count == 0 ? null : $"Deployment settings at {settings.mPath} lack {string.Join(", ", missing.Select(k => "'" + k + "'"))}.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return e.Message;
        }
    }

    /// <summary>Replaces the settings in use; for tests and tools that load another file.</summary>
    public static void Use(DeploymentSettings settings) => mCurrent = settings;

    /// <summary>Forgets the settings in use: the next use reads the file again (tests and tools).</summary>
    public static void Forget() => mCurrent = null;

    public string Get(string key)
    {
        if (!mValues.TryGetValue(key, out var value)) throw new KeyNotFoundException($"Deployment setting '{key}' is missing from {mPath}.");
        // the repository's file names the stand-ins as "{{account}}"; only the content build's copy has their ports
        if (value.Contains("{{", StringComparison.Ordinal))
            throw new KeyNotFoundException($"Deployment setting '{key}' is the unfilled template \"{value}\"; the content build writes the filled settings to out/content/{FileName} (run.sh names them in {PathVariable}).");
        return value;
    }

    /// <summary>The value of an optional setting, or none.</summary>
    public string? GetOrDefault(string key) => mValues.GetValueOrDefault(key);

    public string Secret => Get("Secret");

    /// <summary>
    /// Whether these are development values ("Development": "true"), which the repository's file holds; development-only
    /// services (the unsigned test registration) answer only then.
    /// </summary>
    public bool IsDevelopment => mValues.TryGetValue("Development", out var value) && value == "true";
}
