using Shell.Account;

namespace StandIns.Game.Battle;

/// <summary>The record of one fight: its fighters, its frames and whether the player's side won.</summary>
public sealed record BattleOutcome(IReadOnlyList<BattleUnit> Units, IReadOnlyList<BattleActionVO> Actions, bool Won, int Rounds);

/// <summary>
/// The stand-in's fighting rules. Every round the living units act once, fastest first (ties: the player's side, then
/// the lower slot). A unit's third, sixth, ... action is its skill, striking every living enemy for 60% of an attack;
/// otherwise it attacks the living enemy in the lowest slot. Damage is the attack times 90-110% less half the
/// defence (at least 1), and one blow in seven is a critical one for half as much again. A side with nobody left
/// loses; after <see cref="MaxRounds"/> rounds the player's side has failed. One action is one frame.
/// </summary>
public static class BattleSimulation
{
    public const int MaxRounds = 30;
    public const int SkillEvery = 3;
    public const int SkillPercent = 60;
    public const int CritChance = 14;

    public static BattleOutcome Run(IReadOnlyList<BattleUnit> units, int seed)
    {
        var random = new BattleRandom(seed);
        var hp = units.ToDictionary(u => u.Uid, u => u.Hp);
        var acted = units.ToDictionary(u => u.Uid, _ => 0);
        var actions = new List<BattleActionVO>();
        var order = units.OrderByDescending(u => u.Speed).ThenBy(u => u.Side).ThenBy(u => u.Slot).ToList();
        var round = 0;
        while (round < MaxRounds && Alive(units, hp, BattleUnit.Player) && Alive(units, hp, BattleUnit.Enemy))
        {
            round++;
            foreach (var unit in order)
            {
                if (hp[unit.Uid] <= 0) continue;
                var foes = units.Where(u => u.Side != unit.Side && hp[u.Uid] > 0).OrderBy(u => u.Slot).ToList();
                if (foes.Count == 0) break;
                var skill = ++acted[unit.Uid] % SkillEvery == 0;
                var targets = skill ? foes : foes.Take(1).ToList();
                var frame = new List<BattleFrameVO>
                {
                    new() { heroTid = unit.Uid, atype = skill ? BattleAction.Skill : BattleAction.Attack, dir = Facing(unit), value1 = targets[0].Uid, value2 = targets.Count },
                };
                foreach (var target in targets)
                {
                    var crit = random.Chance(CritChance);
                    var damage = Damage(unit, target, random.Range(90, 110), skill, crit);
                    hp[target.Uid] = Math.Max(0, hp[target.Uid] - damage);
                    frame.Add(new BattleFrameVO { heroTid = target.Uid, atype = crit ? BattleAction.CritHit : BattleAction.Hit, dir = Facing(target), value1 = damage, value2 = hp[target.Uid] });
                    if (hp[target.Uid] == 0) frame.Add(new BattleFrameVO { heroTid = target.Uid, atype = BattleAction.Die, dir = Facing(target) });
                }
                actions.Add(new BattleActionVO { frame = actions.Count + 1, frameAction = frame.ToArray() });
            }
        }
        return new BattleOutcome(units, actions, !Alive(units, hp, BattleUnit.Enemy), round);
    }

    public static int Damage(BattleUnit attacker, BattleUnit target, int rollPercent, bool skill, bool crit)
    {
        var blow = attacker.Atk * rollPercent / 100;
        if (skill) blow = blow * SkillPercent / 100;
        if (crit) blow = blow * 3 / 2;
        return Math.Max(1, blow - target.Def / 2);
    }

    private static int Facing(BattleUnit unit) => unit.Side == BattleUnit.Player ? 1 : -1;

    private static bool Alive(IReadOnlyList<BattleUnit> units, Dictionary<int, int> hp, int side) =>
        units.Any(u => u.Side == side && hp[u.Uid] > 0);
}
