/*
 * Checks how UpdateSignatures.Judge rules on downloaded bytes, given their address, a signature,
 * the packaged settings and the record of accepted times. Trust writes a settings file and loads
 * it back, so the judgement runs on settings as read from disk, and Signed makes signatures with
 * the test's own key. The case table covers key, bytes, path and absence; two further tests cover
 * signing time and the signature's address. xUnit creates a new instance for each case, so no key,
 * folder or record carries over.
 */
using System.Security.Cryptography;
using System.Text;
using Shell.Resources.Signing;

namespace Shell.Tests.Resources;

/// <summary>The judgement of one signed file: key, bytes, path, age, and what a development build lets through.</summary>
public sealed class UpdateSignatureTests : IDisposable
{
    private const string Channel = "channels/1/1.0.0/channel.txt";
    private static readonly byte[] Content = Encoding.UTF8.GetBytes("{\"dataset\": {\"resversion\": \"2\"}}");
    private readonly ECDsa mKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private readonly string mFolder = Directory.CreateTempSubdirectory("signatures-").FullName;

    public void Dispose()
    {
        mKey.Dispose();
        Directory.Delete(mFolder, recursive: true);
    }

    /// <summary>
    /// Each combination of flags gets its own app folder, such as app-TrueFalse, so two settings
    /// files cannot overwrite each other. Only the public half of the key is written, or null when
    /// no key is packaged.
    /// </summary>
    private UpdateTrust Trust(bool allowUnsigned, bool withKey = true)
    {
        var app = Path.Combine(mFolder, "app-" + allowUnsigned + withKey);
        Directory.CreateDirectory(Path.Combine(app, "Resources"));
        var key = withKey ? Convert.ToBase64String(mKey.ExportSubjectPublicKeyInfo()) : null;
        File.WriteAllBytes(UpdateTrust.PathIn(app), UpdateTrust.Write(new UpdateTrust.Settings(key, allowUnsigned)));
        return UpdateTrust.Load(app);
    }

    /// <summary>
    /// The issued time is a plain number that matters only by comparison, so small values such as
    /// 10 or 2000 will do.
    /// </summary>
    private byte[] Signed(string path, long issued, ECDsa? key = null) => SignatureFile.Sign(key ?? mKey, path, Content, issued).Format();

    /// <summary>
    /// A development build forgives only what is absent or unreadable: no signature, a malformed
    /// one, or no key to check with. A well-formed signature from another key is refused there too.
    /// </summary>
    public static TheoryData<string, string, bool, string> Cases => new()
    {
        // case, address, development build, expected reason ("" = trusted)
        { "genuine", "http://h/" + Channel + "?rnd=5", false, "" },
        { "genuine, served under a root folder", "https://cdn.example/game/v/" + Channel, false, "" },
        { "missing", "http://h/" + Channel, false, "no signature" },
        { "missing", "http://h/" + Channel, true, "unsigned, accepted by this development build" },
        { "malformed", "http://h/" + Channel, false, "the signature is malformed" },
        { "malformed", "http://h/" + Channel, true, "no signature at its address, accepted by this development build" },
        { "other key", "http://h/" + Channel, true, "the signature is not the packaged key's" },
        { "other bytes", "http://h/" + Channel, false, "the file is not the one signed" },
        { "other path", "http://h/channels/1/1.0.1/channel.txt", false, "the signature is for " + Channel },
        { "no key packaged", "http://h/" + Channel, false, "no public key is packaged" },
        { "no key packaged", "http://h/" + Channel, true, "no key to check it with, accepted by this development build" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_file_is_trusted_only_with_the_packaged_keys_signature_for_its_bytes_and_path(string kind, string address, bool development, string reason)
    {
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // Genuine, other path and no key packaged all take the default arm with a valid signature
        // for Channel; the address or the settings make the difference. For other bytes, one added
        // space in the signed content is enough.
        var signature = kind switch
        {
            "missing" => (byte[]?)null,
            "malformed" => Encoding.UTF8.GetBytes("path=" + Channel + "\nissued=x\n"),
            "other key" => Signed(Channel, 10, other),
            "other bytes" => SignatureFile.Sign(mKey, Channel, [.. Content, (byte)' '], 10).Format(),
            _ => Signed(Channel, 10),
        };
        var record = new SignatureRecord(mFolder);
        var (trusted, why) = UpdateSignatures.Judge(Trust(development, withKey: kind != "no key packaged"), record, address, Content, signature);

        // Trust is expected in two situations: an empty reason, meaning the signature passed, or a
        // reason saying that the development build let the file through.
        Assert.Equal(reason.Length == 0 || reason.Contains("accepted by this development build", StringComparison.Ordinal), trusted);
        Assert.StartsWith(reason, why);
        // only a checked signature is recorded
        Assert.Equal(reason.Length == 0 ? 10 : 0, record.Newest(Channel));
    }

    [Fact]
    public void A_copy_signed_before_the_one_accepted_is_refused_and_the_newer_time_kept()
    {
        // Unsigned files are allowed here, which shows that an older signature is refused even in
        // a development build.
        var trust = Trust(allowUnsigned: true);
        var record = new SignatureRecord(mFolder);
        const string address = "http://h/" + Channel;
        Assert.True(UpdateSignatures.Judge(trust, record, address, Content, Signed(Channel, 2000)).Trusted);

        var replay = UpdateSignatures.Judge(trust, record, address, Content, Signed(Channel, 1000));
        Assert.False(replay.Trusted);
        Assert.Contains("older than the copy accepted", replay.Reason);
        // The same time passes again, so a file can be fetched repeatedly. It also shows that the
        // refused 1000 did not change the recorded 2000; 3000 then moves it forward.
        Assert.True(UpdateSignatures.Judge(trust, record, address, Content, Signed(Channel, 2000)).Trusted);
        Assert.True(UpdateSignatures.Judge(trust, record, address, Content, Signed(Channel, 3000)).Trusted);
        // the record survives a restart
        Assert.Equal(3000, new SignatureRecord(mFolder).Newest(Channel));
    }

    /// <summary>
    /// The suffix belongs to the path. Added at the very end it would join the query, giving
    /// rnd=42.sig, and the request would still name the file itself.
    /// </summary>
    [Theory]
    [InlineData("http://h/res/android/files2.txt", "http://h/res/android/files2.txt.sig")]
    [InlineData("http://h/xml/1/android/zip.ab.md5?rnd=42", "http://h/xml/1/android/zip.ab.md5.sig?rnd=42")]
    public void The_signature_is_published_beside_the_file_before_any_query(string address, string signature) =>
        Assert.Equal(signature, SignatureFile.AddressOf(address));
}
