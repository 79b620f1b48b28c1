/*
 * Answers the stage list and fight requests of one session, reading and changing the character
 * through the shared account store. Handle picks the action; Stages only reads, while Fight
 * checks, simulates and rewards inside one store.Update callback and sends to the network after it
 * returns. Both share Ordered and IsOpen, so the list and the fight apply the same unlocking rule.
 * An unknown action is logged and gets no reply.
 */
using System.Security.Cryptography;
using Shell.Account;
using StandIns.Accounts;
using StandIns.Game.Battle;

namespace StandIns.Game;

/// <summary>
/// Module 31, the story stages: stages (1) lists them in table order with whether each is cleared and open (the
/// first, and every one after a cleared one); fight (2) fights "stage" with the saved formation from a fresh seed,
/// replies with the seed, the fighters, the frames (BattleActionVO) and, on a victory, the rewards (CommRewardVO),
/// then pushes the changed player fields as 100-101 and the heroes as 30-3. Cleared stages are kept in fubenid.
/// </summary>
public sealed class BattleModule(AccountStore store, GameRules rules, Func<int>? seeds = null)
{
    public const int Dest = 31;
    public const int StagesCmd = 1;
    public const int FightCmd = 2;

    /// <summary>
    /// Draws from 0 to int.MaxValue - 1 unless the caller passes its own source, which makes fights
    /// repeatable.
    /// </summary>
    private readonly Func<int> mSeeds = seeds ?? (() => RandomNumberGenerator.GetInt32(int.MaxValue));

    public Task Handle(GameSession session, ClientFrame request) => request.Cmd switch
    {
        StagesCmd => Stages(session, request),
        FightCmd => Fight(session, request),
        _ => Unknown(request),
    };

    private static Task Unknown(ClientFrame request)
    {
        Console.Error.WriteLine($"game: module {Dest} has no action {request.Cmd}");
        return Task.CompletedTask;
    }

    /// <summary>
    /// Sorting by id matters: this order is the chain in which stages unlock, and a dictionary
    /// promises none.
    /// </summary>
    private List<Shell.Resources.Level> Ordered => rules.Tables.Stages.Values.OrderBy(s => s.id).ToList();

    /// <summary>
    /// Null cleared counts as nothing cleared. With ids 101, 102 and 103 and cleared [101], 101 and
    /// 102 are open and 103 is not. The stage must come from the tables, because an index of -1
    /// would make the lookup of the previous stage throw.
    /// </summary>
    private bool IsOpen(Shell.Resources.Level stage, int[]? cleared)
    {
        var ordered = Ordered;
        var index = ordered.FindIndex(s => s.id == stage.id);
        return index == 0 || (cleared ?? []).Contains(ordered[index - 1].id);
    }

    private async Task Stages(GameSession session, ClientFrame request)
    {
        var player = PlayerSessions.Of(session);
        var cleared = player.Entered && player.UserId is { } userId
            ? store.Read(data => data.Characters[LoginModule.Key(userId)].fubenid)
            : null;
        // A player who has not entered still gets a reply, holding only the refusal and no
        // "stages".
        var reply = new ASObject { ["actionResult"] = Replies.Result(player.Entered, player.Entered ? "" : "请先进入游戏") };
        if (player.Entered)
        {
            reply["stages"] = Ordered.Select(s => (object)new ASObject
            {
                ["id"] = s.id,
                ["name"] = s.name,
                ["chapter"] = s.chapter,
                ["power"] = s.power,
                ["cleared"] = (cleared ?? []).Contains(s.id),
                ["open"] = IsOpen(s, cleared),
            }).ToArray();
        }
        await Replies.SendAsync(session, request.Sn, Dest, request.Cmd, reply);
    }

    /// <summary>
    /// Carries the callback's result out to the sending code. Character and Heroes are both set on
    /// a victory and both null on a refusal or defeat.
    /// </summary>
    private sealed record Fought(ASObject Reply, UserValue? Character, ASObject? Heroes);

    private async Task Fight(GameSession session, ClientFrame request)
    {
        var player = PlayerSessions.Of(session);
        // A double is cut to its whole part, so 2.9 asks for stage 2; a missing or other value
        // becomes 0 and goes through the same table lookup.
        var stageId = request.Args?.GetValueOrDefault("stage") switch { int n => n, double d => (int)d, _ => 0 };
        var seed = mSeeds();
        var fought = store.Update(data =>
        {
            // Roster may store the starting heroes and formation here, so later refusals return
            // roster.Given to report that change even though no fight took place.
            if (HeroModule.Roster(data, player, rules) is not { } roster) return (Refused("请先进入游戏"), false);
            var character = data.Characters[LoginModule.Key(player.UserId!.Value)];
            if (!rules.Tables.Stages.TryGetValue(stageId, out var stage)) return (Refused("没有这个关卡"), roster.Given);
            if (!IsOpen(stage, character.fubenid)) return (Refused("关卡尚未开启"), roster.Given);
            var form = character.form_data ?? [];
            if (GameRules.CheckFormation(form, roster.Heroes) is { } refusal) return (Refused(refusal), roster.Given);

            var outcome = BattleSimulation.Run(rules.Fighters(form, roster.Heroes, stage), seed);
            var reply = new ASObject
            {
                ["actionResult"] = Replies.Result(true),
                ["stage"] = stage.id,
                ["seed"] = seed,
                ["win"] = outcome.Won,
                ["units"] = outcome.Units.Select(u => (object)Describe(u)).ToArray(),
                ["actions"] = (object[])Replies.ToObject(outcome.Actions)!,
            };
            // A defeat still returns the units and actions to show, but changes nothing on the
            // character.
            if (!outcome.Won) return (new Fought(reply, null, null), roster.Given);

            var cleared = character.fubenid ?? [];
            // The first-clear flag must be computed before the stage is added to fubenid below.
            // The rewards use a new generator started from the seed, so they do not depend on how
            // many draws the battle made.
            var rewards = rules.Rewards(stage, !cleared.Contains(stage.id), roster.Heroes, new BattleRandom(seed));
            // Empty slots are dropped: a form of [5, 0, 7, 0, 0, 0] passes heroes 5 and 7.
            GameRules.Apply(rewards, character, roster.Heroes, form.Where(t => t != 0).ToList());
            if (!cleared.Contains(stage.id)) character.fubenid = [.. cleared, stage.id];
            reply["rewards"] = (object[])Replies.ToObject(rewards)!;
            // Built after Apply so the pushed list shows the heroes with their rewards.
            var heroes = HeroModule.Listing(data, player, roster.Heroes, rules, Replies.Result(true));
            return (new Fought(reply, character, heroes), true);
        });
        await Replies.SendAsync(session, request.Sn, Dest, request.Cmd, fought.Reply);
        // The fight reply goes out first; only a victory continues to the two pushes, which carry
        // 0 instead of the request's sn.
        if (fought.Character is not { } changed) return;
        await Replies.SendAsync(session, 0, GlobalModel.UserDest, GlobalModel.UpdateUserCmd, new ASObject
        {
            ["list"] = new object[]
            {
                Replies.Change("level", changed.level), Replies.Change("max_exp", changed.max_exp), Replies.Change("exp", changed.exp),
                Replies.Change("gold", (int)changed.gold), Replies.Change("silver", (int)changed.silver),
            },
        });
        await Replies.SendAsync(session, 0, HeroModule.Dest, HeroModule.PushCmd, fought.Heroes!);
    }

    private static Fought Refused(string msg) => new(new ASObject { ["actionResult"] = Replies.Result(false, msg) }, null, null);

    private static ASObject Describe(BattleUnit u) => new()
    {
        ["uid"] = u.Uid,
        ["side"] = u.Side,
        ["slot"] = u.Slot,
        ["heroId"] = u.HeroId,
        ["name"] = u.Name,
        ["quality"] = u.Quality,
        ["level"] = u.Level,
        ["hp"] = u.Hp,
        ["atk"] = u.Atk,
        ["speed"] = u.Speed,
    };
}
