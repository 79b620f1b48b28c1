/*
 * Pairs text kinds with integers: a string constant and, for some kinds, an int with the same name
 * plus Bid, as in Equip "item" and EquipBid 1. Only the naming links the two, with no lookup
 * between them, so both lines of a pair have to be kept in step by hand.
 */
namespace Shell.Core;

/// <summary>Item and resource kinds as the server names them, with the numeric kind where one exists.</summary>
public sealed class ResourceType
{
    public const string Equip = "item";
    public const int EquipBid = 1;
    /// <summary>
    /// The exact letters matter when comparing: this and TreasureFragment end in "freagment" but
    /// HeroDebris in "fragment", so one suffix test does not match all three.
    /// </summary>
    public const string EquipFragment = "item_freagment";
    public const int EquipFragmentBid = 2;
    public const string Treasure = "treasure";
    public const int TreasureBid = 3;
    public const string TreasureFragment = "treasure_freagment";
    public const int TreasureFragmentBid = 4;
    public const string Dress = "dress";
    public const int DressBid = 5;
    public const string Direct = "item_consume";
    public const int DirectBid = 6;
    public const string Hero = "hero";
    public const int HeroBid = 7;
    public const string HeroDebris = "hero_fragment";
    public const int HeroDebrisBid = 8;
    public const string Resource = "resource";
    public const int ResourceBid = 9;
    public const string Gift = "star_gift";
    public const int GiftBid = 10;
    public const string Box = "box";
    public const int BoxBid = 11;
    public const string GenuineEnergy = "genuine_energy";
    public const int GenuineEnergyBid = 12;
    public const string Tactics = "form_method";
    public const int TacticsBid = 13;
    public const string Stone = "fushi";
    public const int StoneBid = 14;
    /// <summary>
    /// Numbers 15 and 16 have no counterpart in MajorType, whose item classes stop at 14.
    /// </summary>
    public const string AwakenEquip = "awaken_equip";
    public const int AwakenEquipBid = 15;
    public const string TreasureStone = "gem";
    public const int TreasureStoneBid = 16;
    public const string AwakenSkill = "awaken_skill";
    public const string Chenghao = "Chenghao";
    public const string Silver = "silver";
    public const string Gold = "gold";
    public const string Order = "order";
    public const string Endurace = "endurace";
    public const string Soul = "hero_soul";
    public const string Prestige = "prestige";
    public const string Contribution = "contribution";
    public const string Star = "star";
    public const string Exp = "exp";
    /// <summary>
    /// Holds the same text as Tactics, so the two compare equal and a switch with a case for each
    /// does not compile.
    /// </summary>
    public const string FormMethod = "form_method";
    public const string Feats = "feats";
}
