using Shell.Account;
using Shell.Resources;
using StandIns.Accounts;

namespace StandIns.Game.Battle;

/// <summary>
/// The stand-in's game rules over the tables: the starting roster, hero growth, the enemy line of a stage, the
/// formation check and a victory's rewards (applied to the stored character and heroes). A roster size above the
/// table's starting heroes (the game stand-in's "--roster N", for trying screens on a roster longer than a screen)
/// fills a new roster with further copies of them.
/// </summary>
public sealed class GameRules(GameTables tables, int rosterSize = 0)
{
    public const int Slots = 6;
    public const int SilverItem = 1;
    public const int GoldItem = 2;

    public GameTables Tables => tables;

    /// <summary>
    /// Every hero of quality 4 or less that is neither limited nor won in a stage, at level 1; repeated in the same
    /// order up to the roster size when that is larger.
    /// </summary>
    public List<StoredHero> StartingRoster()
    {
        var won = tables.Stages.Values.Select(s => s.hero).ToHashSet();
        var starters = tables.Heroes.Values.Where(h => h.quality <= 4 && !h.isLimit && !won.Contains(h.id)).OrderBy(h => h.id).ToList();
        var count = starters.Count == 0 ? 0 : Math.Max(starters.Count, rosterSize);
        return Enumerable.Range(0, count).Select(i => new StoredHero { Tid = i + 1, HeroId = starters[i % starters.Count].id, Level = 1 }).ToList();
    }

    /// <summary>The first three heroes of a new roster stand in the front slots.</summary>
    public static int[] StartingFormation(List<StoredHero> roster) =>
        Enumerable.Range(0, Slots).Select(i => i < Math.Min(3, roster.Count) ? roster[i].Tid : 0).ToArray();

    /// <summary>A value at a level: each level above the first adds a tenth of the level-1 value.</summary>
    public static int AtLevel(int value, int level) => value * (9 + level) / 10;

    public static int HeroMaxExp(int level) => 100 * level;

    /// <summary>Why <paramref name="form"/> cannot be the formation, or none: six slots of owned heroes, each once, one at least.</summary>
    public static string? CheckFormation(int[]? form, IReadOnlyCollection<StoredHero> heroes)
    {
        if (form is null || form.Length != Slots) return "阵容须有六个位置";
        var placed = form.Where(t => t != 0).ToList();
        if (placed.Count == 0) return "阵容至少需要一名武将";
        if (placed.Distinct().Count() != placed.Count) return "同一武将不能重复上阵";
        return placed.All(t => heroes.Any(h => h.Tid == t)) ? null : "阵容中有未拥有的武将";
    }

    /// <summary>The player's units from the formation, then the stage's enemy line in slots 1 to 3.</summary>
    public List<BattleUnit> Fighters(int[] form, IReadOnlyCollection<StoredHero> heroes, Level stage)
    {
        var units = new List<BattleUnit>();
        for (var slot = 1; slot <= Slots; slot++)
        {
            if (heroes.FirstOrDefault(h => h.Tid == form[slot - 1]) is not { } owned) continue;
            units.Add(HeroUnit(BattleUnit.Player, slot, tables.Heroes[owned.HeroId], owned.Level));
        }
        for (var i = 0; i < stage.monster.Length; i++)
        {
            var id = stage.monster[i];
            if (tables.Monsters.TryGetValue(id, out var m))
            {
                var look = tables.Heroes.TryGetValue(m.look, out var worn) ? worn.id : 0;
                units.Add(new BattleUnit(BattleUnit.UnitId(BattleUnit.Enemy, i + 1), BattleUnit.Enemy, i + 1, look, m.name, m.quality, m.level, m.hp, m.atk, m.def, m.speed));
            }
            else if (tables.Heroes.TryGetValue(id, out var hero))
            {
                // a named hero leads the line at five levels a chapter
                units.Add(HeroUnit(BattleUnit.Enemy, i + 1, hero, 5 * stage.chapter));
            }
        }
        return units;
    }

    private static BattleUnit HeroUnit(int side, int slot, Hero h, int level) =>
        new(BattleUnit.UnitId(side, slot), side, slot, h.id, h.name, h.quality, level,
            AtLevel(h.hp, level), AtLevel(h.atk, level), AtLevel(h.def, level), AtLevel(h.speed, level));

    /// <summary>
    /// A victory's rewards: the stage's silver and gold; its equipment when the seeded roll falls within its drop
    /// rate; experience for the player (ten per energy) and each hero who fought (twenty per energy); on the first
    /// clear, the stage's hero when the player does not own it yet.
    /// </summary>
    public List<CommRewardVO> Rewards(Level stage, bool firstClear, IReadOnlyCollection<StoredHero> owned, BattleRandom random)
    {
        var rewards = new List<CommRewardVO>();
        for (var i = 0; i < stage.reward.Length; i++)
        {
            var item = stage.reward[i];
            var num = stage.rewardNum[i];
            if (item == 0 || num <= 0) continue;
            if (item == SilverItem) rewards.Add(Currency("silver", UserValue.SilverBid, item, num));
            else if (item == GoldItem) rewards.Add(Currency("gold", UserValue.GoldBid, item, num));
            else if (random.Range(1, 100) <= (int)Math.Round(stage.dropRate * 100)) rewards.Add(new CommRewardVO { ctype = "equip", bid = item, id = item, num = num });
        }
        rewards.Add(new CommRewardVO { ctype = "exp", id = 0, num = 10L * stage.energy });
        rewards.Add(new CommRewardVO { ctype = "heroExp", id = 0, num = 20L * stage.energy });
        if (firstClear && stage.hero != 0 && tables.Heroes.ContainsKey(stage.hero) && owned.All(h => h.HeroId != stage.hero))
            rewards.Add(new CommRewardVO { ctype = "hero", bid = stage.hero, id = stage.hero, num = 1 });
        return rewards;
    }

    private static CommRewardVO Currency(string type, int bid, int item, long num) => new() { ctype = type, bid = bid, id = item, num = num };

    /// <summary>Applies <paramref name="rewards"/> to the character and the heroes; <paramref name="fought"/> are the tids who fought.</summary>
    public static void Apply(IEnumerable<CommRewardVO> rewards, UserValue character, List<StoredHero> heroes, IReadOnlyCollection<int> fought)
    {
        foreach (var reward in rewards)
        {
            switch (reward.ctype)
            {
                case "silver" or "gold" or "equip":
                    AddResource(character, reward);
                    break;
                case "exp":
                    SignModule.Grant(character, (int)reward.num);
                    break;
                case "heroExp":
                    foreach (var hero in heroes.Where(h => fought.Contains(h.Tid))) GrantHero(hero, (int)reward.num);
                    break;
                case "hero":
                    heroes.Add(new StoredHero { Tid = heroes.Count == 0 ? 1 : heroes.Max(h => h.Tid) + 1, HeroId = reward.id, Level = 1 });
                    break;
            }
        }
    }

    private static void AddResource(UserValue character, CommRewardVO reward)
    {
        var list = (character.resource ?? []).ToList();
        var entry = list.FirstOrDefault(r => r.bid == reward.bid);
        if (entry is null) list.Add(entry = new CommRewardVO { bid = reward.bid, ctype = reward.ctype, id = reward.id });
        entry.num += reward.num;
        character.resource = list.ToArray();
    }

    private static void GrantHero(StoredHero hero, int exp)
    {
        hero.Exp += exp;
        while (hero.Exp >= HeroMaxExp(hero.Level))
        {
            hero.Exp -= HeroMaxExp(hero.Level);
            hero.Level++;
        }
    }
}
