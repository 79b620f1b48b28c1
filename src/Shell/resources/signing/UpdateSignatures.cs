using System.Collections;
using System.Security.Cryptography;
using Engine.Platform;
using Engine.Routines;
using Shell.Util;

namespace Shell.Resources.Signing;

/// <summary>
/// The check every fetched file the client trusts goes through before it is used (file lists, the data package's
/// digest, channel files): its signature is fetched from beside it and must be the packaged key's, over these
/// bytes, for the path it was asked under, and no older than one already accepted for that path. Only a
/// development build (<see cref="UpdateTrust.AllowUnsigned"/>) accepts a file with no signature at all (nothing, or
/// something that is no signature, at its address); a signature that is there and wrong is refused everywhere. Local "file://" addresses are packaged content and need none.
/// </summary>
public static class UpdateSignatures
{
    /// <summary>The verdict of one check; <see cref="Reason"/> says why a file was refused or let through unsigned.</summary>
    public sealed class Verdict
    {
        public bool Trusted;
        public string Reason = "";
    }

    /// <summary>
    /// Fetches <paramref name="address"/> and checks it: a refused file leaves <paramref name="fetch"/> without bytes
    /// and with the reason as its error. A file that cannot be fetched is trusted only by a development build.
    /// An answer longer than <paramref name="maxBytes"/> is not fetched.
    /// </summary>
    public static IEnumerator FetchVerified(AppFacts app, string address, TimeSpan timeout, ResourceCheck.FetchResult fetch, Verdict verdict,
        long maxBytes = ResourceCheck.MaxDocumentBytes)
    {
        yield return ResourceCheck.Fetch(address, timeout, fetch, maxBytes);
        if (fetch.Bytes is null)
        {
            (verdict.Trusted, verdict.Reason) = (UpdateTrust.Load(app.DataPath).AllowUnsigned, fetch.Error ?? "");
            yield break;
        }
        yield return Check(app, address, fetch.Bytes, timeout, verdict);
        if (verdict.Trusted) yield break;
        fetch.Bytes = null;
        fetch.Error = "签名校验失败: " + verdict.Reason;
    }

    /// <summary>Fetches the signature of <paramref name="address"/> off the main thread and judges <paramref name="content"/> by it.</summary>
    public static IEnumerator Check(AppFacts app, string address, byte[] content, TimeSpan timeout, Verdict verdict)
    {
        if (!IsRemote(address))
        {
            verdict.Trusted = true;
            yield break;
        }
        var fetch = Task.Run(() => ResourceCheck.FetchAsync(SignatureFile.AddressOf(address), timeout, ResourceCheck.MaxDocumentBytes));
        yield return new WaitUntil(() => fetch.IsCompleted);
        var (signature, error) = fetch.Result;
        (verdict.Trusted, verdict.Reason) = Judge(UpdateTrust.Load(app.DataPath), new SignatureRecord(app.PersistentDataPath), address, content, signature);
        if (signature is null && error is not null) verdict.Reason += " (" + error + ")";
        if (!verdict.Trusted) Logger.Log("签名校验失败: " + address + ": " + verdict.Reason);
        else if (verdict.Reason.Length > 0) Logger.Log(address + ": " + verdict.Reason);
    }

    private static bool IsRemote(string address) =>
        address.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || address.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Whether <paramref name="content"/>, fetched from <paramref name="address"/>, may be used with the signature
    /// text <paramref name="signature"/> (none when it could not be fetched); an accepted signature's time is kept
    /// in <paramref name="record"/>.
    /// </summary>
    public static (bool Trusted, string Reason) Judge(UpdateTrust trust, SignatureRecord record, string address, byte[] content, byte[]? signature)
    {
        if (signature is null)
            return trust.AllowUnsigned ? (true, "unsigned, accepted by this development build") : (false, "no signature");
        // a development server may answer any address with something; what is no signature at all counts as none
        if (SignatureFile.Parse(signature) is not { } sig)
            return trust.AllowUnsigned ? (true, "no signature at its address, accepted by this development build") : (false, "the signature is malformed");
        if (trust.PublicKey is null)
            return trust.AllowUnsigned ? (true, "no key to check it with, accepted by this development build") : (false, "no public key is packaged: " + trust.Problem);
        if (!IsPublishedAt(sig.PublishedPath, address)) return (false, "the signature is for " + sig.PublishedPath);
        if (sig.Sha256 != SignatureFile.Digest(content)) return (false, "the file is not the one signed");
        using (var key = ECDsa.Create())
        {
            key.ImportSubjectPublicKeyInfo(trust.PublicKey, out _);
            if (!sig.IsSignedBy(key)) return (false, "the signature is not the packaged key's");
        }
        var newest = record.Newest(sig.PublishedPath);
        if (sig.Issued < newest)
            return (false, "signed at " + Stamp(sig.Issued) + ", older than the copy accepted from " + Stamp(newest));
        record.Accept(sig.PublishedPath, sig.Issued);
        return (true, "");
    }

    private static string Stamp(long issued) => DateTimeOffset.FromUnixTimeMilliseconds(issued).ToString("u", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Whether the address's path is the published path, under any root folder of the server.</summary>
    private static bool IsPublishedAt(string publishedPath, string address)
    {
        if (publishedPath.Length == 0 || publishedPath.StartsWith('/') || !Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        var path = Uri.UnescapeDataString(uri.AbsolutePath);
        return path.EndsWith("/" + publishedPath, StringComparison.Ordinal);
    }
}
