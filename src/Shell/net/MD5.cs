using System.Security.Cryptography;
using System.Text;

namespace Shell.Net;

/// <summary>MD5 digest texts: 32 lower-case hexadecimal characters, leading zeros kept.</summary>
public static class MD5
{
    private const int FileBufferSize = 1 << 20;

    public static string GetMd5String(string? source) => Hex(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(source ?? "")));

    public static string Sum(string? strToEncrypt) => GetMd5String(strToEncrypt);

    /// <summary>Digest of a file's bytes, read in large sequential chunks.</summary>
    public static string PathFile(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, FileBufferSize, FileOptions.SequentialScan);
        return Hex(System.Security.Cryptography.MD5.HashData(stream));
    }

    /// <summary>An incremental digest object; only the MD5 algorithm is offered.</summary>
    public static HashAlgorithm Create(string? algorithmName = null)
    {
        if (algorithmName is not null && algorithmName != "MD5")
            throw new NotSupportedException($"Digest algorithm '{algorithmName}' is not supported; only MD5 is.");
        return System.Security.Cryptography.MD5.Create();
    }

    public static string Hex(ReadOnlySpan<byte> digest) => Convert.ToHexStringLower(digest);
}
