namespace ContentBuild;

/// <summary>What to build from where: the content sources, the output folder, the deployment settings and optional version overrides.</summary>
public sealed record BuildOptions
{
    public required string ContentFolder { get; init; }
    public required string OutputFolder { get; init; }
    public required string SettingsFile { get; init; }
    public int? ResVersion { get; init; }
    public int? MainVersion { get; init; }
    public int? XmlVersion { get; init; }

    /// <summary>"full" or "main": which set the first-run package holds, in place of build.json's choice.</summary>
    public string? Package { get; init; }

    /// <summary>Leaves the first-run package as it is: a watch session's running client needs only the published tree.</summary>
    public bool KeepPackage { get; init; }

    /// <summary>
    /// The key that signs the published lists, digest and channel files (made on the first build); none: ".signing/update-key.pem"
    /// beside the output folder. <see cref="UpdateSigner.KeyVariable"/> names a release key in its place.
    /// </summary>
    public string? SigningKeyFile { get; init; }

    /// <summary>Whether the packaged client may use a server's answer that has no signature (development only).</summary>
    public bool AllowUnsigned { get; init; }

    /// <summary>Stand-in ports that replace those of build.json, by name.</summary>
    public IReadOnlyDictionary<string, int> StandInPorts { get; init; } = new Dictionary<string, int>();
    public Action<string> Progress { get; init; } = Console.WriteLine;
}

/// <summary>What a build did: how many outputs were made and how many were unchanged.</summary>
public sealed record BuildResult(int Built, int Unchanged, int ResVersion, int MainVersion, int XmlVersion)
{
    public string AppFolder { get; init; } = "";
    public string TreeFolder { get; init; } = "";
    public string PublishFolder { get; init; } = "";
}

/// <summary>Content that cannot be built; every problem found is listed.</summary>
public sealed class ContentException(IReadOnlyList<string> problems) : Exception(string.Join(Environment.NewLine, problems))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}
