/*
 * Checks the battle rules against the real game tables: how a formation and a stage become
 * fighters, how a seeded fight runs, and what a win pays. Fight chains the main path, from roster
 * to formation to fighters to BattleSimulation.Run, whose outcome lists frames of actions. Tests
 * compare these frames as text through Trace or replay them against their own hit point count. The
 * rules object is shared by all tests, while each test asks for its own roster because some change
 * its heroes.
 */
using Shell.Account;
using StandIns.Accounts;
using StandIns.Game.Battle;

namespace Shell.Tests.Game;

/// <summary>The game stand-in's fighting and reward rules over the shipped tables.</summary>
public sealed class BattleRulesTests
{
    private static readonly GameRules mRules = new(GameTables.Load(GameTables.DefaultFolder));

    private static List<StoredHero> Roster() => mRules.StartingRoster();

    /// <summary>
    /// A null form means the starting formation built from the roster; the stage supplies the enemy
    /// side.
    /// </summary>
    private static BattleOutcome Fight(int stageId, int seed, int[]? form = null)
    {
        var heroes = Roster();
        return BattleSimulation.Run(mRules.Fighters(form ?? GameRules.StartingFormation(heroes), heroes, mRules.Tables.Stages[stageId]), seed);
    }

    /// <summary>
    /// Flattens frame numbers and the fields of every action into one string, so two fights are
    /// equal only if they agree step by step, not just in their result.
    /// </summary>
    private static string Trace(BattleOutcome outcome) => string.Join(";", outcome.Actions.Select(a =>
        a.frame + ":" + string.Join(",", a.frameAction!.Select(f => $"{f.heroTid}/{f.atype}/{f.dir}/{f.value1}/{f.value2}"))));

    [Fact]
    public void The_same_seed_and_formations_replay_the_same_fight_and_another_seed_changes_it()
    {
        var first = Fight(101, 12345);
        Assert.True(first.Won, "the starting line should win the first stage");
        Assert.InRange(first.Actions.Count, 6, 200);
        Assert.Equal(Trace(first), Trace(Fight(101, 12345)));
        Assert.Equal(first.Won, Fight(101, 12345).Won);
        Assert.NotEqual(Trace(first), Trace(Fight(101, 54321)));
        // The same seed with two other heroes, in slots 3 and 4 counted from zero, must give a
        // different fight.
        Assert.NotEqual(Trace(first), Trace(Fight(101, 12345, [0, 0, 0, Roster()[3].Tid, Roster()[4].Tid, 0])));
    }

    [Theory]
    [InlineData(101, 1)]
    [InlineData(101, 77)]
    [InlineData(203, 9)]
    [InlineData(304, 4242)]
    public void Every_frame_follows_the_rules_speed_order_skills_damage_and_death(int stageId, int seed)
    {
        // Replays the outcome from the units' starting hit points and recomputes what each frame
        // should hold, so the simulation's own numbers are checked against an independent count.
        var outcome = Fight(stageId, seed);
        Assert.NotEmpty(outcome.Actions);
        var units = outcome.Units.ToDictionary(u => u.Uid);
        var hp = units.ToDictionary(p => p.Key, p => p.Value.Hp);
        var acted = units.ToDictionary(p => p.Key, _ => 0);
        // Fastest first; equal speeds go by side and then by slot, which leaves no tie open and
        // keeps the order repeatable.
        var speedOrder = outcome.Units.OrderByDescending(u => u.Speed).ThenBy(u => u.Side).ThenBy(u => u.Slot).Select(u => u.Uid).ToList();
        Assert.Equal(speedOrder[0], outcome.Actions[0].frameAction![0].heroTid);

        foreach (var action in outcome.Actions)
        {
            // The first entry of a frame is the act itself; the hits and deaths it causes follow
            // in the same frame.
            var act = action.frameAction![0];
            var actor = units[act.heroTid];
            Assert.True(hp[actor.Uid] > 0, $"frame {action.frame}: a fallen unit acts");
            // Taken before the frame's hits are applied, so enemies that fall in this frame still
            // count as targets. Slot order puts the front target first.
            var living = outcome.Units.Where(u => u.Side != actor.Side && hp[u.Uid] > 0).OrderBy(u => u.Slot).ToList();
            // Counts the actor's own turns, raised before the test, so the skill comes on turn
            // SkillEvery, then on twice that, and so on.
            var skill = ++acted[actor.Uid] % BattleSimulation.SkillEvery == 0;
            Assert.Equal(skill ? BattleAction.Skill : BattleAction.Attack, act.atype);
            // An act names its first target in value1 and its number of targets in value2: all
            // living enemies for a skill, one for an attack.
            Assert.Equal((living[0].Uid, skill ? living.Count : 1), ((int)act.value1, (int)act.value2));
            Assert.Equal(actor.Side == BattleUnit.Player ? 1 : -1, act.dir);

            var hits = action.frameAction.Skip(1).Where(f => f.atype is BattleAction.Hit or BattleAction.CritHit).ToList();
            Assert.Equal(skill ? living.Select(u => u.Uid) : [living[0].Uid], hits.Select(h => h.heroTid));
            foreach (var hit in hits)
            {
                var target = units[hit.heroTid];
                var crit = hit.atype == BattleAction.CritHit;
                // The roll lies between 90 and 110 percent, so damage computed at both ends bounds
                // the hit, with the same skill and critical flags.
                var low = BattleSimulation.Damage(actor, target, 90, skill, crit);
                var high = BattleSimulation.Damage(actor, target, 110, skill, crit);
                Assert.InRange(hit.value1, low, high);
                // Hit points stop at zero; value2 of the hit must report what is left after it.
                hp[target.Uid] = Math.Max(0, hp[target.Uid] - (int)hit.value1);
                Assert.Equal(hp[target.Uid], hit.value2);
            }
            var deaths = action.frameAction.Where(f => f.atype == BattleAction.Die).Select(f => f.heroTid);
            // A death entry is due for exactly the targets whose hit left zero, in the order of
            // the hits.
            Assert.Equal(hits.Where(h => h.value2 == 0).Select(h => h.heroTid), deaths);
        }

        var playerAlive = outcome.Units.Any(u => u.Side == BattleUnit.Player && hp[u.Uid] > 0);
        var enemyAlive = outcome.Units.Any(u => u.Side == BattleUnit.Enemy && hp[u.Uid] > 0);
        Assert.Equal(!enemyAlive, outcome.Won);
        // A fight may end with both sides standing only when the round limit was reached; the line
        // above makes that a loss for the player.
        Assert.True(!playerAlive || !enemyAlive || outcome.Rounds == BattleSimulation.MaxRounds);
    }

    [Theory]
    // attack, defence, roll, skill, crit -> damage
    [InlineData(100, 40, 100, false, false, 80)]
    [InlineData(100, 40, 110, false, true, 145)]
    [InlineData(100, 40, 90, true, false, 34)]
    [InlineData(10, 400, 100, false, false, 1)]
    public void Damage_is_the_rolled_attack_less_half_the_defence_and_never_below_one(int atk, int def, int roll, bool skill, bool crit, int expected)
    {
        // The attacker has no defence and the target no attack, so the two values under test alone
        // decide the result. Half the defence of 40 is 20: 100 - 20 = 80. The critical row fits
        // 110 × 1.5 = 165, less 20 = 145, and the skill row 90 × 0.6 = 54, less 20 = 34. With 10
        // against 400 the difference is negative and the floor of 1 applies.
        var attacker = new BattleUnit(1, 0, 1, 0, "a", 1, 1, 100, atk, 0, 1);
        var target = new BattleUnit(11, 1, 1, 0, "b", 1, 1, 100, 0, def, 1);
        Assert.Equal(expected, BattleSimulation.Damage(attacker, target, roll, skill, crit));
    }

    [Fact]
    public void The_fighters_come_from_the_tables_at_their_levels()
    {
        var heroes = Roster();
        heroes[0].Level = 3;
        var units = mRules.Fighters([0, heroes[0].Tid, 0, 0, 0, heroes[1].Tid], heroes, mRules.Tables.Stages[203]);
        var table = mRules.Tables.Heroes[heroes[0].HeroId];
        // A player's Uid is its slot counted from zero plus 1, so slots 1 and 5 give 2 and 6; the
        // enemies of this stage start at 11. Empty slots yield no unit.
        Assert.Equal([2, 6, 11, 12, 13], units.Select(u => u.Uid));
        // Level 3 is two levels above the first at a tenth each, hence 12/10 of the table value,
        // in whole numbers.
        Assert.Equal((table.hp * 12 / 10, table.speed * 12 / 10), (units[0].Hp, units[0].Speed));
        var monster = mRules.Tables.Monsters[9104];
        Assert.Equal((monster.name, monster.hp, monster.look), (units[2].Name, units[2].Hp, units[2].HeroId));
        var lu = mRules.Tables.Heroes[4001];
        // A stage can also field a hero from the hero table; this one stands at level 10 and is
        // scaled like a player's hero.
        Assert.Equal((lu.name, 10, GameRules.AtLevel(lu.atk, 10)), (units[4].Name, units[4].Level, units[4].Atk));
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(3, 5)]
    [InlineData(5, 5)]
    [InlineData(42, 42)]
    public void A_larger_roster_size_repeats_the_starting_heroes_under_their_own_tids(int size, int expected)
    {
        var starters = Roster();
        var roster = new GameRules(mRules.Tables, size).StartingRoster();
        Assert.Equal(Enumerable.Range(1, expected), roster.Select(h => h.Tid));
        // The size acts as a minimum above the five starters. With 42, the hero with Tid 6 has
        // index 5, and 5 % 5 = 0, so it repeats the first starter's HeroId under its own Tid.
        Assert.Equal(Enumerable.Range(0, expected).Select(i => starters[i % starters.Count].HeroId), roster.Select(h => h.HeroId));
        Assert.All(roster, h => Assert.Equal((1, 0), (h.Level, h.Exp)));
    }

    [Fact]
    public void Five_heroes_fight_a_stage_of_five_enemies()
    {
        var heroes = Roster();
        var form = heroes.Take(5).Select(h => h.Tid).Append(0).ToArray();
        // Single throws unless exactly one stage in the tables has five enemies, so adding another
        // such stage breaks this test.
        var stage = mRules.Tables.Stages.Values.Single(s => s.monster.Count(m => m != 0) == 5);
        var units = mRules.Fighters(form, heroes, stage);
        Assert.Equal([1, 2, 3, 4, 5, 11, 12, 13, 14, 15], units.Select(u => u.Uid));
        var outcome = BattleSimulation.Run(units, 7);
        // With this seed all ten units must live long enough to open at least one frame.
        Assert.All(units, u => Assert.Contains(outcome.Actions, a => a.frameAction![0].heroTid == u.Uid));
    }

    /// <summary>
    /// Zero marks an empty slot and may repeat; a hero's Tid may not. The refusal is compared word
    /// for word, so a change of its text has to be made here too.
    /// </summary>
    [Theory]
    // form, owned tids 1..5 -> refusal (none when accepted)
    [InlineData(new[] { 1, 0, 0, 0, 0, 2 }, null)]
    [InlineData(new[] { 1, 0, 0, 0, 0 }, "阵容须有六个位置")]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0 }, "阵容至少需要一名武将")]
    [InlineData(new[] { 3, 0, 3, 0, 0, 0 }, "同一武将不能重复上阵")]
    [InlineData(new[] { 1, 99, 0, 0, 0, 0 }, "阵容中有未拥有的武将")]
    public void A_formation_is_six_slots_of_owned_heroes_each_once(int[] form, string? refusal) =>
        Assert.Equal(refusal, GameRules.CheckFormation(form, Roster()));

    [Fact]
    public void A_first_clear_pays_the_stage_its_hero_and_experience_and_a_repeat_pays_no_hero()
    {
        var stage = mRules.Tables.Stages[101];
        var heroes = Roster();
        // Guards the setup: the stage's hero must be new to the roster, or the hero reward below
        // would not prove a first gain.
        Assert.DoesNotContain(heroes, h => h.HeroId == stage.hero || mRules.Tables.Heroes[h.HeroId].quality > 4);
        var first = mRules.Rewards(stage, firstClear: true, heroes, new BattleRandom(3));
        // Each call gets a fresh generator with the same seed, because rewards drawn from one
        // shared generator could differ between calls.
        Assert.Equal(mRules.Rewards(stage, true, heroes, new BattleRandom(3)).Select(r => r.ctype + r.num), first.Select(r => r.ctype + r.num));
        Assert.Contains(first, r => (r.ctype, r.bid, r.num) == ("silver", UserValue.SilverBid, 500));
        Assert.Contains(first, r => (r.ctype, r.id) == ("hero", stage.hero));
        Assert.DoesNotContain(mRules.Rewards(stage, firstClear: false, heroes, new BattleRandom(3)), r => r.ctype == "hero");

        var character = new UserValue { level = 1, max_exp = 50, exp = 0, resource = [new CommRewardVO { bid = UserValue.SilverBid, num = 100 }] };
        // Only the heroes listed here gain experience, which is why the second hero stays at level
        // 1 below.
        var fought = new[] { heroes[0].Tid };
        GameRules.Apply(first, character, heroes, fought);
        Assert.Equal((600L, 2, 10), (character.silver, character.level, character.exp)); // 60 experience over a bar of 50
        Assert.Equal((2, 20), (heroes[0].Level, heroes[0].Exp));                        // 120 over a bar of 100
        Assert.Equal((1, 0), (heroes[1].Level, heroes[1].Exp));
        Assert.Equal(stage.hero, heroes[^1].HeroId);
        // The new hero is appended to the end of the roster and must receive a Tid that no other
        // hero holds.
        Assert.Equal(heroes.Count, heroes.Select(h => h.Tid).Distinct().Count());
    }
}
