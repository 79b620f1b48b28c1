/*
 * Routes each voice request by path and method after checking its token. A POST to the files path
 * goes to Upload, which validates the transcript and audio before the store gives them an id. A
 * GET below that path goes to Download or, with the text suffix, to Text. Failed checks come back
 * as status responses, while exceptions from the store are left to the caller of Handle.
 */
using System.Text;
using Shell.Device.Voice;

namespace StandIns.Voice;

/// <summary>
/// The voice service's answers (<see cref="VoiceProtocol"/>): stores uploaded WAV files under new ids, serves them
/// by id, and answers a file's text. There is no recogniser: the text is the transcript the uploader attached, or
/// empty. Every request must carry an unexpired token; with a key, its signature is checked too.
/// </summary>
internal sealed class VoiceService(VoiceStore store, string? authKey)
{
    private const int MaxLanguageLength = 35;

    public VoiceResponse Handle(VoiceRequest request)
    {
        // Comes before routing, so a caller without a valid token gets 401 whatever the path or
        // method.
        if (Authenticate(request.Header("Authorization")) is not { } caller) return VoiceResponse.Text(401, "bad or missing token");
        var path = request.Path;
        if (path == VoiceProtocol.FilesPath)
            return request.Method == "POST" ? Upload(request, caller) : VoiceResponse.Text(405, "POST only");
        if (!path.StartsWith(VoiceProtocol.FilesPath + "/", StringComparison.Ordinal)) return VoiceResponse.Text(404, "not found");
        if (request.Method != "GET") return VoiceResponse.Text(405, "GET only");
        var rest = path[(VoiceProtocol.FilesPath.Length + 1)..];
        var wantsText = rest.EndsWith(VoiceProtocol.TextSuffix, StringComparison.Ordinal);
        // The suffix is cut off before the id check, which accepts exactly 32 lowercase hex digits
        // and would refuse the id with its suffix.
        var id = wantsText ? rest[..^VoiceProtocol.TextSuffix.Length] : rest;
        if (!VoiceStore.IsFileId(id)) return VoiceResponse.Text(400, "malformed file id");
        return wantsText ? Text(id, request.Query.GetValueOrDefault("lang", "")) : Download(id);
    }

    /// <summary>
    /// Null means refused. A missing header arrives as an empty string and fails the prefix test,
    /// which is case-sensitive. Without a key the token is only read and its expiry compared: one
    /// expiring at second 1000 still passes at 1000 and fails at 1001.
    /// </summary>
    private VoiceAuthToken? Authenticate(string header)
    {
        var prefix = VoiceProtocol.AuthScheme + " ";
        if (!header.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var token = header[prefix.Length..].Trim();
        if (authKey is not null) return VoiceAuthToken.Verify(token, authKey, DateTimeOffset.UtcNow);
        return VoiceAuthToken.Read(token) is { } claims && claims.ExpiresUnix >= DateTimeOffset.UtcNow.ToUnixTimeSeconds() ? claims : null;
    }

    private VoiceResponse Upload(VoiceRequest request, VoiceAuthToken caller)
    {
        var transcript = "";
        var attached = request.Header(VoiceProtocol.TranscriptHeader);
        if (attached.Length > 0)
        {
            byte[] bytes;
            try
            {
                bytes = Convert.FromBase64String(attached);
                // The strict decoder throws on invalid UTF-8 instead of substituting characters;
                // that exception is an ArgumentException, while bad base64 gives a
                // FormatException.
                transcript = new UTF8Encoding(false, true).GetString(bytes);
            }
            catch (Exception e) when (e is FormatException or ArgumentException)
            {
                return VoiceResponse.Text(400, "the transcript is not base64 of UTF-8");
            }
            // The limit counts decoded bytes, not the longer base64 text in the header.
            if (bytes.Length > VoiceProtocol.MaxTranscriptBytes) return VoiceResponse.Text(413, "transcript too long");
        }
        using (var check = new MemoryStream(request.Body, writable: false))
        {
            if (WaveFile.ReadFormat(check) is null) return VoiceResponse.Text(415, "not a PCM WAV file");
        }
        // Reached only when every check has passed, so a refused upload leaves nothing in the
        // store. The owner comes from the token, not from the request's other fields.
        var id = store.Add(request.Body, new VoiceMeta(caller.OpenId, transcript, DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
        return VoiceResponse.Text(200, id);
    }

    private VoiceResponse Download(string id) =>
        store.Audio(id) is { } audio ? new VoiceResponse(200, "audio/wav", audio) : VoiceResponse.Text(404, "no such file");

    private VoiceResponse Text(string id, string language)
    {
        // The language is checked but does not affect the transcript returned. "en-US" passes;
        // "en_US" and a missing "lang", which arrives as an empty string, get 400.
        if (language.Length is 0 or > MaxLanguageLength || !language.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
            return VoiceResponse.Text(400, "bad language");
        return store.Meta(id) is { } meta ? VoiceResponse.Text(200, meta.Transcript) : VoiceResponse.Text(404, "no such file");
    }
}
