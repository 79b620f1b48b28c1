namespace StandIns.Game.Battle;

/// <summary>
/// What a <c>BattleFrameVO</c> says happened (its atype). Attack and Skill carry the target (value1; a skill's is
/// its first target) and the number of targets (value2); Hit and CritHit carry the damage (value1) and the hp left
/// (value2); Die has no values. dir is 1 when the unit faces right (the player's side), -1 when it faces left.
/// </summary>
public static class BattleAction
{
    public const int Attack = 1;
    public const int Skill = 2;
    public const int Hit = 3;
    public const int CritHit = 4;
    public const int Die = 5;
}
