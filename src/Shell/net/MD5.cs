using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace Shell.Net;

/// <summary>
/// MD5 digest texts (32 lower-case hexadecimal characters, leading zeros kept) and the incremental MD5 digest
/// object that <see cref="Create"/> gives.
/// </summary>
public sealed class MD5 : HashAlgorithm
{
    private readonly IncrementalHash mHash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);

    private MD5() => HashSizeValue = 128;

    public override void Initialize() => mHash.GetHashAndReset();

    protected override void HashCore(byte[] array, int ibStart, int cbSize) => mHash.AppendData(array, ibStart, cbSize);

    protected override void HashCore(ReadOnlySpan<byte> source) => mHash.AppendData(source);

    protected override byte[] HashFinal() => mHash.GetHashAndReset();

    protected override void Dispose(bool disposing)
    {
        if (disposing) mHash.Dispose();
        base.Dispose(disposing);
    }

    private const int FileChunkSize = 128 * 1024;

    public static string GetMd5String(string? source) => Hex(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(source ?? "")));

    public static string Sum(string? strToEncrypt) => GetMd5String(strToEncrypt);

    /// <summary>Digest of a file's bytes, read in pooled chunks (cheap for many small files, fast for large ones).</summary>
    public static string PathFile(string file)
    {
        // no stream buffer: the chunk below is the only one
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0, FileOptions.SequentialScan);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        var chunk = ArrayPool<byte>.Shared.Rent(FileChunkSize);
        try
        {
            int read;
            while ((read = stream.Read(chunk, 0, FileChunkSize)) > 0) hash.AppendData(chunk, 0, read);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
        Span<byte> digest = stackalloc byte[16];
        hash.GetHashAndReset(digest);
        return Hex(digest);
    }

    /// <summary>An incremental digest object; only the MD5 algorithm is offered.</summary>
    public static new MD5 Create(string? algorithmName = null)
    {
        if (algorithmName is not null && algorithmName != "MD5")
            throw new NotSupportedException($"Digest algorithm '{algorithmName}' is not supported; only MD5 is.");
        return new MD5();
    }

    public static string Hex(ReadOnlySpan<byte> digest) => Convert.ToHexStringLower(digest);
}
