using System.Security.Cryptography;
using Shell.Resources.Signing;

namespace ContentBuild;

/// <summary>
/// Signs what the build publishes for the client to trust, with the ECDSA P-256 key of this build. A release build
/// names its key file in <see cref="KeyVariable"/> (it must exist); otherwise the key is the given file, made on
/// the first build. The key never enters the output: only its public part goes into the application folder.
/// </summary>
public sealed class UpdateSigner : IDisposable
{
    public const string KeyVariable = "GAME_UPDATE_KEY";

    private readonly ECDsa mKey;

    private UpdateSigner(ECDsa key, string keyFile)
    {
        mKey = key;
        KeyFile = keyFile;
    }

    public string KeyFile { get; }

    /// <summary>The key of <see cref="KeyVariable"/>, else of <paramref name="localKeyFile"/>, which is created when missing.</summary>
    public static UpdateSigner Open(string localKeyFile, Action<string> progress)
    {
        var named = Environment.GetEnvironmentVariable(KeyVariable);
        var file = named is { Length: > 0 } ? named : localKeyFile;
        var key = ECDsa.Create();
        if (File.Exists(file))
        {
            key.ImportFromPem(File.ReadAllText(file));
            if (key.KeySize != 256) throw new CryptographicException(file + " is not a P-256 key.");
        }
        else if (named is { Length: > 0 }) throw new FileNotFoundException($"The signing key named by {KeyVariable} does not exist.", file);
        else
        {
            key.GenerateKey(ECCurve.NamedCurves.nistP256);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            File.WriteAllText(file, key.ExportPkcs8PrivateKeyPem());
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            progress("signing key: made " + file + " (keep it out of the repository; a release names its own in " + KeyVariable + ")");
        }
        return new UpdateSigner(key, file);
    }

    /// <summary>The public key as the client packages it.</summary>
    public byte[] PublicKey => mKey.ExportSubjectPublicKeyInfo();

    /// <summary>
    /// Writes "<paramref name="relativePath"/>.sig" beside a published file, unless the one there already signs these
    /// bytes with this key: an unchanged file keeps its signing time.
    /// </summary>
    public void Sign(string publishRoot, string relativePath)
    {
        var file = Path.Combine(publishRoot, relativePath);
        var published = relativePath.Replace('\\', '/');
        var content = File.ReadAllBytes(file);
        var sigFile = file + SignatureFile.Extension;
        if (File.Exists(sigFile) && SignatureFile.Parse(File.ReadAllBytes(sigFile)) is { } kept
            && kept.PublishedPath == published && kept.Sha256 == SignatureFile.Digest(content) && kept.IsSignedBy(mKey)) return;
        var issued = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        File.WriteAllBytes(sigFile, SignatureFile.Sign(mKey, published, content, issued).Format());
    }

    public void Dispose() => mKey.Dispose();
}
