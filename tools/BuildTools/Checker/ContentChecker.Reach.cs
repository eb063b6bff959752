using System.Globalization;
using System.Text.RegularExpressions;

namespace IdleGarrow.Tables;

// Rules that keep the shipped content playable: fixed ids hold their own texts, every feature's unlock can be
// reached on its level, every task can finish and every level serves customers without the player.
public static partial class ContentChecker
{
    /// <summary>"CollectCoin" counts coin drops one per drop; a target above this is out of a level's reach.</summary>
    public const int MaxCoinDropTarget = 100;

    /// <summary>The task card shows from this level on; a task below it is never claimed, so it never counts as finished.</summary>
    public const int TaskCardFirstLevel = 2;

    /// <summary>What an unlock condition waits for.</summary>
    public enum UnlockKind
    {
        /// <summary>A piece of the level reaches <see cref="UnlockRule.NeedLevel"/>.</summary>
        PieceLevel,

        /// <summary>The player is on a level above <see cref="UnlockRule.Level"/>.</summary>
        AboveLevel,

        /// <summary>On the level, the levels of all its pieces add up to at least <see cref="UnlockRule.NeedLevel"/>.</summary>
        FurnitureSum,

        /// <summary>On the level, the coin reaches <see cref="UnlockRule.NeedLevel"/>.</summary>
        Coins,

        /// <summary>The main task <see cref="UnlockRule.Task"/> is finished.</summary>
        MainTask,
    }

    /// <summary>One way a feature opens; a feature with several rules opens at the first that holds.</summary>
    /// <param name="Feature">the feature, for the message</param>
    /// <param name="Level">the level id the rule looks at (for <see cref="UnlockKind.AboveLevel"/>: the level to be above)</param>
    /// <param name="Furniture">the piece's furniture id, or empty when the rule names a position</param>
    /// <param name="Index">the piece's position in the level's furniture list when <paramref name="Furniture"/> is empty</param>
    /// <param name="NeedLevel">the piece level, the sum of the pieces' levels or the coin the rule waits for</param>
    /// <param name="Kind">what the rule waits for</param>
    /// <param name="Task">the main task's id of a <see cref="UnlockKind.MainTask"/> rule</param>
    public readonly record struct UnlockRule(string Feature, string Level, string Furniture, int Index, int NeedLevel,
        UnlockKind Kind = UnlockKind.PieceLevel, string Task = "")
    {
        /// <summary>Open on every level above <paramref name="level"/>.</summary>
        public static UnlockRule Above(string feature, int level) =>
            new(feature, level.ToString(CultureInfo.InvariantCulture), "", -1, 0, UnlockKind.AboveLevel);

        /// <summary>Open on <paramref name="level"/> once its pieces' levels add up to <paramref name="atLeast"/>.</summary>
        public static UnlockRule Sum(string feature, int level, int atLeast) =>
            new(feature, level.ToString(CultureInfo.InvariantCulture), "", -1, atLeast, UnlockKind.FurnitureSum);

        /// <summary>Open on <paramref name="level"/> once the coin reaches <paramref name="atLeast"/>.</summary>
        public static UnlockRule Coin(string feature, int level, int atLeast) =>
            new(feature, level.ToString(CultureInfo.InvariantCulture), "", -1, atLeast, UnlockKind.Coins);

        /// <summary>Open once main task <paramref name="task"/> is finished.</summary>
        public static UnlockRule MainTaskDone(string feature, string task) => new(feature, "", "", -1, 0, UnlockKind.MainTask, task);
    }

    /// <summary>
    /// Every way the game's unlock checks open a feature (and the occupied-area guide the first piece starts); each
    /// rule must be reachable on the shipped maps: its level listed, its piece there and able to reach the level, the
    /// pieces able to add up to the sum, a level above it, the task a row of a listed level.
    /// </summary>
    public static readonly UnlockRule[] UnlockRules =
    [
        new("first occupied-area guide", "1", "1", -1, 10),
        UnlockRule.Coin("level bonuses", 1, 12),
        UnlockRule.Above("level bonuses", 1),
        UnlockRule.Above("level-bonus bank", 3),
        UnlockRule.Sum("video offers", 1, 20),
        UnlockRule.Above("video offers", 1),
        UnlockRule.Above("profit multipliers", 1),
        new("idle equipment bag", "3", "3", -1, 1),
        UnlockRule.Above("idle equipment bag", 3),
        new("street fights", "3", "3", -1, 1),
        UnlockRule.Above("street fights", 3),
        new("lucky wheel", "3", "", 2, 30),
        UnlockRule.Above("lucky wheel", 3),
        UnlockRule.MainTaskDone("idle abilities", "47"),
        UnlockRule.Above("idle abilities", 4),
        UnlockRule.Sum("diamond", 1, 10),
        UnlockRule.Above("diamond", 1),
        new("daily sign-in", "3", "1", -1, 10),
        UnlockRule.Above("daily sign-in", 3),
        new("tarot", "3", "2", -1, 60),
        UnlockRule.Above("tarot", 3),
        UnlockRule.Sum("online-time rewards", 4, 80),
        UnlockRule.Above("online-time rewards", 4),
        UnlockRule.Sum("battle pass", 4, 185),
        UnlockRule.Above("battle pass", 4),
        UnlockRule.Above("arena", 4),
        UnlockRule.Sum("battle supplies", 5, 10),
        UnlockRule.Above("battle supplies", 5),
    ];

    private static readonly Regex placeholder = new(@"\{(\d+)", RegexOptions.Compiled);

    /// <summary>The number of distinct format placeholders ({0}, {1:F2}, ...) of a text.</summary>
    public static int PlaceholderCount(string? text) =>
        text is null ? 0 : placeholder.Matches(text).Select(m => m.Groups[1].Value).Distinct(StringComparer.Ordinal).Count();

    private sealed partial class Checker
    {
        private void CheckReserved()
        {
            var catalogue = Rows("ReservedIds").Cast<ReservedIdsTemplate>().ToList();
            if (catalogue.Count == 0)
                Fail("ReservedIds has no rows: the fixed ids are not catalogued");
            var language = Rows("Language").Cast<LanguageTemplate>().GroupBy(r => r.key, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.ToList(), StringComparer.Ordinal);
            foreach (var (key, rows) in language)
            {
                if (rows.Count > 1)
                    Fail("Language key " + key + " appears " + rows.Count + " times");
            }
            var ranges = new List<(string Key, int First, int Last)>();
            var reservedTexts = new Dictionary<string, ReservedIdsTemplate>(StringComparer.Ordinal);
            foreach (var row in catalogue)
            {
                var where = "ReservedIds row " + row.key;
                switch (row.kind)
                {
                    case "text":
                        reservedTexts[row.id] = row;
                        if (!language.TryGetValue(row.id, out var texts))
                        {
                            Fail(where + ": language id " + row.id + " (" + row.use + ") has no Language row");
                            break;
                        }
                        var text = texts[0];
                        foreach (var (name, value) in new[] { ("current", text.current), ("English", text.English), ("ChineseSimplified", text.ChineseSimplified) })
                        {
                            if (value is null)
                                continue;
                            if (value.Length == 0)
                                Fail("Language row " + row.id + ": " + name + " text of " + row.use + " is empty");
                            else if (PlaceholderCount(value) != row.placeholders)
                                Fail("Language row " + row.id + ": " + name + " text \"" + value + "\" has " + PlaceholderCount(value) + " placeholders, " + row.use + " fills " + row.placeholders);
                        }
                        break;
                    case "range":
                        var bounds = row.id.Split('-');
                        if (bounds.Length != 2 || !int.TryParse(bounds[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var first)
                            || !int.TryParse(bounds[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var last) || first > last)
                        {
                            Fail(where + ": range \"" + row.id + "\" is not first-last");
                            break;
                        }
                        foreach (var (other, a, b) in ranges)
                        {
                            if (first <= b && a <= last)
                                Fail(where + ": range " + row.id + " overlaps " + other);
                        }
                        ranges.Add((row.key, first, last));
                        break;
                    case "furniture":
                        Require("Furniture", row.id, where + " " + row.use);
                        break;
                    case "sprite":
                        // a sprite name, or a family of names ("FType_*": the code adds a number)
                        var family = row.id.EndsWith('*');
                        var sprite = family ? row.id[..^1] : row.id;
                        if (!Rows("ImageAtlas").Any(r => family ? r.GetKey().StartsWith(sprite, StringComparison.Ordinal) : r.GetKey() == sprite))
                            Fail(where + ": sprite " + row.id + " (" + row.use + ") has no ImageAtlas row");
                        break;
                    case "pending":
                        // a fixed text id whose row another piece of work moves off and fills; it only needs a Language row
                        if (!language.ContainsKey(row.id))
                            Fail(where + ": language id " + row.id + " (" + row.use + ") has no Language row");
                        break;
                    default:
                        if (TableCatalog.Find(row.kind) is null)
                            Fail(where + ": kind " + row.kind + " is neither text, pending, sprite, furniture nor a table");
                        else
                            Require(row.kind, row.id, where + " " + row.use);
                        break;
                }
            }

            // a pending row marks a fixed id whose old text is still being moved off; once the id holds its own text the
            // move is done, and a pending row left behind would let code read the id as if its old text were still there
            foreach (var row in catalogue.Where(r => r.kind == "pending" && reservedTexts.ContainsKey(r.id)))
                Fail("ReservedIds row " + row.key + ": the move is done (text/" + row.id + " holds " + reservedTexts[row.id].use + "): drop the pending row");

            // a catalogued id belongs to its fixed use: no table row may show it as its own name or description
            foreach (var (table, column) in textColumns)
            {
                foreach (var row in Rows(table))
                {
                    var id = Text(row, column);
                    if (reservedTexts.TryGetValue(id, out var fixedUse) && !(table == "NpcSystemDialog" && column == "nameId" && id == "1"))
                        Fail(table + " row " + row.GetKey() + " column " + column + ": text id " + id + " is reserved for " + fixedUse.use + " (" + fixedUse.reader + ")");
                }
            }
        }

        private void CheckReach()
        {
            var furniture = Rows("Furniture").Cast<FurnitureTemplate>().ToDictionary(r => r.key, StringComparer.Ordinal);
            var levels = Rows("Level").Cast<LevelTemplate>().ToDictionary(r => r.key, StringComparer.Ordinal);
            List<string> Pieces(LevelTemplate level) => level.furnitureId.Select(e => e.Split(':')[0]).ToList();

            // the levels a player can play: those the maps list
            var mapped = Rows("BigMap").Cast<BigMapTemplate>().SelectMany(m => m.levelId.Split(',', StringSplitOptions.RemoveEmptyEntries))
                .Where(levels.ContainsKey).ToHashSet(StringComparer.Ordinal);
            static int Id(string key) => int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : int.MinValue;
            foreach (var rule in UnlockRules)
            {
                var where = "unlock rule " + rule.Feature;
                if (rule.Kind == UnlockKind.MainTask)
                {
                    if (Rows("Task").Cast<TaskTemplate>().FirstOrDefault(t => t.key == rule.Task) is not { } row)
                        Fail(where + ": main task " + rule.Task + " has no Task row");
                    else if (!mapped.Contains(row.level.ToString(CultureInfo.InvariantCulture)))
                        Fail(where + ": main task " + rule.Task + " is on level " + row.level + ", which no map lists");
                    else if (row.level < TaskCardFirstLevel)
                        Fail(where + ": main task " + rule.Task + " is on level " + row.level + ", where the task card is hidden, so it is never claimed");
                    continue;
                }
                if (rule.Kind == UnlockKind.AboveLevel)
                {
                    if (!mapped.Any(l => Id(l) > Id(rule.Level)))
                        Fail(where + ": no map lists a level above " + rule.Level + ", so the threshold is never passed");
                    continue;
                }
                if (!levels.TryGetValue(rule.Level, out var level))
                {
                    Fail(where + ": level " + rule.Level + " has no Level row");
                    continue;
                }
                if (!mapped.Contains(rule.Level))
                {
                    Fail(where + ": level " + rule.Level + " is on no map");
                    continue;
                }
                var pieces = Pieces(level);
                switch (rule.Kind)
                {
                    case UnlockKind.FurnitureSum when pieces.Count * level.furnitureMaxLevel < rule.NeedLevel:
                        Fail(where + ": Level row " + rule.Level + " pieces add up to at most " + pieces.Count * level.furnitureMaxLevel + " levels, the rule needs " + rule.NeedLevel);
                        continue;
                    case UnlockKind.FurnitureSum or UnlockKind.Coins:
                        continue;
                }
                var piece = rule.Furniture.Length > 0 ? rule.Furniture : rule.Index >= 0 && rule.Index < pieces.Count ? pieces[rule.Index] : "";
                if (piece.Length == 0 || !pieces.Contains(piece))
                    Fail(where + ": Level row " + rule.Level + " has no furniture " + (rule.Furniture.Length > 0 ? "\"" + rule.Furniture + "\"" : "at position " + rule.Index));
                else if (level.furnitureMaxLevel < rule.NeedLevel)
                    Fail(where + ": Level row " + rule.Level + " furniture " + piece + " must reach level " + rule.NeedLevel + " but furnitureMaxLevel is " + level.furnitureMaxLevel);
            }

            // every level a map lists has the rows its floor and its chain read
            var bonusLevels = Rows("LevelBouns").Cast<LevelBounsTemplate>().Select(b => b.level).ToHashSet(StringComparer.Ordinal);
            var taskLevels = Rows("Task").Cast<TaskTemplate>().Select(t => t.level.ToString(CultureInfo.InvariantCulture)).ToHashSet(StringComparer.Ordinal);
            var enemyLevels = Rows("Enemy").Cast<EnemyTemplate>().Select(e => e.appearScene).ToHashSet(StringComparer.Ordinal);
            foreach (var key in mapped.OrderBy(Id))
            {
                foreach (var (table, has) in new[] { ("LevelBouns", bonusLevels), ("Task", taskLevels), ("Enemy", enemyLevels) })
                {
                    if (!has.Contains(key))
                        Fail("Level row " + key + ": " + table + " has no row for this level of the map");
                }
            }

            foreach (var level in levels.Values)
            {
                var where = "Level row " + level.key;
                if (!Pieces(level).Any(p => furniture.TryGetValue(p, out var f) && f.auto == 1))
                    Fail(where + ": no piece a customer can use without the player (no furniture with auto 1)");
                var show = level.profitShow;
                if (show.Length < 3)
                    Fail(where + ": profitShow needs three values");
                for (var i = 1; i < show.Length; i++)
                {
                    if (show[i] <= show[i - 1])
                        Fail(where + ": profitShow does not ascend");
                }
            }

            var hired = Rows("LevelBouns").Cast<LevelBounsTemplate>().Where(b => (IdleGarrow.UI.BounsUpgradeType)b.upgradeType is IdleGarrow.UI.BounsUpgradeType.AddWaiter or IdleGarrow.UI.BounsUpgradeType.AddWorker).Select(b => (b.level, b.param0)).ToHashSet();
            var stages = Rows("BattleLevel").Count;
            foreach (TaskTemplate task in Rows("Task"))
            {
                var where = "Task row " + task.key;
                var levelKey = task.level.ToString(CultureInfo.InvariantCulture);
                if (!int.TryParse(task.param1, NumberStyles.Integer, CultureInfo.InvariantCulture, out var target) || target < 1)
                {
                    Fail(where + ": target \"" + task.param1 + "\" is not a whole number of at least 1");
                    continue;
                }
                if (!levels.TryGetValue(levelKey, out var level))
                    continue;
                switch (task.taskType)
                {
                    case "UnlockSlot" or "UpgradeSlot" or "DeliverItem" when !Pieces(level).Contains(task.param0):
                        Fail(where + ": furniture " + task.param0 + " is no piece of level " + levelKey + ", the task cannot finish");
                        break;
                    case "UpgradeSlot" when target > level.furnitureMaxLevel:
                        Fail(where + ": level " + target + " is above furnitureMaxLevel " + level.furnitureMaxLevel + ", the task cannot finish");
                        break;
                    case "MaxSlot" when target > Pieces(level).Count * level.furnitureMaxLevel:
                        Fail(where + ": " + target + " level gains are more than the level's pieces can make, the task cannot finish");
                        break;
                    case "HireSurvivor" when !hired.Contains((levelKey, task.param0)):
                        Fail(where + ": no level bonus of level " + levelKey + " hires actor " + task.param0 + ", the task cannot finish");
                        break;
                    case "CollectCoin" when target > MaxCoinDropTarget:
                        Fail(where + ": " + target + " coin drops (one counted per drop) is above " + MaxCoinDropTarget + ", the task cannot finish");
                        break;
                    case "CompleteFightLevel" when target > stages:
                        Fail(where + ": stage " + target + " is past the last BattleLevel row, the task cannot finish");
                        break;
                }
            }
        }
    }
}
