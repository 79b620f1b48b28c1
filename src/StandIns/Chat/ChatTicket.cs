using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace StandIns.Chat;

/// <summary>
/// The game server's word that a player has entered: "c1", the user id, the character's name and the expiry (Unix
/// seconds) on separate lines, signed with HMAC-SHA256 under the deployment's "ChatSecret", sent as
/// base64url(lines) "." base64url(signature). The chat room takes the sender's id and name from it, never from the
/// client's own words.
/// </summary>
public sealed record ChatTicket(string UserId, string Name, long ExpiresUnix)
{
    public const string SecretSetting = "ChatSecret";
    private const string Version = "c1";
    private const int MaxLength = 2048;

    /// <summary>How long a ticket admits its holder; a client asks for a new one at every connect.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(1);

    public static string Sign(string userId, string name, string secret, DateTimeOffset now)
    {
        if (secret.Length == 0) throw new ArgumentException("the chat secret is empty", nameof(secret));
        var payload = Encoding.UTF8.GetBytes(string.Join('\n', Version, OneLine(userId), OneLine(name),
            (now + Lifetime).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture)));
        return Base64Url.EncodeToString(payload) + "." + Base64Url.EncodeToString(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), payload));
    }

    /// <summary>The ticket's claims when it is signed with <paramref name="secret"/> and not expired at <paramref name="now"/>.</summary>
    public static ChatTicket? Verify(string ticket, string secret, DateTimeOffset now)
    {
        var dot = ticket.IndexOf('.');
        if (secret.Length == 0 || dot <= 0 || ticket.Length > MaxLength) return null;
        byte[] payload, signature;
        try
        {
            payload = Base64Url.DecodeFromChars(ticket.AsSpan(0, dot));
            signature = Base64Url.DecodeFromChars(ticket.AsSpan(dot + 1));
        }
        catch (FormatException)
        {
            return null;
        }
        if (!CryptographicOperations.FixedTimeEquals(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), payload), signature)) return null;
        var lines = Encoding.UTF8.GetString(payload).Split('\n');
        if (lines.Length != 4 || lines[0] != Version || lines[1].Length == 0 ||
            !long.TryParse(lines[3], NumberStyles.None, CultureInfo.InvariantCulture, out var expires) || expires < now.ToUnixTimeSeconds()) return null;
        return new ChatTicket(lines[1], lines[2], expires);
    }

    private static string OneLine(string text) => text.Replace('\n', ' ').Replace('\r', ' ');
}
