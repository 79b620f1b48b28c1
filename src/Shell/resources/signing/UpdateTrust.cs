using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Shell.Resources.Signing;

/// <summary>
/// What the packaged client trusts in an update, from "Resources/update-trust.json" of the application folder
/// (written by the content build): the public key whose signatures it accepts and whether an unsigned answer is
/// allowed (only a development build says so). A client without that file accepts nothing unsigned and knows no
/// key, so every signed check fails.
/// </summary>
public sealed class UpdateTrust
{
    public const string RelativePath = "Resources/update-trust.json";

    /// <summary>The file's content: the public key (SubjectPublicKeyInfo, base64) and the development switch.</summary>
    public sealed record Settings(
        [property: JsonPropertyName("publicKey")] string? PublicKey,
        [property: JsonPropertyName("allowUnsigned")] bool AllowUnsigned);

    private UpdateTrust(byte[]? publicKey, bool allowUnsigned, string problem)
    {
        PublicKey = publicKey;
        AllowUnsigned = allowUnsigned;
        Problem = problem;
    }

    /// <summary>The accepted key (SubjectPublicKeyInfo); none when the packaged file is missing or unreadable.</summary>
    public byte[]? PublicKey { get; }

    public bool AllowUnsigned { get; }

    /// <summary>Why there is no key, for the log; empty when there is one.</summary>
    public string Problem { get; }

    public static string PathIn(string appFolder) => Path.Combine(appFolder, RelativePath);

    /// <summary>The trust packaged in <paramref name="appFolder"/>; a missing or malformed file trusts nothing.</summary>
    public static UpdateTrust Load(string appFolder)
    {
        var file = PathIn(appFolder);
        try
        {
            var settings = JsonSerializer.Deserialize<Settings>(File.ReadAllBytes(file));
            if (settings is null) return new UpdateTrust(null, false, file + " is empty");
            if (settings.PublicKey is not { Length: > 0 } text) return new UpdateTrust(null, settings.AllowUnsigned, file + " names no public key");
            var key = Convert.FromBase64String(text);
            using var probe = ECDsa.Create();
            probe.ImportSubjectPublicKeyInfo(key, out _);
            return new UpdateTrust(key, settings.AllowUnsigned, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or CryptographicException)
        {
            return new UpdateTrust(null, false, file + " cannot be used: " + e.Message);
        }
    }

    public static byte[] Write(Settings settings) => JsonSerializer.SerializeToUtf8Bytes(settings, new JsonSerializerOptions { WriteIndented = true });
}
