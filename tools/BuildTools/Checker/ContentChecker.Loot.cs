using System.Globalization;

namespace IdleGarrow.Tables;

public static partial class ContentChecker
{
    private sealed partial class Checker
    {
        /// <summary>
        /// The auto-loot counts ("battle level,count;..."): each entry two whole numbers, a count offered once, and
        /// its battle level within the hero's reach, the largest cap the hammer levels give (a count unlocked above
        /// it stays locked for ever).
        /// </summary>
        private void CheckLootCounts(int heroCap)
        {
            var counts = new HashSet<int>();
            foreach (var entry in (config.battleLevelLootCountContent ?? string.Empty).Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                var where = "GameConfig battleLevelLootCountContent entry \"" + entry + "\"";
                var f = entry.Split(',');
                if (f.Length != 2 || !int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var level)
                    || !int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count) || level < 1 || count < 1)
                {
                    Fail(where + ": expected a battle level and a loot count, both at least 1");
                    continue;
                }
                if (!counts.Add(count))
                    Fail(where + ": the count " + count + " is offered twice");
                if (level > heroCap)
                    Fail(where + ": the count " + count + " unlocks at battle level " + level + ", above the hero's cap " + heroCap + " (the largest BattleOpenChest charLevel); it can never unlock");
            }
            if (counts.Count == 0)
                Fail("GameConfig battleLevelLootCountContent offers no loot count");
        }
    }
}
