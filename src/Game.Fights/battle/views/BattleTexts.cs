using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>The text ids of the street fight's views.</summary>
public static class BattleTexts
{
    public const string NoHammers = "230";
    public const string AutoLootLocked = "489";
    public const string EnemyStronger = "384";
    public const string HeroStronger = "222";
    public const string LevelFormat = "42";
    public const string HammerLevelUp = "395";
    public const string FightLevelUp = "396";
    public const string BoxSaved = "41000";
    public const string Fight = "41001";
    public const string Loot = "41002";
    public const string Auto = "41003";
    public const string Stop = "41004";
    public const string Details = "41005";
    public const string Hammer = "41006";
    public const string Power = "41007";
    public const string Open = "41008";
    public const string WatchVideo = "41009";
    public const string Enemy = "41010";
    public const string Ok = "41011";
    public const string FreeBox = "41012";
    public const string BonusBox = "41013";
    public const string Victory = "41014";
    public const string MaxFightLevel = "41015";

    // the HUD's slot names, in the slots' order: six gear kinds, then pet, vehicle and supply
    public const string Clothes = "41900", Gloves = "41901", Hat = "41902", Knife = "41903", Gun = "41904", Shoes = "41905";
    public const string Pet = "41906", Vehicle = "41907", Supply = "41908";

    // the hero's name over its HP bar in the street fight
    public const string You = "41909";

    // the answer of a tap on the dimmed Fight or Loot while the last fight is ending
    public const string StillEnding = "41910";

    // the same answer while a loot (one hammer's or the automatic run) is still running
    public const string LootStillRunning = "41912";

    // the enemy panel's power line
    public const string PowerFormat = "41911";
}
