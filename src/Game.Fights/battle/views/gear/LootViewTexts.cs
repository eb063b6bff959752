/*
 * Names the text ids that the loot, gear and hammer views look up, kept as strings of digits
 * because Caption and TextButton take them in that form. The template builders pass many of them
 * together with an English fallback.
 */
namespace IdleGarrow.Battle;

/// <summary>The text ids of the gear, hammer and auto-loot views.</summary>
public static class LootViewTexts
{
    /// <summary>
    /// The ids of this first group are scattered numbers below 1000 and are not used by the
    /// template builders. Their order carries no meaning, so read the value and not the position.
    /// </summary>
    public const string ConfirmTitle = "362";
    public const string BreakDownBetter = "361";
    public const string EquipWeaker = "389";
    public const string DontAskAgain = "587";
    public const string HammerName = "89";
    public const string ReadyToUpgrade = "94";
    public const string CurrentCharLevel = "218";
    public const string NotEnoughDiamonds = "227";
    public const string CountLocked = "240";
    public const string NextCharLevel = "325";
    public const string AutoLootSpeed = "559";
    public const string VipTip = "560";
    public const string NeedsShopLevel = "566";

    // the views' own captions
    public const string SupplyTextMoved = "42000";
    /// <summary>
    /// From 42000 to 42029 the values run without a gap or repeat; a new caption can continue after
    /// the last.
    /// </summary>
    public const string Compare = "42001";
    public const string Recommended = "42002";
    public const string BreakDown = "42003";
    public const string Equip = "42004";
    public const string New = "42005";
    public const string PowerChange = "42006";
    public const string Close = "42007";
    public const string GearFrom = "42008";
    public const string GearFromText = "42009";
    public const string ToBattle = "42010";
    public const string ToBoxShop = "42011";
    public const string SuppliesGot = "42012";
    public const string Get = "42013";
    public const string HammerUpgrade = "42014";
    public const string Upgrade = "42015";
    public const string CurrentOdds = "42016";
    public const string NextOdds = "42017";
    public const string FinishNow = "42018";
    public const string WatchVideo = "42019";
    public const string AutoLoot = "42020";
    public const string LootCount = "42021";
    public const string LootQuality = "42022";
    /// <summary>
    /// Counterpart of AnyMatches: the two wordings for combining the wanted properties.
    /// </summary>
    public const string AllMustMatch = "42023";
    public const string StopAtBetter = "42024";
    public const string WantedProperties = "42025";
    public const string Start = "42026";
    public const string AnyMatches = "42027";
    public const string GearDetail = "42028";
    public const string FightLevel = "42029";
}
