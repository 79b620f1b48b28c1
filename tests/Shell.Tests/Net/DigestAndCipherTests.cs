/*
 * Checks the MD5 helpers against known digests and the AES helpers by round trips, lengths and
 * expected failures. The digest of one text must agree through the string, file and utility entry
 * points. The alias brings in just the exception type, since its namespace has an MD5 class of its
 * own beside the one tested here.
 */
using CryptographicException = System.Security.Cryptography.CryptographicException;
using Shell.Net;
using ShellUtil = Shell.Util.Util;

namespace Shell.Tests.Net;

public class DigestAndCipherTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void Digest_texts_match_the_published_vectors_through_every_entry(string text, string expected)
    {
        Assert.Equal(expected, MD5.GetMd5String(text));
        Assert.Equal(expected, MD5.Sum(text));
        Assert.Equal(expected, ShellUtil.md5(text));
        var file = Path.GetTempFileName();
        try
        {
            // WriteAllText writes UTF-8 without a byte order mark, so the file holds the same
            // bytes as the text and must give the same digest.
            File.WriteAllText(file, text);
            Assert.Equal(expected, MD5.PathFile(file));
            Assert.Equal(expected, ShellUtil.md5file(file));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Digest_of_text_uses_its_utf8_bytes_and_keeps_leading_zeros()
    {
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData("中文"u8)), MD5.GetMd5String("中文"));
        // "jk8ssl" digests to a text that begins with a zero byte
        Assert.Equal("0000000018e6137ac2caab16074784a6", MD5.GetMd5String("jk8ssl"));
    }

    [Fact]
    public void Missing_file_digest_fails_with_the_fixed_message()
    {
        // Assert.Throws wants exactly IOException, so the derived exception that a missing path
        // raises by itself would not pass; it has to be replaced by one with the fixed message.
        var e = Assert.Throws<IOException>(() => ShellUtil.md5file("/nonexistent/file.bin"));
        Assert.StartsWith("md5file() fail, error:", e.Message);
    }

    [Fact]
    public void Digest_object_is_md5_only()
    {
        using var digest = MD5.Create("MD5");
        Assert.Equal(128, digest.HashSize);
        Assert.Throws<NotSupportedException>(() => MD5.Create("SHA1"));
    }

    /// <summary>
    /// A null password counts as empty, and characters beyond the 32nd have no effect on the
    /// result.
    /// </summary>
    [Theory]
    [InlineData("abc", "abcYYYYYYYYYYYYYYYYYYYYYYYYYYYYY")]
    [InlineData(null, "YYYYYYYYYYYYYYYYYYYYYYYYYYYYYYYY")]
    [InlineData("0123456789abcdef0123456789abcdefXXXXXXXX", "0123456789abcdef0123456789abcdef")]
    public void Passwords_are_filled_or_cut_to_32_characters(string? password, string expected) =>
        Assert.Equal(expected, AesTool.FmtPassword(password));

    /// <summary>
    /// Padding adds 1 to 16 bytes up to a full block. Empty text becomes 16 bytes, which are 24
    /// characters in Base64, and 100 bytes become 112.
    /// </summary>
    [Fact]
    public void Cipher_round_trips_texts_ranges_and_streams()
    {
        var empty = AesTool.Encrypt("", "key");
        Assert.Equal(24, empty.Length); // one padded block
        Assert.Equal("", AesTool.Decrypt(empty, "key"));
        Assert.Equal("资源包 files.txt", AesTool.Decrypt(AesTool.Encrypt("资源包 files.txt", "key"), "key"));

        var data = Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray();
        var sealedRange = AesTool.Encrypt(data, 10, 100, "pw");
        Assert.Equal(112, sealedRange.Length);
        Assert.Equal(data[10..110], AesTool.Decrypt(sealedRange, 0, sealedRange.Length, "pw"));
        Assert.Equal(data, AesTool.Decrypt2(AesTool.Encrypt2(data, "pw"), "pw"));
        Assert.Equal(sealedRange, AesTool.Encrypt2(data[10..110], "pw")); // ECB: both paths give the same bytes
    }

    [Fact]
    public void Bad_keys_and_damaged_ciphertext_fail()
    {
        // The 32 are characters, not bytes: in UTF-8 these two take three bytes each, and with 30
        // fill characters that would be 36 bytes, which is no AES key size.
        Assert.Throws<CryptographicException>(() => AesTool.CreateDecryptor("密码"));
        var sealedText = AesTool.Encrypt(new byte[32], 0, 32, "pw");
        // 32 bytes gain a whole padding block and become 48, so 47 is not a multiple of the block
        // size. The wrong password below is noticed only by its padding, which depends on the
        // exact inputs chosen here.
        Assert.ThrowsAny<CryptographicException>(() => AesTool.Decrypt(sealedText, 0, 47, "pw"));
        Assert.ThrowsAny<CryptographicException>(() => AesTool.Decrypt(sealedText, 0, sealedText.Length, "other"));
    }
}
