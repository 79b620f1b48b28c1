using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Shell.Resources.Signing;

/// <summary>
/// The detached signature published beside a file the client trusts, under the file's address with ".sig" added
/// to its path ("files2.txt.sig"). It is a short text in the bundle record's "key=value" form: the path the file
/// is published under (relative to the published root), when it was signed (UTC milliseconds, so an older copy
/// can be told from a newer one), the file's SHA-256 and an ECDSA P-256 signature over those three lines. The
/// signed file itself is left exactly as its format says.
/// </summary>
public sealed record SignatureFile(string PublishedPath, long Issued, string Sha256, string Signature)
{
    public const string Extension = ".sig";

    /// <summary>The three lines the signature covers, as the signer wrote them.</summary>
    public byte[] SignedText() => Encoding.UTF8.GetBytes(
        "path=" + PublishedPath + "\nissued=" + Issued.ToString(CultureInfo.InvariantCulture) + "\nsha256=" + Sha256 + "\n");

    public byte[] Format() => [.. SignedText(), .. Encoding.UTF8.GetBytes("signature=" + Signature + "\n")];

    /// <summary>Signs <paramref name="content"/> as published under <paramref name="publishedPath"/>.</summary>
    public static SignatureFile Sign(ECDsa key, string publishedPath, byte[] content, long issued)
    {
        var unsigned = new SignatureFile(publishedPath, issued, Digest(content), "");
        var signature = key.SignData(unsigned.SignedText(), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        return unsigned with { Signature = Convert.ToBase64String(signature) };
    }

    /// <summary>Whether the signature is <paramref name="key"/>'s over these lines.</summary>
    public bool IsSignedBy(ECDsa key)
    {
        var signature = new byte[64];
        return Convert.TryFromBase64String(Signature, signature, out var length) && length == signature.Length
               && key.VerifyData(SignedText(), signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    /// <summary>The signature of a fetched ".sig" text; none when a field is missing or malformed.</summary>
    public static SignatureFile? Parse(byte[] text)
    {
        var fields = BundleRecord.Parse(text);
        if (!fields.TryGetValue("path", out var path) || !fields.TryGetValue("issued", out var issued)
            || !fields.TryGetValue("sha256", out var sha) || !fields.TryGetValue("signature", out var signature)) return null;
        if (!long.TryParse(issued, NumberStyles.None, CultureInfo.InvariantCulture, out var stamp)) return null;
        return new SignatureFile(path, stamp, sha, signature);
    }

    public static string Digest(byte[] content) => Convert.ToHexStringLower(SHA256.HashData(content));

    /// <summary>
    /// Where the signature of <paramref name="address"/> is published: ".sig" added to the path, before any query,
    /// so a cache-breaking query still reaches a plain file server.
    /// </summary>
    public static string AddressOf(string address)
    {
        var query = address.IndexOf('?');
        return query < 0 ? address + Extension : address[..query] + Extension + address[query..];
    }
}
