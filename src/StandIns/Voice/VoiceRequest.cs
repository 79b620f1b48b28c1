namespace StandIns.Voice;

/// <summary>One request to the voice stand-in: method, path without query, query fields, headers (names lowercase) and body.</summary>
internal sealed record VoiceRequest(string Method, string Path, IReadOnlyDictionary<string, string> Query, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string Header(string name) => Headers.TryGetValue(name.ToLowerInvariant(), out var value) ? value : "";
}

/// <summary>The answer: status, content type and body.</summary>
internal sealed record VoiceResponse(int Status, string ContentType, byte[] Body)
{
    public static VoiceResponse Text(int status, string text) => new(status, "text/plain; charset=utf-8", System.Text.Encoding.UTF8.GetBytes(text));
}
