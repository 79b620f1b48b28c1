namespace StandIns.Game.Battle;

/// <summary>
/// One fighter: its unit id in the frames (side * 10 + slot), the hero whose figure it wears, and its values as fought.
/// </summary>
public sealed record BattleUnit(int Uid, int Side, int Slot, int HeroId, string Name, int Quality, int Level, int Hp, int Atk, int Def, int Speed)
{
    public const int Player = 0;
    public const int Enemy = 1;

    public static int UnitId(int side, int slot) => side * 10 + slot;
}
