/*
 * Gives item kinds compile-time integers; 1 to 14 equal the Bid constants of the same names in
 * ResourceType, so a number changed here must change there too.
 */
namespace Shell.Core;

/// <summary>Numeric item classes; the currencies sit above 99900.</summary>
public static class MajorType
{
    public const int Equip = 1;
    public const int EquipFragment = 2;
    public const int Treasure = 3;
    public const int TreasureFragment = 4;
    public const int Dress = 5;
    public const int Direct = 6;
    public const int Hero = 7;
    public const int HeroDebris = 8;
    public const int Resource = 9;
    public const int Gift = 10;
    public const int Box = 11;
    public const int GenuineEnergy = 12;
    public const int Tactics = 13;
    public const int Stone = 14;
    public const int Silver = 99901;
    public const int Gold = 99902;
    /// <summary>
    /// Its text counterpart in ResourceType is named Soul ("hero_soul") and has no Bid number
    /// beside it.
    /// </summary>
    public const int HeroSoul = 99903;
    public const int Order = 99904;
    public const int Endurace = 99905;
    public const int SoulJade = 99906;
    public const int Prestige = 99907;
    public const int Contribution = 99908;
    public const int Star = 99909;
    public const int Ticket = 99910;
}
