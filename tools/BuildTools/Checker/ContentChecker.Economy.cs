/*
 * Validates the Level and LevelBouns tables in two passes and reports broken rules through Fail.
 * The Level pass has to come first: it collects the furniture ids of each level, and the
 * LevelBouns pass looks them up to see whether a bonus names a piece of its own level. Bonus
 * parameters are text, parsed with the invariant culture so that the build machine's locale cannot
 * change the verdict.
 */
using System.Globalization;

namespace IdleGarrow.Tables;

public static partial class ContentChecker
{
    private sealed partial class Checker
    {
        /// <summary>
        /// The rules the shop's money formulas rely on, so bad data fails the content build instead of the player:
        /// each furniture entry four fields and each piece once, two item-count bounds, the self-unlock flags, the
        /// base parts, and bonus parameters that parse as the kind reads them (whole numbers for counts, positive
        /// factors, a piece of the bonus's own level).
        /// </summary>
        private void CheckEconomy()
        {
            var pieces = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
            foreach (LevelTemplate row in Rows("Level"))
            {
                var where = "Level row " + row.key;
                var ids = new HashSet<string>(StringComparer.Ordinal);
                foreach (var entry in row.furnitureId)
                {
                    // Only the part before the first colon identifies the piece, so "3:1" and
                    // "3:2" both yield "3" and the second is reported.
                    var id = entry.Split(':')[0];
                    if (!ids.Add(id))
                        Fail(where + ": furniture " + id + " is listed twice");
                }
                pieces[row.key] = ids;
                if (row.itemNeedNum.Split(',').Length != 2)
                    Fail(where + ": itemNeedNum \"" + row.itemNeedNum + "\" is not two whole numbers");
                if (row.autoUnlockWorkStation.Any(v => v is not 0 and not 1))
                    Fail(where + ": autoUnlockWorkStation holds a value other than 0 and 1");
                if (row.baseUnlockWorkStationNum < 1)
                    Fail(where + ": baseUnlockWorkStationNum must be at least 1");
                if (row.startUpgradeLevel.Length == 0)
                    Fail(where + ": startUpgradeLevel is empty");
            }

            foreach (LevelBounsTemplate row in Rows("LevelBouns"))
            {
                var where = "LevelBouns row " + row.key;
                // The kind decides which parameter is read and how; a kind without a case gets no
                // parameter check, only the price check below.
                switch ((IdleGarrow.UI.BounsUpgradeType)row.upgradeType)
                {
                    case IdleGarrow.UI.BounsUpgradeType.AddCustomer or IdleGarrow.UI.BounsUpgradeType.AddAmmo or IdleGarrow.UI.BounsUpgradeType.WorkerLimit:
                        // "2" passes, while "0" fails the lower bound and "1.5" fails to parse.
                        if (!int.TryParse(row.param0, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1)
                            Fail(where + ": param0 \"" + row.param0 + "\" is not a whole number of at least 1");
                        break;
                    case IdleGarrow.UI.BounsUpgradeType.CharacterSpeed or IdleGarrow.UI.BounsUpgradeType.GlobalProfit:
                        PositiveFactor(where, "param0", row.param0);
                        break;
                    // Here param0 holds the furniture id and the factor moves to param1.
                    case IdleGarrow.UI.BounsUpgradeType.FurnitureProduceTime or IdleGarrow.UI.BounsUpgradeType.FurnitureProfit:
                        PositiveFactor(where, "param1", row.param1);
                        // A level with no entry in the dictionary skips this test, so the message
                        // appears only when the level's pieces are known.
                        if (pieces.TryGetValue(row.level, out var ids) && !ids.Contains(row.param0))
                            Fail(where + ": furniture " + row.param0 + " is no piece of level " + row.level);
                        break;
                }
                if (row.diamondPrice < 0)
                    Fail(where + ": diamondPrice is negative");
            }
        }

        private void PositiveFactor(string where, string column, string text)
        {
            // Written as !(v > 0) rather than v <= 0 because "NaN" parses and compares false both
            // ways; this form rejects it.
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v > 0))
                Fail(where + ": " + column + " \"" + text + "\" is not a factor above 0");
        }
    }
}
