using StandIns.Accounts;
using StandIns.Game.Battle;

namespace StandIns.Game;

/// <summary>
/// Module 30, the entered character's heroes: list (1) gives the owned heroes with their table values at their
/// levels and the formation (given the starting roster and formation on first use); form (2) saves "form" (six
/// slots of hero tids, 0 for empty) as the character's form_data. After a fight the list is pushed as 30-3.
/// </summary>
public sealed class HeroModule(AccountStore store, GameRules rules)
{
    public const int Dest = 30;
    public const int ListCmd = 1;
    public const int FormCmd = 2;
    public const int PushCmd = 3;

    public Task Handle(GameSession session, ClientFrame request) => request.Cmd switch
    {
        ListCmd => List(session, request),
        FormCmd => Form(session, request),
        _ => Unknown(request),
    };

    private static Task Unknown(ClientFrame request)
    {
        Console.Error.WriteLine($"game: module {Dest} has no action {request.Cmd}");
        return Task.CompletedTask;
    }

    /// <summary>The character's heroes, given the starting roster and formation when it has none yet; null when not entered.</summary>
    public static (List<StoredHero> Heroes, bool Given)? Roster(StoreData data, PlayerSession player, GameRules rules)
    {
        if (!player.Entered || player.UserId is not { } userId) return null;
        var key = LoginModule.Key(userId);
        if (data.Heroes.TryGetValue(key, out var heroes)) return (heroes, false);
        heroes = rules.StartingRoster();
        data.Heroes[key] = heroes;
        data.Characters[key].form_data = GameRules.StartingFormation(heroes);
        return (heroes, true);
    }

    private async Task List(GameSession session, ClientFrame request)
    {
        var player = PlayerSessions.Of(session);
        var reply = store.Update(data =>
        {
            var roster = Roster(data, player, rules);
            if (roster is not { } r) return (Refused("请先进入游戏"), false);
            return (Listing(data, player, r.Heroes, rules, Replies.Result(true)), r.Given);
        });
        await Replies.SendAsync(session, request.Sn, Dest, request.Cmd, reply);
    }

    private async Task Form(GameSession session, ClientFrame request)
    {
        var player = PlayerSessions.Of(session);
        var form = ReadForm(request.Args?.GetValueOrDefault("form"));
        var reply = store.Update(data =>
        {
            if (Roster(data, player, rules) is not { } r) return (Refused("请先进入游戏"), false);
            if (GameRules.CheckFormation(form, r.Heroes) is { } refusal) return (Refused(refusal), r.Given);
            data.Characters[LoginModule.Key(player.UserId!.Value)].form_data = form;
            return (Listing(data, player, r.Heroes, rules, Replies.Result(true)), true);
        });
        await Replies.SendAsync(session, request.Sn, Dest, request.Cmd, reply);
    }

    private static ASObject Refused(string msg) => new() { ["actionResult"] = Replies.Result(false, msg) };

    /// <summary>The heroes and formation as the list reply and the push carry them.</summary>
    public static ASObject Listing(StoreData data, PlayerSession player, List<StoredHero> heroes, GameRules rules, ASObject result)
    {
        var character = data.Characters[LoginModule.Key(player.UserId!.Value)];
        return new ASObject
        {
            ["actionResult"] = result,
            ["heroes"] = heroes.Select(h => (object)Describe(h, rules)).ToArray(),
            ["form_data"] = (character.form_data ?? new int[GameRules.Slots]).Select(t => (object)t).ToArray(),
        };
    }

    private static ASObject Describe(StoredHero owned, GameRules rules)
    {
        var hero = rules.Tables.Heroes[owned.HeroId];
        return new ASObject
        {
            ["tid"] = owned.Tid,
            ["heroId"] = owned.HeroId,
            ["name"] = hero.name,
            ["quality"] = hero.quality,
            ["star"] = hero.star,
            ["desc"] = hero.desc,
            ["level"] = owned.Level,
            ["exp"] = owned.Exp,
            ["maxExp"] = GameRules.HeroMaxExp(owned.Level),
            ["hp"] = GameRules.AtLevel(hero.hp, owned.Level),
            ["atk"] = GameRules.AtLevel(hero.atk, owned.Level),
            ["def"] = GameRules.AtLevel(hero.def, owned.Level),
            ["speed"] = GameRules.AtLevel(hero.speed, owned.Level),
        };
    }

    /// <summary>The request's slots as numbers; none when it is not a list of whole numbers.</summary>
    private static int[]? ReadForm(object? value)
    {
        if (value is not object[] items) return null;
        var form = new int[items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            switch (items[i])
            {
                case int n: form[i] = n; break;
                case double d when d == Math.Floor(d) && d is >= 0 and <= int.MaxValue: form[i] = (int)d; break;
                default: return null;
            }
        }
        return form;
    }
}
