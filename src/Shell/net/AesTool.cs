/*
 * Encrypts and decrypts text or byte arrays under a key derived from a password. FmtPassword
 * brings the password to a fixed length, CreateAes turns it into a configured cipher, and the
 * public overloads run the resulting transform either in one call or through a stream. Both sides
 * must use the same password formatting, fill character, mode and padding, or existing data no
 * longer decrypts.
 */
using System.Security.Cryptography;
using System.Text;

namespace Shell.Net;

/// <summary>
/// The symmetric cipher of the resource packages: AES in ECB mode with PKCS#7 padding, keyed by the UTF-8
/// bytes of the password filled or cut to 32 characters.
/// </summary>
public static class AesTool
{
    public const int AESKeyLength = 32;
    public const char AESFillChar = 'Y';

    /// <summary>
    /// Null counts as empty and gives 32 fill characters; "abc" gets 29 of them appended. The
    /// length is counted in characters, not bytes.
    /// </summary>
    public static string FmtPassword(string? s)
    {
        s ??= "";
        if (s.Length < AESKeyLength) return s.PadRight(AESKeyLength, AESFillChar);
        return s.Length > AESKeyLength ? s[..AESKeyLength] : s;
    }

    /// <summary>
    /// The caller owns the returned transform and disposes it, as Transform and ThroughStream do
    /// here.
    /// </summary>
    public static ICryptoTransform CreateDecryptor(string? password) => CreateAes(password).CreateDecryptor();

    public static ICryptoTransform CreateEncryptor(string? password) => CreateAes(password).CreateEncryptor();

    /// <summary>
    /// The result is base64 of the encrypted UTF-8 bytes, the form that the string overload of
    /// Decrypt expects.
    /// </summary>
    public static string Encrypt(string str, string key)
    {
        var bytes = Encoding.UTF8.GetBytes(str);
        return Convert.ToBase64String(Transform(CreateEncryptor(key), bytes, 0, bytes.Length));
    }

    public static string Decrypt(string str, string key)
    {
        var bytes = Convert.FromBase64String(str);
        return Encoding.UTF8.GetString(Transform(CreateDecryptor(key), bytes, 0, bytes.Length));
    }

    public static byte[] Encrypt(byte[] array, int offset, int length, string key) => Transform(CreateEncryptor(key), array, offset, length);

    public static byte[] Decrypt(byte[] array, int offset, int length, string key) => Transform(CreateDecryptor(key), array, offset, length);

    public static byte[] Encrypt2(byte[] bytes, string password) => ThroughStream(CreateEncryptor(password), bytes);

    public static byte[] Decrypt2(byte[] bytes, string password) => ThroughStream(CreateDecryptor(password), bytes);

    private static Aes CreateAes(string? password)
    {
        var key = Encoding.UTF8.GetBytes(FmtPassword(password));
        // A non-ASCII character takes several UTF-8 bytes, so "é" plus 31 fill characters makes 33
        // bytes and is rejected here.
        if (key.Length != AESKeyLength)
            throw new CryptographicException($"Invalid key: the formatted password is {key.Length} bytes, not {AESKeyLength}.");
        var aes = Aes.Create();
        aes.Mode = CipherMode.ECB;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = key;
        return aes;
    }

    private static byte[] Transform(ICryptoTransform transform, byte[] data, int offset, int length)
    {
        // Padding adds 1 to 16 bytes on encryption, so 16 bytes of input become 32 and empty input
        // becomes 16.
        using (transform) return transform.TransformFinalBlock(data, offset, length);
    }

    private static byte[] ThroughStream(ICryptoTransform transform, byte[] bytes)
    {
        using var output = new MemoryStream();
        // The inner block must close before the output is read, since disposing the CryptoStream
        // writes the final padded block.
        using (var crypto = new CryptoStream(output, transform, CryptoStreamMode.Write))
        {
            crypto.Write(bytes, 0, bytes.Length);
        }
        return output.ToArray();
    }
}
