/*
 * Tests the loaded game tables against the rules the game relies on and collects one line of text
 * for each broken rule. Check makes a Checker, puts the problems of the game config into its list,
 * lets Run go through the groups of rules, and returns the list. The rule methods share that list
 * and write to it through Fail, which only records, so one run can report many problems. Generic
 * rules walk the column lists and read cells by reflection, while the special rules cast rows to
 * their template classes. The tables must be loaded before Check is called, because rows are taken
 * from TableCatalog as they stand.
 */
using System.Globalization;
using System.Reflection;
using Garrow.Engine;
using IdleGarrow.State;

namespace IdleGarrow.Tables;

public static partial class ContentChecker
{
    /// <summary>
    /// Largest distance from 1 that a sum of odds may have. Float fractions such as 0.1 are not
    /// exact, so their sum can miss 1 by a hair: 0.9995 passes, 0.998 is reported.
    /// </summary>
    private const float OddsTolerance = 0.001f;

    /// <summary>
    /// Task types that CheckProgress accepts, compared letter by letter including case. A type that
    /// comes into the Task table must be listed here too, or each row using it is reported.
    /// </summary>
    private static readonly string[] taskTypes =
        ["UnlockSlot", "UpgradeSlot", "DeliverItem", "HireSurvivor", "CompleteEvent", "CaptureArea", "MaxSlot", "CompleteFightLevel", "CollectCoin", "CompleteOrder"];

    // resource flags the views ask about: exactly one item row each
    private static readonly int[] resourceBits = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 19];

    // columns that hold a language text id
    private static readonly (string Table, string Column)[] textColumns =
    [
        ("Item", "itemName"), ("Item", "itemDesc"), ("ItemAccess", "asscessDesc"), ("Level", "levelName"), ("Level", "levelChangeTitle"),
        ("Level", "levelChangeDescribe"), ("LevelBouns", "bounsTitle"), ("LevelBouns", "describe"), ("LevelChangeUnlock", "unlockDescription"),
        ("Actor", "actorName"), ("Actor", "describe"), ("Actor", "unlockDialog"), ("BattleLevel", "enemyName"), ("BattleEquipment", "name"),
        ("BattleSupplyEquipment", "name"), ("IdleEquipment", "equipmentName"), ("IdleEquipmentAttr", "attrName"), ("IdleEquipentChestSkin", "chestName"),
        ("CraftLevel", "name"), ("CraftTask", "describe"), ("Task", "describe"), ("ShopIapBundle", "bundleTag"), ("ShopIapBundle", "bundleTitle"),
        ("ShopIapBundle", "bundleDesc"), ("ShopIapBundle", "bundleLabel"), ("ShopProps", "propTitle"), ("BattlePassDailyTask", "describe"),
        ("ArenaDailyTask", "describe"), ("ArenaHonorReward", "describe"), ("ArenaScene", "name"), ("Event", "title"), ("Event", "description"),
        ("IdleAbility", "abilityName"), ("IdleAbility", "abilityDesc"), ("IdleAbility", "smallAbilityDesc"), ("IdleAbility", "valueAbilityDesc"),
        ("NpcSystemDialog", "contentId"), ("NpcSystemDialog", "nameId"), ("Pet", "name"), ("PetChest", "chestName"), ("Vehicle", "vehicleName"),
        ("Vehicle", "vehicleDesc"), ("Level", "levelDescribe"), ("BattleSupplyEquipment", "desc"), ("Furniture", "furnitureName"),
        ("Furniture", "furnitureDescribe"), ("BigMap", "mapName"), ("BigMap", "mapDescribe"), ("Plant", "plantName"), ("Plant", "plantDescribe"),
    ];

    // columns that hold a sprite name of the image atlas
    private static readonly (string Table, string Column)[] spriteColumns =
    [
        ("Item", "icon"), ("Item", "bgImg"), ("Level", "levelPic"), ("Level", "levelAreaIcon"), ("LevelBouns", "icon"), ("LevelChangeUnlock", "unlockIcon"),
        ("Actor", "actorIcon"), ("BattleEquipment", "icon"), ("BattleSupplyEquipment", "icon"), ("IdleEquipment", "equipmentIcon"),
        ("IdleEquipentChestSkin", "icon"), ("Roller", "itemIcon"), ("ShopIapBundle", "bundleBg"), ("ShopIapBundle", "bundleImg"), ("ShopProps", "propIcon"),
        ("RewardVideoShowInfo", "buttonIcon"), ("ArenaScene", "icon"), ("IdleAbility", "abilityIcon"), ("NpcSystemDialog", "iconName"), ("Pet", "petIcon"),
        ("PetChest", "chestIcon"), ("Vehicle", "vehicleIcon"),
    ];

    // columns that name a row of another table (empty means none)
    private static readonly (string Table, string Column, string Target)[] referenceColumns =
    [
        ("Furniture", "weaponID", "IdleEquipment"), ("Customer", "weapon", "IdleEquipment"), ("ActorSelect", "key", "Actor"), ("ActorSelect", "actorId", "Actor"),
        ("BattleLevel", "weaponRange", "BattleEquipment"), ("BattleLevel", "weaponMelee", "BattleEquipment"), ("BattleEnemy", "weaponID", "BattleEquipment"),
        ("Enemy", "defaultWeaponId", "WeaponShowInfo"), ("BattleWeaponShowInfo", "bulletId", "Bullet"), ("WeaponShowInfo", "bulletId", "Bullet"),
        ("PetWeaponShowInfo", "bulletId", "Bullet"), ("BattleEquipment", "battleWeaponShowInfoId", "BattleWeaponShowInfo"),
        ("BattleEquipment", "setLevel", "ShopGiveEquipment"), ("IdleEquipment", "weaponShowInfo", "WeaponShowInfo"), ("CraftLevel", "craftRank", null!),
        ("Item", "iapId", "Store"), ("Item", "param1", "PetChest"), ("PigBank", "iapId", "Store"), ("NpcSystemDialog", "haveNextDialog", "NpcSystemDialog"),
        ("Talent", "leftAbilityId", "IdleAbility"), ("TalentMain", "rightAbilityId", "IdleAbility"), ("Pet", "petWeaponShowInfoId", "PetWeaponShowInfo"),
        ("PetPool", "petId", "Pet"), ("LevelBouns", "level", "Level"), ("Task", "param2", "Event"), ("CraftTask", "craftRank", null!),
    ];

    // columns that hold reward entries, with their separator ('\0': one entry; 'a': a string array of entries)
    private static readonly (string Table, string Column, char Separator)[] rewardColumns =
    [
        ("Level", "toNextLevelReward", ','), ("Level", "starReward", '\0'), ("CraftTask", "rewardType", '\0'), ("IdleEquipmentOpenChest", "itemNum", ';'),
        ("Task", "rewardType", '\0'), ("DailySignIn", "rewardString", 'a'), ("DurationReward", "rewardString", '\0'), ("Roller", "rewardString", '\0'),
        ("Store", "propId", ';'), ("ShopIapBundle", "propId", ';'), ("ShopProps", "propId", '\0'), ("BattlePassReward", "rewardFree", '\0'),
        ("BattlePassReward", "rewardPro", '\0'), ("BattlePassReward", "rewardElite", '\0'), ("ArenaHonorReward", "reward", '\0'), ("PVPReward", "reward", ','),
        ("Event", "rewardStr", '\0'),
    ];

    /// <summary>
    /// Reflection lookups already made, by row class and column name. A null is stored as well, so
    /// a column the class does not have is searched for once and not again for each row.
    /// </summary>
    private static readonly HostValue<Dictionary<(Type, string), PropertyInfo?>> propertiesValue = HostValue.Made<Dictionary<(Type, string), PropertyInfo?>>(static () => []);
    private static Dictionary<(Type, string), PropertyInfo?> properties => propertiesValue.Value;

    /// <summary>Every data rule over the loaded tables; an empty list means the content is sound.</summary>
    public static List<string> Check(GameConfig config)
    {
        var c = new Checker(config);
        // The config problems go in before Run, so they head the result. After that the messages
        // stand in the order in which the rules ran.
        c.Problems.AddRange(CheckGameConfig(config));
        c.Run();
        return c.Problems;
    }

    /// <summary>
    /// Rows in the order the table holds them, which the order rules depend on. A name the catalog
    /// does not know gives an empty list instead of an exception, so loops over it find nothing to
    /// test, while Require and Consecutive still report it.
    /// </summary>
    private static IReadOnlyList<IKey> Rows(string table) => TableCatalog.Find(table)?.Rows ?? [];

    /// <summary>
    /// Reads one cell by its column name. The result is null both when the cell holds null and when
    /// the row class has no public property spelled exactly like the column, so the names in the
    /// column lists must match the properties, odd spellings and case included.
    /// </summary>
    private static object? Value(IKey row, string column)
    {
        var type = row.GetType();
        if (!properties.TryGetValue((type, column), out var info))
            properties[(type, column)] = info = type.GetProperty(column);
        return info?.GetValue(row);
    }

    /// <summary>
    /// Turns null, an absent column and a value that is not a string into an empty text. Callers
    /// take empty as "nothing to check", so a column in the text, sprite and reference lists has to
    /// be a string property for its rule to take effect.
    /// </summary>
    private static string Text(IKey row, string column) => Value(row, column) as string ?? string.Empty;

    /// <summary>
    /// Accepts a sign and surrounding spaces, but no decimal point and nothing beyond the int
    /// range: "-5" passes, "1.0" and "3000000000" do not. The invariant culture keeps the answer
    /// the same on every machine.
    /// </summary>
    private static bool IsInt(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    /// <summary>
    /// Accepts a decimal point and an exponent but no thousands separator, so "1.5" and "2e3" pass
    /// and "5,2" does not. Reward relies on this to notice two entries run together in one cell.
    /// </summary>
    private static bool IsNumber(string text) => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

    private sealed partial class Checker(GameConfig config)
    {
        public readonly List<string> Problems = [];

        /// <summary>
        /// Records the message and returns; nothing is thrown. A rule that cannot go on after a
        /// failure must therefore leave by its own return, continue or else.
        /// </summary>
        private void Fail(string message) => Problems.Add(message);

        /// <summary>
        /// Builds a new set on each call. Comparison is ordinal, so keys that differ in case are
        /// different keys, and a key given twice appears once, which is why Distinct walks the rows
        /// itself.
        /// </summary>
        private static HashSet<string> Keys(string table)
        {
            var set = new HashSet<string>(StringComparer.Ordinal);
            foreach (var row in Rows(table))
                set.Add(row.GetKey());
            return set;
        }

        /// <summary>
        /// Collects the keys of the whole table for a single lookup. Rules that test many rows
        /// against one table do better to call Keys once and hold on to the set, as CheckColumns
        /// does.
        /// </summary>
        private static bool Has(string table, string key) => Keys(table).Contains(key);

        /// <summary>
        /// Reports a row that must exist but does not. The last argument goes into the message to
        /// tell the reader who needs the row.
        /// </summary>
        private void Require(string table, string key, string why)
        {
            if (!Has(table, key))
                Fail(table + " has no row \"" + key + "\" (" + why + ")");
        }

        // keys "1" to N in file order, without gaps
        private void Consecutive(string table, int first = 1)
        {
            var rows = Rows(table);
            // An empty table would pass the loop below without a single comparison, so it is
            // reported here.
            if (rows.Count == 0)
                Fail(table + " has no rows");
            for (var i = 0; i < rows.Count; i++)
            {
                // The key is compared as text, so "01" does not count as 1. With first = 1 the
                // third row must be "3"; with first = 0, as for Tarot, it must be "2".
                var expected = (first + i).ToString(CultureInfo.InvariantCulture);
                if (rows[i].GetKey() != expected)
                {
                    Fail(table + " keys must run from " + first + " without gaps: row " + (i + 1) + " is \"" + rows[i].GetKey() + "\", expected \"" + expected + "\"");
                    // One gap shifts the rows behind it, so the first mismatch ends the test. Keys
                    // 1, 2, 4, 5 give a single message: row 3 is "4", expected "3".
                    return;
                }
            }
        }

        /// <summary>
        /// Adds the odds of one row and allows OddsTolerance on either side of 1. Odds of 0.5, 0.3
        /// and 0.1 sum to 0.9 and are reported with that sum, rounded to four decimals.
        /// </summary>
        private void OddsSumToOne(string table, IKey row, IEnumerable<float> odds)
        {
            var sum = odds.Sum();
            if (Math.Abs(sum - 1f) > OddsTolerance)
                Fail(table + " row " + row.GetKey() + ": odds sum to " + sum.ToString("0.####", CultureInfo.InvariantCulture) + ", not 1");
        }

        /// <summary>
        /// Tests one reward entry of the form type:id:amount, where the amount may carry a suffix
        /// after '#'. The entry "1:0:50" is looked up as Item key "1:0" with the amount 50. The
        /// caller has already cut lists into entries and dropped the empty ones.
        /// </summary>
        private void Reward(string where, string entry)
        {
            var parts = entry.Split(':');
            // The length test must come first, since the later tests read the third part. Only the
            // piece in front of '#' has to be a number; what follows it is not looked at.
            if (parts.Length < 3 || !IsInt(parts[0]) || !IsNumber(parts[2].Split('#')[0]))
            {
                Fail(where + ": bad reward entry \"" + entry + "\"");
                // The lookups below would build keys from parts that may not exist, so a malformed
                // entry gets this one message.
                return;
            }
            if (!Has("Item", parts[0] + ":" + parts[1]))
                Fail(where + ": reward item " + parts[0] + ":" + parts[1] + " has no Item row");
            // Type 3004 is gear, and its id is a BattleEquipment key. The reference rule in
            // CheckColumns lets an empty setLevel pass, but gear that a reward gives needs one
            // that is a ShopGiveEquipment key. If there is no such gear row the pattern does not
            // match and this rule stays silent.
            if (parts[0] == "3004" && Rows("BattleEquipment").FirstOrDefault(r => r.GetKey() == parts[1]) is BattleEquipmentTemplate g && !Has("ShopGiveEquipment", g.setLevel))
                Fail(where + ": gear " + parts[1] + " is given by a reward but has no valid setLevel");
        }

        public void Run()
        {
            // The load test runs first so that a table that was not loaded is named ahead of the
            // messages its absent rows cause further down. Run carries on even then.
            foreach (var table in TableCatalog.All)
            {
                // A negative count marks a table that was not loaded. Zero means loaded but empty,
                // which is left to the rules that need rows, such as Consecutive.
                if (table.LoadedRowCount < 0)
                    Fail("table " + table.Name + " is not loaded");
            }
            CheckKeys();
            CheckColumns();
            CheckShared();
            CheckShop();
            CheckEconomy();
            CheckEnemies();
            CheckBattle();
            CheckGear();
            CheckIdleEquipment();
            CheckProgress();
            CheckStore();
            CheckTimedPackReach();
            CheckArena();
            CheckAbilities();
            CheckPets();
            CheckSaveStart();
            CheckReserved();
            CheckReach();
        }

        /// <summary>
        /// Applies the four column lists to the tables, one pass for each list. The first three
        /// passes build the key set of the target table once and look each cell up in it; the
        /// fourth hands its entries to Reward. An empty cell means "none" and passes in all four.
        /// </summary>
        private void CheckColumns()
        {
            var texts = Keys("Language");
            foreach (var (table, column) in textColumns)
            {
                foreach (var row in Rows(table))
                {
                    var id = Text(row, column);
                    // The value "1" is let through in the nameId column of NpcSystemDialog
                    // although it need not be a Language key. The exception does not cover
                    // contentId, where "1" must exist like any other text id.
                    if (id.Length > 0 && !(table == "NpcSystemDialog" && column == "nameId" && id == "1") && !texts.Contains(id))
                        Fail(table + " row " + row.GetKey() + " column " + column + ": text id " + id + " has no Language row");
                }
            }
            var sprites = Keys("ImageAtlas");
            foreach (var (table, column) in spriteColumns)
            {
                foreach (var row in Rows(table))
                {
                    var name = Text(row, column);
                    // Here "1" is accepted for NpcSystemDialog whatever the column, so a further
                    // sprite column of that table added to the list would get the same exception.
                    if (name.Length > 0 && !(table == "NpcSystemDialog" && name == "1") && !sprites.Contains(name))
                        Fail(table + " row " + row.GetKey() + " column " + column + ": sprite " + name + " has no ImageAtlas row");
                }
            }
            foreach (var (table, column, target) in referenceColumns)
            {
                // The entries without a target are the craftRank columns. A rank is not the key of
                // a row, so there is no table to look it up in; CheckIdleEquipment tests the ranks
                // instead.
                if (target is null)
                    continue;
                var keys = Keys(target);
                foreach (var row in Rows(table))
                {
                    var id = Text(row, column);
                    if (id.Length > 0 && !keys.Contains(id))
                        Fail(table + " row " + row.GetKey() + " column " + column + ": \"" + id + "\" has no " + target + " row");
                }
            }
            foreach (var (table, column, separator) in rewardColumns)
            {
                foreach (var row in Rows(table))
                {
                    var where = table + " row " + row.GetKey() + " column " + column;
                    // With ',' the cell "1:0:5,2:0:3" becomes two entries. With '\0' the cell is
                    // passed on whole, so the same text reaches Reward as one entry whose third
                    // part is "5,2", which is no number, and it is reported. With 'a' the cell is
                    // already an array, and null counts as no entries.
                    IEnumerable<string> entries = separator switch
                    {
                        'a' => Value(row, column) as string[] ?? [],
                        '\0' => [Text(row, column)],
                        _ => Text(row, column).Split(separator),
                    };
                    foreach (var entry in entries)
                    {
                        // Empty entries come from an empty cell or from a separator at the end of
                        // a list; both mean no reward and are not errors.
                        if (entry.Length > 0)
                            Reward(where, entry);
                    }
                }
            }
        }

        private void CheckShared()
        {
            foreach (ItemTemplate row in Rows("Item"))
            {
                foreach (var code in row.accessKeys.Split(',', StringSplitOptions.RemoveEmptyEntries))
                {
                    // The number is tested for its range but the lookup uses the text as written.
                    // A code "02" would parse to 2 and still fail unless ItemAccess has a row with
                    // exactly that key.
                    if (!int.TryParse(code, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 2 || n > 13 || !Has("ItemAccess", code))
                        Fail("Item row " + row.key + ": access code " + code + " is not one of 2 to 13 with an ItemAccess row");
                }
            }
            foreach (var bit in resourceBits)
            {
                // Each flag is counted over the whole Item table, and zero rows are as wrong as
                // two. Values of resourcesType outside the list are not tested here.
                var count = Rows("Item").Count(r => ((ItemTemplate)r).resourcesType == bit);
                if (count != 1)
                    Fail("resource flag bit " + bit + " has " + count + " Item rows, not exactly one");
            }
            // Asks for the whole range even where no item uses a code, so an ItemAccess row cannot
            // be dropped just because the Item table no longer names it.
            for (var code = 2; code <= 13; code++)
                Require("ItemAccess", code.ToString(CultureInfo.InvariantCulture), "access codes 2 to 13");
        }

        /// <summary>
        /// Tests the shop levels, the maps that list them and the level bonuses. The levels are
        /// tested one by one first; then the map loop gathers the level ids it meets, and only
        /// after it has finished can the levels that no map lists be found.
        /// </summary>
        private void CheckShop()
        {
            Consecutive("Level");
            var furniture = Keys("Furniture");
            var levels = Rows("Level").Cast<LevelTemplate>().ToList();
            foreach (var row in levels)
            {
                var where = "Level row " + row.key;
                // The level column repeats the key as text, and the two must be the same string.
                if (row.level != row.key)
                    Fail(where + ": level " + row.level + " differs from its key");
                foreach (var entry in row.furnitureId)
                {
                    var f = entry.Split(':');
                    // An entry such as "3:1.07:10:1" has four fields: the furniture id, two
                    // numbers that may have decimals, and a whole craft level. The id is looked up
                    // only when the form is right, so a bad entry gives one message and not two.
                    if (f.Length != 4 || !IsNumber(f[1]) || !IsNumber(f[2]) || !IsInt(f[3]))
                        Fail(where + ": furniture entry \"" + entry + "\" is not id:growth:base:craftLevel");
                    else if (!furniture.Contains(f[0]))
                        Fail(where + ": furniture " + f[0] + " has no Furniture row");
                }
                if (row.furnitureId.Length > 11)
                    Fail(where + ": more than 11 furniture pieces");
                if (row.autoUnlockWorkStation.Length > row.furnitureId.Length)
                    Fail(where + ": autoUnlockWorkStation is longer than furnitureId");
                var need = row.itemNeedNum.Split(',');
                // There must be at least two fields, and each field present, not only the first
                // two, must be above 10: "12,20" passes and "12,10" is reported. IsInt stands in
                // front of int.Parse, which would otherwise throw on bad text.
                if (need.Length < 2 || need.Any(n => !IsInt(n) || int.Parse(n, CultureInfo.InvariantCulture) <= 10))
                    Fail(where + ": itemNeedNum needs two whole numbers above 10");
                var steps = row.startUpgradeLevel;
                for (var i = 1; i < steps.Length; i++)
                {
                    // Steps must rise strictly, so equal neighbours fail too. Each offending pair
                    // adds its own message: 1, 10, 10, 5 gives two.
                    if (steps[i] <= steps[i - 1])
                        Fail(where + ": startUpgradeLevel does not ascend");
                }
                // The top level has to be one of the steps itself. Steps 1, 10, 25 with a
                // furnitureMaxLevel of 30 are reported even though they ascend.
                if (!steps.Contains(row.furnitureMaxLevel))
                    Fail(where + ": startUpgradeLevel does not contain furnitureMaxLevel " + row.furnitureMaxLevel);
                // Both columns hold text, so a value that does not parse can get through loading
                // and has to be caught here.
                if (!IsNumber(row.toNextLevelCost) || !IsNumber(row.currentLevelCostPercentage))
                    Fail(where + ": toNextLevelCost and currentLevelCostPercentage must be numbers");
                foreach (var slot in row.equipmentSlotUnlock.Split(',', StringSplitOptions.RemoveEmptyEntries))
                {
                    if (!furniture.Contains(slot))
                        Fail(where + ": equipment slot " + slot + " is no furniture id");
                }
                foreach (var feature in row.levelChangeUnlockId.Split(',', StringSplitOptions.RemoveEmptyEntries))
                    Require("LevelChangeUnlock", feature, where + " levelChangeUnlockId");
                // A Customer row names a single level in appearScene, and the match is exact, so
                // each level needs at least one customer row of its own.
                if (!Rows("Customer").Any(c => ((CustomerTemplate)c).appearScene == row.key))
                    Fail(where + ": no customer appears in this level");
            }

            // the next-level step walks the maps in file order: ascending ids, each listing its levels
            var previous = int.MinValue;
            var listed = new HashSet<string>(StringComparer.Ordinal);
            foreach (BigMapTemplate map in Rows("BigMap"))
            {
                // Starting from int.MinValue lets the first map pass. Equal ids fail as well as
                // falling ones. A key that does not parse leaves 0 in id, so the following map is
                // then compared with 0.
                if (!int.TryParse(map.key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) || id <= previous)
                    Fail("BigMap row " + map.key + ": map ids must be whole numbers in ascending order");
                previous = id;
                foreach (var level in map.levelId.Split(',', StringSplitOptions.RemoveEmptyEntries))
                {
                    Require("Level", level, "BigMap " + map.key + " levelId");
                    listed.Add(level);
                }
            }
            foreach (var row in levels)
            {
                if (!listed.Contains(row.key))
                    Fail("Level row " + row.key + " belongs to no BigMap row");
            }

            foreach (LevelBounsTemplate row in Rows("LevelBouns"))
            {
                var where = "LevelBouns row " + row.key;
                // The kind decides how the row's parameters are read: param0 is an Actor key for
                // the two employee kinds, a Furniture key for the two furniture kinds, which also
                // need a number in param1, and a number itself for the five kinds tested last.
                var kind = (IdleGarrow.UI.BounsUpgradeType)row.upgradeType;
                // Casting an int to an enum succeeds for any value, so undefined numbers must be
                // caught with IsDefined. None is a defined member and has to be excluded
                // separately.
                if (kind == IdleGarrow.UI.BounsUpgradeType.None || !Enum.IsDefined(kind))
                    Fail(where + ": upgradeType " + row.upgradeType + " is not 1 to 9");
                if (kind is IdleGarrow.UI.BounsUpgradeType.AddWaiter or IdleGarrow.UI.BounsUpgradeType.AddWorker)
                    Require("Actor", row.param0, where + " employee");
                if (kind is IdleGarrow.UI.BounsUpgradeType.FurnitureProduceTime or IdleGarrow.UI.BounsUpgradeType.FurnitureProfit)
                {
                    Require("Furniture", row.param0, where + " furniture");
                    if (!IsNumber(row.param1))
                        Fail(where + ": param1 must be a number");
                }
                // The whole "is ... or ..." pattern binds before &&, so the number test applies to
                // all five kinds and not just to WorkerLimit.
                if (kind is IdleGarrow.UI.BounsUpgradeType.AddCustomer or IdleGarrow.UI.BounsUpgradeType.CharacterSpeed or IdleGarrow.UI.BounsUpgradeType.GlobalProfit or IdleGarrow.UI.BounsUpgradeType.AddAmmo or IdleGarrow.UI.BounsUpgradeType.WorkerLimit && !IsNumber(row.param0))
                    Fail(where + ": param0 must be a number");
                if (!IsNumber(row.unlockPrice))
                    Fail(where + ": unlockPrice must be a number");
            }
        }

        private void CheckBattle()
        {
            Consecutive("BattleCharacterLevel");
            Consecutive("BattleOpenChest");
            Consecutive("RewardHammer");
            Consecutive("BattleLevel");
            Require("BattleWeaponShowInfo", "9999", "the bare-handed look");
            // Collects the largest charLevel over the chest rows. The loop must be complete before
            // the value is used for the row count of BattleCharacterLevel and for CheckLootCounts.
            var maxChar = 0;
            foreach (BattleOpenChestTemplate row in Rows("BattleOpenChest"))
            {
                // Ten odds, for rarities 0 to 9, must sum to 1 in each hammer level. The supply
                // chests tested in CheckGear start at rarity 1 instead.
                OddsSumToOne("BattleOpenChest", row, [row.rarityIndex_0, row.rarityIndex_1, row.rarityIndex_2, row.rarityIndex_3, row.rarityIndex_4,
                    row.rarityIndex_5, row.rarityIndex_6, row.rarityIndex_7, row.rarityIndex_8, row.rarityIndex_9]);
                maxChar = Math.Max(maxChar, row.charLevel);
                Require("Level", row.upgradeLevelRequire.ToString(CultureInfo.InvariantCulture), "BattleOpenChest " + row.key + " upgradeLevelRequire");
            }
            // every hammer level but the last is upgraded: its timed upgrade needs a time and a price (the instant finish divides by the time)
            var hammerRows = Rows("BattleOpenChest").Cast<BattleOpenChestTemplate>().ToList();
            // The condition i + 1 < Count leaves out the last row, which has no next level. With
            // four rows the rows 1 to 3 are tested; with one row, or none, nothing is.
            for (var i = 0; i + 1 < hammerRows.Count; i++)
            {
                if (hammerRows[i].upgradeTime <= 0 || hammerRows[i].upgradeCost <= 0)
                    Fail("BattleOpenChest row " + hammerRows[i].key + ": the upgrade to the next level needs upgradeTime and upgradeCost above 0");
            }
            // Consecutive has tested that the keys run from 1, so the row count equals the highest
            // level present. A largest charLevel of 40 with 38 rows is reported.
            if (Rows("BattleCharacterLevel").Count < maxChar)
                Fail("BattleCharacterLevel needs rows up to the largest charLevel " + maxChar);
            CheckLootCounts(maxChar);
            foreach (BattleLevelTemplate row in Rows("BattleLevel"))
            {
                // This column is a percentage from 0 to 100 with both ends allowed, while the
                // chances below are fractions from 0 to 1. A value moved from one form to the
                // other has to be scaled by 100.
                if (row.attackTypeMul is < 0 or > 100)
                    Fail("BattleLevel row " + row.key + ": attackTypeMul is not a percentage");
                foreach (var f in new[] { row.Stun, row.Combo, row.Steal, row.Poison, row.Block, row.Regen, row.Critical })
                {
                    if (f is < 0f or > 1f)
                        Fail("BattleLevel row " + row.key + ": a chance lies outside 0 to 1");
                }
            }
            foreach (EnemyTemplate row in Rows("Enemy"))
            {
                // An enemy with a defaultWeaponId has it tested against WeaponShowInfo by the
                // reference list in CheckColumns. One without it must name an IdleEquipment row in
                // its weapon column.
                if (row.defaultWeaponId.Length == 0)
                    Require("IdleEquipment", row.weapon, "Enemy " + row.key + " weapon");
            }
            foreach (BattleWeaponShowInfoTemplate row in Rows("BattleWeaponShowInfo"))
                Timing("BattleWeaponShowInfo", row.key, row.attackDelay, row.bulletDelay, row.hurtDelay, row.attackRepeat, row.repeatIntvl);
            foreach (WeaponShowInfoTemplate row in Rows("WeaponShowInfo"))
                Timing("WeaponShowInfo", row.key, row.attackDelay, row.bulletDelay, row.hurtDelay, row.attackRepeat, row.repeatIntvl);
        }

        /// <summary>
        /// Tests the timing of one weapon look; both show-info tables use it because they have the
        /// same delay columns.
        /// </summary>
        private void Timing(string table, string key, float attack, float bullet, float hurt, int repeat, float interval)
        {
            // Equal times are allowed: 0, 0.2, 0.2 passes and 0.3, 0.2, 0.4 is reported. Because
            // the whole condition is negated, a value that is not a number fails as well, since
            // comparisons with it are false.
            if (!(attack <= bullet && bullet <= hurt))
                Fail(table + " row " + key + ": needs attackDelay <= bulletDelay <= hurtDelay");
            // Applies only when there is more than one shot. Three shots with a bulletDelay of 0.2
            // and an interval of 0.1 are reported; the same interval with a repeat of 1 is not
            // looked at.
            if (repeat > 1 && interval < bullet)
                Fail(table + " row " + key + ": repeatIntvl must be at least bulletDelay for repeated shots");
        }

        // every table is keyed by its first column: a lookup by key reads one row (the last of a key given twice) while
        // a walk over the rows meets both, so a key given twice is refused in every table (the Language table has its
        // own rule, which counts the rows of the key)
        private void CheckKeys()
        {
            foreach (var table in TableCatalog.All)
            {
                if (table.Name != "Language")
                    Distinct(table.Name);
            }
        }

        private void Distinct(string table)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var row in Rows(table))
            {
                // Add returns false for a key already in the set, so a key given three times leads
                // to two messages.
                if (!seen.Add(row.GetKey()))
                    Fail(table + " has the key " + row.GetKey() + " twice");
            }
        }

        private void CheckGear()
        {
            foreach (var id in new[] { "1032", "1056", "1022" })
                Require("BattleEquipment", id, "the new player's first loot");
            // One drawable row is enough for this rule.
            if (!Rows("BattleEquipment").Any(r => ((BattleEquipmentTemplate)r).isDraw == 1))
                Fail("BattleEquipment has no lootable row (isDraw 1)");
            foreach (BattleEquipmentTemplate row in Rows("BattleEquipment"))
            {
                if (row.slot is < 1 or > 6)
                    Fail("BattleEquipment row " + row.key + ": slot " + row.slot + " is not 1 to 6");
                // Slots 4 and 5 are the weapon slots. The reference rule in CheckColumns takes an
                // empty look id as "none", so the empty case has to be refused here for them.
                if (row.slot is 4 or 5 && row.battleWeaponShowInfoId.Length == 0)
                    Fail("BattleEquipment row " + row.key + ": a weapon needs a battleWeaponShowInfoId");
            }
            // Rarities that have at least one supply. The loop below must fill the set completely
            // before the rules for rarity 7 and for the chest odds read it.
            var rarities = new HashSet<int>();
            foreach (BattleSupplyEquipmentTemplate row in Rows("BattleSupplyEquipment"))
            {
                if (row.rarity is < 1 or > 9)
                    Fail("BattleSupplyEquipment row " + row.key + ": rarity is not 1 to 9");
                rarities.Add(row.rarity);
                Require("BattleSupplyEquipmentBaseValue", row.rarity.ToString(CultureInfo.InvariantCulture), "supply " + row.key + " rarity");
            }
            if (!rarities.Contains(7))
                Fail("BattleSupplyEquipment has no supply of rarity 7 (the guaranteed epic)");
            Consecutive("BattleSupplyOpenChest");
            foreach (BattleSupplyOpenChestTemplate row in Rows("BattleSupplyOpenChest"))
            {
                // The array starts at rarity 1, so the index r stands for rarity r + 1. The order
                // of the elements must stay as it is, or the rule below would name the wrong
                // rarity.
                float[] odds = [row.rarityIndex_1, row.rarityIndex_2, row.rarityIndex_3, row.rarityIndex_4, row.rarityIndex_5, row.rarityIndex_6, row.rarityIndex_7, row.rarityIndex_8, row.rarityIndex_9];
                OddsSumToOne("BattleSupplyOpenChest", row, odds);
                for (var r = 0; r < odds.Length; r++)
                {
                    // A rarity without supplies is fine as long as its odds are 0. If odds[4] is
                    // 0.1 and no supply has rarity 5, the row is reported.
                    if (odds[r] > 0 && !rarities.Contains(r + 1))
                        Fail("BattleSupplyOpenChest row " + row.key + ": rarity " + (r + 1) + " can be drawn but has no supply");
                }
            }
        }

        private void CheckIdleEquipment()
        {
            Consecutive("CraftLevel");
            var craft = Rows("CraftLevel").Cast<CraftLevelTemplate>().ToList();
            // Rank of the row before. The 0 lets the first row open rank 1.
            var lastRank = 0;
            for (var i = 0; i < craft.Count; i++)
            {
                var row = craft[i];
                // From one row to the next the rank may stay or rise by one: 1, 1, 2 passes, while
                // 1, 3 and 2, 1 are reported.
                if (!int.TryParse(row.craftRank, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rank) || rank < lastRank || rank > lastRank + 1)
                {
                    Fail("CraftLevel row " + row.key + ": ranks must run 1, 2, ... in level order");
                    // Leaves the whole method, since the rules below build on the ranks being in
                    // order. The task, equipment and box rules of this method therefore report
                    // nothing until the ranks are right.
                    return;
                }
                if (rank != lastRank)
                {
                    // FindLastIndex counts from 0 and the level keys from 1, hence the + 1. If
                    // rank 2 covers levels 6 to 10, its last index is 9 and last is 10. Only the
                    // first row of a rank has its maxLevel compared.
                    var last = craft.FindLastIndex(r => r.craftRank == row.craftRank) + 1;
                    if (row.maxLevel != last)
                        Fail("CraftLevel row " + row.key + ": maxLevel " + row.maxLevel + " is not the rank's last level " + last);
                }
                else if (row.name != craft[i - 1].name)
                {
                    Fail("CraftLevel row " + row.key + ": levels of one rank carry one name");
                }
                lastRank = rank;
            }
            // Stops before the highest rank, which may go without tasks. With four ranks this loop
            // asks for tasks of ranks 1 to 3, while the loop after it tests the number of tasks
            // for all four.
            for (var rank = 1; rank < lastRank; rank++)
            {
                var text = rank.ToString(CultureInfo.InvariantCulture);
                if (!Rows("CraftTask").Any(t => ((CraftTaskTemplate)t).craftRank == text))
                    Fail("CraftTask has no task for rank " + rank);
            }
            // the craft level view has a fixed number of task cells: a rank fills all of them or has no task
            for (var rank = 1; rank <= lastRank; rank++)
            {
                var text = rank.ToString(CultureInfo.InvariantCulture);
                var count = Rows("CraftTask").Count(t => ((CraftTaskTemplate)t).craftRank == text);
                // The expected number comes from the view's own constant, so a change to the
                // number of cells there also changes what the CraftTask table must hold.
                if (count != 0 && count != Equipment.IdleEquipmentCraftLevelView.TaskCellCount)
                    Fail("CraftTask: rank " + rank + " has " + count + " tasks; the craft level view shows " + Equipment.IdleEquipmentCraftLevelView.TaskCellCount + " (or none)");
            }
            foreach (CraftTaskTemplate row in Rows("CraftTask"))
            {
                // Craft tasks have their own three types; the taskTypes list applies to the Task
                // table only.
                if (row.taskType is not ("RankLevel" or "CompleteFightLevel" or "ExploreTime"))
                    Fail("CraftTask row " + row.key + ": unknown task type " + row.taskType);
                if (!IsInt(row.param1))
                    Fail("CraftTask row " + row.key + ": param1 must be a whole number");
            }
            Consecutive("ScienceLevel");
            foreach (ScienceLevelTemplate row in Rows("ScienceLevel"))
                OddsSumToOne("ScienceLevel", row, [row.rarityIndex_1, row.rarityIndex_2, row.rarityIndex_3, row.rarityIndex_4, row.rarityIndex_5]);
            Consecutive("IdleEquipmentLevel");
            // Both tables have keys running from 1, so comparing the counts is enough to know that
            // each craft level finds its row. More rows than craft levels are allowed.
            if (Rows("IdleEquipmentLevel").Count < craft.Count)
                Fail("IdleEquipmentLevel needs a row for every craft level");

            var furniture = Keys("Furniture");
            var attrs = Keys("IdleEquipmentAttr");
            var equipment = Rows("IdleEquipment").Cast<IdleEquipmentTemplate>().ToList();
            foreach (var row in equipment)
            {
                if (!furniture.Contains(row.slot.ToString(CultureInfo.InvariantCulture)))
                    Fail("IdleEquipment row " + row.key + ": slot " + row.slot + " is no furniture id");
                if (row.rarity is < 0 or > 4)
                    Fail("IdleEquipment row " + row.key + ": rarity is not 0 to 4");
                // The attribute text is read by the helper in GameUtils, and only the id of each
                // attribute is tested here, as the key of an IdleEquipmentAttr row.
                foreach (var (_, (id, _)) in GameUtils.GetIdleEquipmentAttributeId(row.attrString))
                {
                    if (!attrs.Contains(id.ToString(CultureInfo.InvariantCulture)))
                        Fail("IdleEquipment row " + row.key + ": attribute " + id + " has no IdleEquipmentAttr row");
                }
            }

            // boxes open from the first level on, so each rarity they list needs equipment of a slot open there
            var firstSlots = Rows("Level").Cast<LevelTemplate>().FirstOrDefault()?.equipmentSlotUnlock.Split(',').ToHashSet(StringComparer.Ordinal) ?? [];
            foreach (IdleEquipmentOpenChestTemplate row in Rows("IdleEquipmentOpenChest"))
            {
                Require("IdleEquipentChestSkin", row.key, "box " + row.key + " look");
                foreach (var entry in row.chestWeight.Split(';'))
                {
                    // An empty entry ends the list, so a ';' at the end is allowed and nothing
                    // behind an empty entry is read.
                    if (entry.Length == 0)
                        break;
                    var f = entry.Split(',');
                    // An entry is rarity,whole number,number, for example "2,1,0.3". The length
                    // test comes first because the others index into the fields, and rarity is
                    // usable below only when it was parsed.
                    if (f.Length < 3 || !int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var rarity) || rarity is < 0 or > 4 || !IsInt(f[1]) || !IsNumber(f[2]))
                    {
                        Fail("IdleEquipmentOpenChest row " + row.key + ": bad draw entry \"" + entry + "\"");
                        continue;
                    }
                    // Rarity 0 needs no equipment. For "2,1,0.3" at least one IdleEquipment row of
                    // rarity 2 must have a slot that the first Level row unlocks.
                    if (rarity >= 1 && !equipment.Any(e => e.rarity == rarity && firstSlots.Contains(e.slot.ToString(CultureInfo.InvariantCulture))))
                        Fail("IdleEquipmentOpenChest row " + row.key + ": no equipment of rarity " + rarity + " has a slot open on the first level");
                }
            }
            // The loop above asks for a look for each box, and this one asks for a box for each
            // look, so the two tables must hold the same keys.
            foreach (var row in Rows("IdleEquipentChestSkin"))
                Require("IdleEquipmentOpenChest", row.GetKey(), "box look " + row.GetKey());
            Require("IdleEquipmentOpenChest", config.victoryNormalBoxId, "the free victory box");
            Require("IdleEquipmentOpenChest", config.victoryRvBoxId, "the video victory box");
        }

        private void CheckProgress()
        {
            var levels = Keys("Level");
            var tasks = Rows("Task").Cast<TaskTemplate>().ToList();
            foreach (var row in tasks)
            {
                var where = "Task row " + row.key;
                if (Array.IndexOf(taskTypes, row.taskType) < 0)
                    Fail(where + ": unknown task type " + row.taskType);
                // The level is a number in Task and a text key in Level, so it is turned into
                // culture-free text before the lookup.
                if (!levels.Contains(row.level.ToString(CultureInfo.InvariantCulture)))
                    Fail(where + ": level " + row.level + " has no Level row");
                if (!IsInt(row.param1))
                    Fail(where + ": param1 must be a whole number");
                // Which parameter holds a key depends on the type: the slot and delivery tasks
                // name furniture in param0, hiring names an actor in param0, and the event tasks
                // name an event in param2.
                if (row.taskType is "UnlockSlot" or "UpgradeSlot" or "DeliverItem")
                    Require("Furniture", row.param0, where);
                // a customer serves itself at an auto piece: nothing is delivered there, and such a task never ends
                if (row.taskType == "DeliverItem" && Rows("Furniture").Cast<FurnitureTemplate>().Any(f => f.key == row.param0 && f.auto == 1))
                    Fail(where + ": DeliverItem names piece " + row.param0 + ", which customers serve themselves (auto 1)");
                if (row.taskType == "HireSurvivor")
                    Require("Actor", row.param0, where);
                if (row.taskType is "CompleteEvent" or "CaptureArea")
                    Require("Event", row.param2, where);
            }
            // GroupBy keeps the order of the rows, so Last is the last row of that level in the
            // table and stands for the end of its chain. A level without tasks forms no group and
            // is not reported here.
            foreach (var group in tasks.GroupBy(t => t.level))
            {
                if (group.Last().taskType is not ("CompleteEvent" or "CaptureArea"))
                    Fail("the task chain of level " + group.Key + " does not end with a CompleteEvent or CaptureArea task");
            }
            Consecutive("DailySignIn");
            var rewardKeys = new HashSet<string>(StringComparer.Ordinal);
            foreach (DurationRewardTemplate row in Rows("DurationReward"))
            {
                // The rewardKey is a column beside the row key, so the duplicate test in CheckKeys
                // does not cover it.
                if (!rewardKeys.Add(row.rewardKey))
                    Fail("DurationReward rewardKey " + row.rewardKey + " is used twice");
                // a collective claim pairs each granted item with its gift's string: one entry per gift
                if (string.IsNullOrEmpty(row.rewardString) || row.rewardString.Split(',', ';').Length != 1)
                    Fail("DurationReward row " + row.key + ": rewardString must hold exactly one entry");
            }
            Consecutive("Tarot", 0);
            // Consecutive finds gaps but not rows lacking at the end. Starting at 0, ten rows mean
            // exactly the keys 0 to 9.
            if (Rows("Tarot").Count != 10)
                Fail("Tarot needs the turns 0 to 9");
            foreach (TarotTemplate row in Rows("Tarot"))
            {
                // every one of the board's four cards draws its own key
                if (row.Awards.Length < 4)
                    Fail("Tarot row " + row.key + ": Awards needs at least 4 keys, one per card");
                // Fewer distinct keys than entries means a repeat: 3, 5, 3, 7 has three distinct
                // keys in four places.
                if (row.Awards.Distinct(StringComparer.Ordinal).Count() != row.Awards.Length)
                    Fail("Tarot row " + row.key + ": Awards repeat a key");
                foreach (var award in row.Awards)
                    Require("TarotAwardPool", award, "Tarot " + row.key);
                if (row.AppearRate is < 0 or > 100 || row.DrawRate is < 0 or > 100)
                    Fail("Tarot row " + row.key + ": rates are percentages");
            }
            foreach (TarotAwardPoolTemplate row in Rows("TarotAwardPool"))
            {
                // Item keys have the form type:id, so the two columns are joined the same way
                // before the lookup.
                if (!Has("Item", row.Type.ToString(CultureInfo.InvariantCulture) + ":" + row.Id))
                    Fail("TarotAwardPool row " + row.key + ": item " + row.Type + ":" + row.Id + " has no Item row");
            }
            Consecutive("Roller");
            var weight = 0;
            foreach (RollerTemplate row in Rows("Roller"))
            {
                // A weight of 0 is allowed for single rows. A bad weight is reported and left out
                // of the sum, so 0, 0, 5 passes and a table of zeros fails the total test below.
                if (!int.TryParse(row.weight, NumberStyles.Integer, CultureInfo.InvariantCulture, out var w) || w < 0)
                    Fail("Roller row " + row.key + ": weight must be a whole number");
                else
                    weight += w;
            }
            if (weight <= 0)
                Fail("Roller weights must sum to more than 0");
        }

        /// <summary>
        /// Tests the payment text of a shop row. GameUtils splits it into a kind and a value: kind
        /// 1 needs a Store row with the value as its key, kind 2 needs a whole number, and any
        /// other kind is reported.
        /// </summary>
        private void Payment(string where, string pay)
        {
            var (kind, value) = GameUtils.GetShopPropPay(pay);
            if (kind == 1)
                Require("Store", value, where + " payment");
            else if (kind != 2 || !IsInt(value))
                Fail(where + ": payment \"" + pay + "\" is neither 1:store row nor 2:diamonds");
        }

        /// <summary>
        /// Products the code refers to by product id. CheckStore compares Sku with the IapId column
        /// of Store, not with the row key, and puts Use into the message.
        /// </summary>
        private static readonly (string Sku, string Use)[] namedProducts =
        [
            (GameUtils.csku, "the price that gives the currency symbol"), (Store.ShopSystem.SubscribeSku, "the subscription"),
            (Store.PassSystem.ProSku, "the Pro pass"), (Store.PassSystem.EliteSku, "the Elite pass"),
            // the bank finds its products through its rows' store keys; the product ids are the platform's names
            ("st20250324piggybank1", "the bank of level 1"), ("st20250324piggybank2", "the bank of level 2"),
            ("st20250324piggybank3", "the bank of level 3"),
        ];

        private void CheckStore()
        {
            foreach (var key in new[] { "starterpack1", "starterpack2" })
                Require("Store", key, "the starter packs");
            foreach (var key in new[] { "3", "19", "20" })
                Require("ShopIapBundle", key, "the fixed packs");
            Require("ShopProps", "1", "the guide's first shop offer");
            for (var i = 1; i <= 6; i++)
                Require("RewardVideoShowInfo", i.ToString(CultureInfo.InvariantCulture), "the rewarded-video offers");
            // the offers read their param as a whole number (seconds, diamonds); anything else would silently give 0
            foreach (RewardVideoShowInfoTemplate row in Rows("RewardVideoShowInfo"))
            {
                // An empty param is allowed and means the offer has none; only a text that is
                // present must be a whole number.
                if (row.param.Length > 0 && !IsInt(row.param))
                    Fail("RewardVideoShowInfo row " + row.key + ": param \"" + row.param + "\" is not a whole number");
            }
            var iapIds = new HashSet<string>(StringComparer.Ordinal);
            foreach (StoreTemplate row in Rows("Store"))
            {
                // The set is filled only with ids that are not empty, and it must be complete
                // before the named products are looked up in it below.
                if (row.IapId.Length == 0 || !iapIds.Add(row.IapId))
                    Fail("Store row " + row.key + ": IapId \"" + row.IapId + "\" is empty or used twice");
            }
            // the products the game names: the currency symbol's, the subscription, the pass tracks, the banks
            foreach (var (sku, use) in namedProducts)
            {
                if (!iapIds.Contains(sku))
                    Fail("Store: no row sells the product \"" + sku + "\" (" + use + ")");
            }
            var timed = new HashSet<string>(StringComparer.Ordinal);
            foreach (ShopIapBundleTemplate row in Rows("ShopIapBundle"))
            {
                Payment("ShopIapBundle row " + row.key, row.iap_key);
                // Because of the &&, only packs of chestType 2 enter the set. Other packs may
                // share a store row with each other or with a timed one.
                if (row.chestType == 2 && !timed.Add(row.iap_key))
                    Fail("ShopIapBundle row " + row.key + ": two timed packs name the store row " + row.iap_key);
                // a timed pack is on offer only by its type's rule: a type no rule knows would never be offered
                var type = Store.TimedGiftPackageSystem.StoreKeyOf(row);
                if (row.chestType == 2 && !Store.TimedGiftPackageSystem.KnownType(type))
                    Fail("ShopIapBundle row " + row.key + ": timed pack type \"" + type + "\" follows no offer rule");
            }
            // the starter panel and items read the two starter packs by these ids, with a countdown each
            foreach (var (key, type) in new[] { (Store.TimedGiftPackageSystem.Starter1Pack, Store.TimedGiftPackageSystem.Starter1), (Store.TimedGiftPackageSystem.Starter2Pack, Store.TimedGiftPackageSystem.Starter2) })
            {
                // Any one of the three faults is enough: the wrong chest type, another store key
                // than the starter type, or no countdown. The message names the full requirement
                // and not which part failed.
                if (Rows("ShopIapBundle").FirstOrDefault(r => r.GetKey() == key) is ShopIapBundleTemplate starter
                    && (starter.chestType != 2 || Store.TimedGiftPackageSystem.StoreKeyOf(starter) != type || starter.packDuration <= 0))
                    Fail("ShopIapBundle row " + key + ": the starter pack must be a timed pack (chest type 2) of " + type + " with a countdown");
            }
            foreach (ShopPropsTemplate row in Rows("ShopProps"))
                Payment("ShopProps row " + row.key, row.iap_key);
            foreach (QuickShopTemplate row in Rows("QuickShop"))
            {
                // The two lines are joined with a comma and read as one list. An empty line only
                // leaves an empty piece, which is dropped: "1,2" and "" give the keys 1 and 2.
                foreach (var key in (row.firstLine + "," + row.secLine).Split(',', StringSplitOptions.RemoveEmptyEntries))
                    Require("ShopProps", key, "QuickShop " + row.key);
            }
            Consecutive("PigBank");
            var previous = float.MinValue;
            foreach (VIPTemplate row in Rows("VIP"))
            {
                // Costs must rise strictly, so two equal costs are reported. The start value lets
                // the first row through.
                if (row.cost <= previous)
                    Fail("VIP row " + row.key + ": cost must rise from row to row");
                previous = row.cost;
            }
            foreach (var row in Rows("BattlePassReward"))
            {
                if (!IsInt(row.GetKey()))
                    Fail("BattlePassReward key " + row.GetKey() + " is no whole number");
            }
            // the pass has 15 levels: one reward row each, in order
            Consecutive("BattlePassReward");
            // Together with Consecutive this pins the keys to exactly 1 to 15; Consecutive alone
            // would accept a table that stops at 12.
            if (Rows("BattlePassReward").Count != 15)
                Fail("BattlePassReward must hold one row per pass level 1 to 15, it holds " + Rows("BattlePassReward").Count);
        }

        private void CheckArena()
        {
            var previous = int.MaxValue;
            foreach (ArenaHonorRewardTemplate row in Rows("ArenaHonorReward"))
            {
                // The rows run from the highest honor down, and equal values fail too: 300, 200,
                // 100 passes and 300, 200, 200 is reported at the third row.
                if (row.needHonor >= previous)
                    Fail("ArenaHonorReward row " + row.key + ": needHonor must fall from row to row");
                previous = row.needHonor;
            }
            Consecutive("ArenaScene");
            // Rank ranges are compared only within the same arena level and type, so two groups
            // may use the same ranks.
            var groups = Rows("PVPReward").Cast<PVPRewardTemplate>().GroupBy(r => (r.arenaLevel, r.type));
            foreach (var group in groups)
            {
                Require("ArenaScene", group.Key.arenaLevel.ToString(CultureInfo.InvariantCulture), "PVPReward arena level");
                var list = group.ToList();
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i].rankMin > list[i].rankMax)
                        Fail("PVPReward row " + list[i].key + ": rankMin is above rankMax");
                    // Running j below i compares each pair once, so an overlap gives one message.
                    for (var j = 0; j < i; j++)
                    {
                        // Both ends belong to a range, and two ranges overlap when each starts no
                        // later than the other ends. Ranks 1-10 and 10-20 share rank 10 and are
                        // reported; 1-10 and 11-20 pass.
                        if (list[i].rankMin <= list[j].rankMax && list[j].rankMin <= list[i].rankMax)
                            Fail("PVPReward rows " + list[j].key + " and " + list[i].key + " overlap");
                    }
                }
            }
        }

        /// <summary>Normal talent steps per craft level: one group cell of the talent tree.</summary>
        public const int TalentGroupSize = 3;

        /// <summary>
        /// The craft level in shopLevel ties the normal steps of Talent to the special steps of
        /// TalentMain. Taken together, the rules ask for three normal steps and one special step at
        /// each craft level that either table names.
        /// </summary>
        private void CheckAbilities()
        {
            Consecutive("Talent");
            Consecutive("TalentMain");
            var normalLevels = Rows("Talent").Select(r => ((TalentTemplate)r).shopLevel).ToHashSet();
            foreach (TalentMainTemplate row in Rows("TalentMain"))
            {
                if (!normalLevels.Contains(row.shopLevel))
                    Fail("TalentMain row " + row.key + ": craft level " + row.shopLevel + " has no normal talent step");
            }
            // a group cell of the talent tree shows three normal steps and one special step, and the tree's
            // position rule counts three normal steps per group
            foreach (var group in Rows("Talent").GroupBy(r => ((TalentTemplate)r).shopLevel))
            {
                var count = group.Count();
                if (count != TalentGroupSize)
                    Fail("Talent: craft level " + group.Key + " has " + count + " normal talent steps, not " + TalentGroupSize);
            }
            foreach (var group in Rows("TalentMain").GroupBy(r => ((TalentMainTemplate)r).shopLevel))
            {
                if (group.Count() != 1)
                    Fail("TalentMain: craft level " + group.Key + " has " + group.Count() + " special talent steps, not 1");
            }
            foreach (var level in normalLevels)
            {
                // A craft level with no special step forms no group in TalentMain, so the count
                // rule above cannot see it; this test goes from the normal steps to the special
                // ones instead.
                if (!Rows("TalentMain").Any(r => ((TalentMainTemplate)r).shopLevel == level))
                    Fail("Talent: craft level " + level + " has no special talent step");
            }
            foreach (IdleAbilityTemplate row in Rows("IdleAbility"))
            {
                if (row.abilityType is < 1 or > 14)
                    Fail("IdleAbility row " + row.key + ": abilityType is not 1 to 14");
                // Abilities 8 and 9 hold one value per talent step in comma lists: baseAbility for
                // the Talent rows that name them, mainAbility for the TalentMain rows. Five normal
                // steps with "1,2,3,4" are reported. Longer lists pass, and an empty text counts
                // as one value.
                if (row.key is "8" or "9")
                {
                    var normalSteps = Rows("Talent").Count(t => ((TalentTemplate)t).leftAbilityId == row.key);
                    var specialSteps = Rows("TalentMain").Count(t => ((TalentMainTemplate)t).rightAbilityId == row.key);
                    if (row.baseAbility.Split(',').Length < normalSteps || row.mainAbility.Split(',').Length < specialSteps)
                        Fail("IdleAbility row " + row.key + ": lists fewer values than its talent steps");
                }
            }
        }

        private void CheckPets()
        {
            foreach (var key in new[] { "10001", "10002", "10003" })
                Require("PetChest", key, "the reported pet chests");
            var pools = Rows("PetPool").Select(r => ((PetPoolTemplate)r).poolId).ToHashSet(StringComparer.Ordinal);
            if (!pools.Contains("9999"))
                Fail("PetPool has no row of the guaranteed pool 9999");
            foreach (PetChestTemplate row in Rows("PetChest"))
            {
                // Chests that are not for sale are exempt from both the pool lookup and the
                // probability sum.
                if (row.type == PetPoolData.NotForSaleType)
                    continue;
                var sum = 0f;
                foreach (var entry in row.poolWeight.Split(';', StringSplitOptions.RemoveEmptyEntries))
                {
                    var f = entry.Split(',');
                    // An entry is pool,probability, so "101,0.7;102,0.3" gives two pools and a sum
                    // of 1. A bad entry is left out of the sum, so the sum test below may report
                    // the same row again.
                    if (f.Length < 2 || !float.TryParse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var w))
                    {
                        Fail("PetChest row " + row.key + ": bad pool entry \"" + entry + "\"");
                        continue;
                    }
                    sum += w;
                    if (!pools.Contains(f[0]))
                        Fail("PetChest row " + row.key + ": pool " + f[0] + " has no PetPool row");
                }
                if (Math.Abs(sum - 1f) > OddsTolerance)
                    Fail("PetChest row " + row.key + ": pool probabilities sum to " + sum.ToString("0.####", CultureInfo.InvariantCulture) + ", not 1");
            }
            var rarityRows = Rows("PetRarity").Count;
            Consecutive("PetRarity");
            foreach (PetPoolTemplate row in Rows("PetPool"))
            {
                // PetRarity keys run from 1 without gaps, as tested just above, so comparing with
                // the row count is the same as looking the rarity up.
                if (row.rarity < 1 || row.rarity > rarityRows)
                    Fail("PetPool row " + row.key + ": rarity " + row.rarity + " has no PetRarity row");
            }
            Consecutive("PetUpgrade");
            Consecutive("VehicleRarity");
            if (Rows("VehicleRarity").Count != 5)
                Fail("VehicleRarity needs the rarities 1 to 5");
            // Only the first four rarities count towards the highest level needed. DefaultIfEmpty
            // keeps Max from throwing when the table has no rows; the level needed is then 0.
            // Limits of 10, 20, 30 and 40 ask for 40 upgrade rows.
            var maxLevel = Rows("VehicleRarity").Cast<VehicleRarityTemplate>().Take(4).Select(r => r.maxLevel).DefaultIfEmpty(0).Max();
            Consecutive("VehicleUpgradeLevel");
            if (Rows("VehicleUpgradeLevel").Count < maxLevel)
                Fail("VehicleUpgradeLevel needs rows up to level " + maxLevel);
            foreach (VehicleTemplate row in Rows("Vehicle"))
            {
                // The pattern covers both bounds and applies only when the id is not 0, so 0, 11
                // and 17 pass while 5 and 18 are reported.
                if (row.attrId != 0 && row.attrId is < 11 or > 17)
                    Fail("Vehicle row " + row.key + ": attrId must be 0 or an anti-property 11 to 17");
            }
        }

        // the values a new save starts with name rows that must exist
        private void CheckSaveStart()
        {
            Require("BigMap", "1001", "a new player's map");
            Require("Level", "1", "a new player's level");
            Require("Actor", "1", "a new player's role");
            Require("CraftLevel", "1", "a new player's craft level");
            Require("ScienceLevel", "1", "a new player's science level");
            Require("BattleOpenChest", "1", "a new player's hammer level");
            Require("BattleCharacterLevel", "1", "a new player's battle level");
            Require("BattleLevel", "1", "a new player's first stage");
            Require("BattleSupplyOpenChest", "1", "a new player's supply draw level");
            Require("VehicleRarity", "1", "a new player's vehicle rarity");
            Require("VehicleUpgradeLevel", "1", "a new player's vehicle level");
            Require("PigBank", "1", "the first bank level");
            // A config without the list counts as an empty one, so nothing is asked for.
            foreach (var id in config.autoRequirementIdList ?? [])
                Require("Furniture", id, "GameConfig autoRequirementIdList");
        }
    }
}
