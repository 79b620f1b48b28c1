using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Shell.Device.Voice;

/// <summary>
/// The authentication buffer of the voice service: "v1", the application id, room id, player id and expiry
/// (Unix seconds) on separate lines, signed with HMAC-SHA256 under the application's key, sent as
/// base64url(lines) "." base64url(signature). The key itself never leaves the device.
/// </summary>
public sealed record VoiceAuthToken(int AppId, string RoomId, string OpenId, long ExpiresUnix)
{
    private const string Version = "v1";

    /// <summary>How long a buffer stays valid.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(24);

    /// <summary>The signed token text; none when an id holds a line break or the key is empty.</summary>
    public static string? Sign(int appId, string roomId, string openId, string authKey, DateTimeOffset now)
    {
        if (authKey.Length == 0 || HasLineBreak(roomId) || HasLineBreak(openId) || openId.Length == 0) return null;
        var payload = Encoding.UTF8.GetBytes(string.Join('\n', Version, appId.ToString(CultureInfo.InvariantCulture), roomId, openId,
            (now + Lifetime).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture)));
        var signature = HMACSHA256.HashData(Encoding.UTF8.GetBytes(authKey), payload);
        return Base64Url.EncodeToString(payload) + "." + Base64Url.EncodeToString(signature);
    }

    /// <summary>Reads a token's claims without checking its signature; none when it is not a token.</summary>
    public static VoiceAuthToken? Read(string token) => Split(token, out _, out _);

    /// <summary>The token's claims when it is signed with <paramref name="authKey"/> and not expired at <paramref name="now"/>.</summary>
    public static VoiceAuthToken? Verify(string token, string authKey, DateTimeOffset now)
    {
        if (Split(token, out var payload, out var signature) is not { } claims || claims.ExpiresUnix < now.ToUnixTimeSeconds()) return null;
        var expected = HMACSHA256.HashData(Encoding.UTF8.GetBytes(authKey), payload);
        return CryptographicOperations.FixedTimeEquals(expected, signature) ? claims : null;
    }

    private static VoiceAuthToken? Split(string token, out byte[] payload, out byte[] signature)
    {
        payload = signature = [];
        var dot = token.IndexOf('.');
        if (dot <= 0 || token.Length > 4096) return null;
        try
        {
            payload = Base64Url.DecodeFromChars(token.AsSpan(0, dot));
            signature = Base64Url.DecodeFromChars(token.AsSpan(dot + 1));
        }
        catch (FormatException)
        {
            return null;
        }
        string[] lines;
        try
        {
            lines = new UTF8Encoding(false, true).GetString(payload).Split('\n');
        }
        catch (ArgumentException)
        {
            return null;
        }
        if (lines.Length != 5 || lines[0] != Version || lines[3].Length == 0
            || !int.TryParse(lines[1], NumberStyles.None, CultureInfo.InvariantCulture, out var appId)
            || !long.TryParse(lines[4], NumberStyles.None, CultureInfo.InvariantCulture, out var expires)) return null;
        return new VoiceAuthToken(appId, lines[2], lines[3], expires);
    }

    private static bool HasLineBreak(string text) => text.Contains('\n') || text.Contains('\r');
}
