using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Shell.Device.Voice;

namespace Shell.Tests.Voice;

/// <summary>The voice stand-in over plain HTTP: what it stores and serves, and what it refuses.</summary>
[Collection(VoiceServerCollection.Name)]
public sealed class VoiceStandInTests(StandInVoiceServer server) : IDisposable
{
    private static readonly HttpClient mHttp = new();
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder, which Dispose
    /// removes with its contents.
    /// </summary>
    private readonly string mFolder = Directory.CreateTempSubdirectory("voice-http-").FullName;

    public void Dispose() => Directory.Delete(mFolder, recursive: true);

    /// <summary>
    /// A positive ageHours moves the signing time into the past, which is how an expired token is
    /// made without waiting.
    /// </summary>
    private static string Token(string key = StandInVoiceServer.Key, double ageHours = 0) =>
        VoiceAuthToken.Sign(1400012345, "", "player-http", key, DateTimeOffset.UtcNow.AddHours(-ageHours))!;

    private byte[] Wave(int ms)
    {
        var path = Path.Combine(mFolder, ms + ".wav");
        WaveFile.WriteTone(path, ms, 100);
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// A null token, body or transcript leaves that part out of the request altogether. The
    /// transcript goes out as given, so callers do the base64 encoding themselves, and they also
    /// own the returned response.
    /// </summary>
    private async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? token, byte[]? body = null, string? transcript = null)
    {
        using var request = new HttpRequestMessage(method, new Uri(server.Address, path));
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue(VoiceProtocol.AuthScheme, token);
        if (transcript is not null) request.Headers.Add(VoiceProtocol.TranscriptHeader, transcript);
        if (body is not null) request.Content = new ByteArrayContent(body);
        return await mHttp.SendAsync(request);
    }

    private async Task<string> UploadAsync(byte[] wav, string? transcript = null)
    {
        using var response = await SendAsync(HttpMethod.Post, VoiceProtocol.FilesPath, Token(), wav, transcript);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }

    [Fact]
    public async Task An_upload_gets_a_fresh_id_under_which_the_same_bytes_and_the_transcript_are_served()
    {
        var wav = Wave(1500);
        // The transcript travels in a header, which cannot carry Chinese characters as they are,
        // hence base64 over UTF-8.
        var id = await UploadAsync(wav, Convert.ToBase64String(Encoding.UTF8.GetBytes("明天见")));
        // The same bytes are sent a second time to show that the id does not depend on the
        // content.
        var other = await UploadAsync(wav);

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.NotEqual(id, other);
        using var audio = await SendAsync(HttpMethod.Get, VoiceProtocol.FilesPath + "/" + id, Token());
        Assert.Equal(wav, await audio.Content.ReadAsByteArrayAsync());
        using var text = await SendAsync(HttpMethod.Get, VoiceProtocol.FilesPath + "/" + id + "/text?lang=cmn-Hans-CN", Token());
        Assert.Equal("明天见", await text.Content.ReadAsStringAsync());
        // A stored file without a transcript answers 200 with an empty text; 404 is kept for ids
        // that are not stored.
        using var none = await SendAsync(HttpMethod.Get, VoiceProtocol.FilesPath + "/" + other + "/text?lang=en-US", Token());
        Assert.Equal((HttpStatusCode.OK, ""), (none.StatusCode, await none.Content.ReadAsStringAsync()));
    }

    [Theory]
    [InlineData("no token", HttpStatusCode.Unauthorized)]
    [InlineData("signed with another key", HttpStatusCode.Unauthorized)]
    [InlineData("expired token", HttpStatusCode.Unauthorized)]
    [InlineData("not a WAV file", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("transcript over 1024 bytes", HttpStatusCode.RequestEntityTooLarge)]
    [InlineData("transcript not base64", HttpStatusCode.BadRequest)]
    public async Task Uploads_it_refuses_store_nothing(string situation, HttpStatusCode status)
    {
        // Tests of one xUnit collection do not run in parallel, so no other test in it can change
        // this count before it is compared again.
        var stored = Directory.GetFiles(Path.Combine(server.Data, "voice")).Length;
        // The token is wrong only in the three token situations; the others send a valid one, so
        // the refusal must come from the body or the transcript. The expired token is one hour
        // past its lifetime.
        var token = situation switch
        {
            "no token" => null,
            "signed with another key" => Token("another-key"),
            "expired token" => Token(ageHours: VoiceAuthToken.Lifetime.TotalHours + 1),
            _ => Token(),
        };
        var body = situation == "not a WAV file" ? Encoding.UTF8.GetBytes("just text") : Wave(500);
        // 1025 bytes are one more than the limit, and the percent sign is outside the base64
        // alphabet.
        var transcript = situation switch
        {
            "transcript over 1024 bytes" => Convert.ToBase64String(new byte[1025]),
            "transcript not base64" => "%%%",
            _ => null,
        };

        using var response = await SendAsync(HttpMethod.Post, VoiceProtocol.FilesPath, token, body, transcript);

        Assert.Equal(status, response.StatusCode);
        Assert.Equal(stored, Directory.GetFiles(Path.Combine(server.Data, "voice")).Length);
    }

    /// <summary>
    /// A well-formed but unknown id gives 404, while upper-case hex or an escaped path gives 400 as
    /// a malformed id. The same unknown id gives 400 with an empty lang and 404 with a filled one,
    /// so the language is checked before the file is looked up.
    /// </summary>
    [Theory]
    [InlineData("/v1/files/0123456789abcdef0123456789abcdef", HttpStatusCode.NotFound)]
    [InlineData("/v1/files/0123456789ABCDEF0123456789ABCDEF", HttpStatusCode.BadRequest)]
    [InlineData("/v1/files/..%2F..%2Fapp.key", HttpStatusCode.BadRequest)]
    [InlineData("/v1/files/0123456789abcdef0123456789abcdef/text?lang=", HttpStatusCode.BadRequest)]
    [InlineData("/v1/files/0123456789abcdef0123456789abcdef/text?lang=cmn-Hans-CN", HttpStatusCode.NotFound)]
    [InlineData("/v1/other", HttpStatusCode.NotFound)]
    public async Task Requests_for_what_is_not_a_stored_file_are_refused(string path, HttpStatusCode status)
    {
        using var response = await SendAsync(HttpMethod.Get, path, Token());
        Assert.Equal(status, response.StatusCode);
    }

    /// <summary>A raw request, for what HttpClient would not send: dot segments kept, a body announced but not sent.</summary>
    private async Task<string> RawAsync(string head)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, server.Port);
        var stream = client.GetStream();
        // The blank line ends the head, and nothing follows it. A server that waited for the
        // announced body would leave the read below hanging.
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head + "\r\n\r\n"));
        using var reader = new StreamReader(stream);
        return (await reader.ReadLineAsync())!;
    }

    [Fact]
    public async Task A_path_leaving_the_store_and_an_oversized_upload_are_refused_without_reading_on()
    {
        var auth = "Authorization: " + VoiceProtocol.AuthScheme + " " + Token();

        Assert.Equal("HTTP/1.1 400 Error", await RawAsync("GET /v1/files/../app.key HTTP/1.1\r\nHost: x\r\n" + auth));
        // The announced length is one byte over the cap, so the refusal can rest on the header
        // alone.
        Assert.Equal("HTTP/1.1 413 Error", await RawAsync($"POST /v1/files HTTP/1.1\r\nHost: x\r\n{auth}\r\nContent-Length: {VoiceProtocol.MaxUploadBytes + 1}"));
        // A chunked upload states no length that could be held against the cap, so it is refused
        // with 411.
        Assert.Equal("HTTP/1.1 411 Error", await RawAsync($"POST /v1/files HTTP/1.1\r\nHost: x\r\n{auth}\r\nTransfer-Encoding: chunked"));
    }

    [Fact]
    public async Task The_longest_recording_the_sdk_makes_fits_the_upload_cap()
    {
        // This ties two constants together: raising the SDK's maximum length, given here in
        // milliseconds, or lowering the upload cap must not make the longest message impossible to
        // send.
        var wav = Wave(DesktopVoiceSdk.MaxMessageLengthLimit);
        Assert.InRange(wav.Length, 1, VoiceProtocol.MaxUploadBytes);
        Assert.Matches("^[0-9a-f]{32}$", await UploadAsync(wav));
    }
}
