using Shell.Core;
using StandIns.Accounts;
using StandIns.Chat;

namespace StandIns.Game;

/// <summary>
/// Module 40, action 1: the chat ticket of an entered character: where the chat server is ("host" with the ws://
/// scheme, "port"), a ticket that names the player to it (<see cref="ChatTicket"/>, signed with the deployment's
/// "ChatSecret") and the voice service's application id and key for the voice messages of the chat. The chat
/// server's address comes from the deployment's "ChatServiceUrl".
/// </summary>
public sealed class ChatModule(AccountStore store, Func<DateTimeOffset>? clock = null)
{
    public const int Dest = 40;
    public const int TicketCmd = 1;
    public const string ServiceSetting = "ChatServiceUrl";

    private readonly Func<DateTimeOffset> mClock = clock ?? (() => DateTimeOffset.UtcNow);

    public async Task Handle(GameSession session, ClientFrame request)
    {
        if (request.Cmd != TicketCmd)
        {
            Console.Error.WriteLine($"game: module {Dest} has no action {request.Cmd}");
            return;
        }
        var player = PlayerSessions.Of(session);
        var name = player.Entered && player.UserId is { } userId
            ? store.Read(data => data.Characters.TryGetValue(LoginModule.Key(userId), out var character) ? character.nickname : null)
            : null;
        var settings = name is null ? null : Settings();
        var refusal = name is null ? "请先进入游戏" : settings is null ? "聊天服务未配置" : null;
        var reply = new ASObject { ["actionResult"] = Replies.Result(refusal is null, refusal ?? "") };
        if (settings is var (service, secret, voiceAppId, voiceKey))
        {
            reply["host"] = service.Scheme + "://" + service.Host;
            reply["port"] = service.Port;
            reply["ticket"] = ChatTicket.Sign(LoginModule.Key(player.UserId!.Value), name!, secret, mClock());
            reply["voice_app_id"] = voiceAppId;
            reply["voice_key"] = voiceKey;
        }
        await Replies.SendAsync(session, request.Sn, Dest, request.Cmd, reply);
    }

    // None when the deployment lacks a setting (or still holds a "{{…}}" template).
    private static (Uri Service, string Secret, string VoiceAppId, string VoiceKey)? Settings()
    {
        var settings = DeploymentSettings.Current;
        string Value(string key) => settings.GetOrDefault(key) is { Length: > 0 } value && !value.Contains("{{", StringComparison.Ordinal) ? value : "";
        var address = Value(ServiceSetting);
        var (secret, appId, key) = (Value(ChatTicket.SecretSetting), Value("VoiceAppId"), Value(Voice.VoiceStandIn.KeySetting));
        if (!Uri.TryCreate(address, UriKind.Absolute, out var service) || service.Scheme is not ("ws" or "wss") ||
            secret.Length == 0 || appId.Length == 0 || key.Length == 0) return null;
        return (service, secret, appId, key);
    }
}
