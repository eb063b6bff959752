using System.Globalization;
using IdleGarrow.State;

namespace IdleGarrow.Tables;

public static partial class ContentChecker
{
    private sealed partial class Checker
    {
        /// <summary>
        /// The timed packs must be reachable: a pack that opens above the highest value of its measure (the hero's
        /// battle level, the hammer level, or the highest level id the Level table ships) is never offered, and a hammer pack whose
        /// hammer levels cannot be added at the level it opens (a direct gain applies only while the sum stays below the
        /// highest hammer level) sells nothing of its promise.
        /// </summary>
        private void CheckTimedPackReach()
        {
            var hammerLevels = Rows("BattleOpenChest").Count;
            var heroCap = Rows("BattleOpenChest").Cast<BattleOpenChestTemplate>().Select(r => r.charLevel).DefaultIfEmpty(0).Max();
            var lastLevel = Rows("Level").Select(r => int.TryParse(r.GetKey(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0).DefaultIfEmpty(0).Max();
            foreach (ShopIapBundleTemplate row in Rows("ShopIapBundle"))
            {
                // the hammer rows set both the highest hammer level and the hero's cap; the Level rows the last level id
                if (row.chestType != 2 || !Store.TimedGiftPackageSystem.Thresholds.TryGetValue(Store.TimedGiftPackageSystem.StoreKeyOf(row), out var rule) || rule.Measure is not ('H' or 'B' or 'L'))
                    continue;
                var (highest, measure) = rule.Measure switch { 'H' => (hammerLevels, "hammer level"), 'B' => (heroCap, "battle level"), _ => (lastLevel, "level id") };
                var where = "ShopIapBundle row " + row.key + " (" + Store.TimedGiftPackageSystem.StoreKeyOf(row) + ")";
                if (rule.Opens > highest)
                {
                    Fail(where + ": opens at " + measure + " " + rule.Opens + ", above the highest " + measure + " " + highest + "; it can never be offered");
                    continue;
                }
                if (rule.Measure != 'H')
                    continue;
                var gain = HammerLevelsGranted(row);
                if (gain > 0 && rule.Opens + gain >= hammerLevels)
                    Fail(where + ": adds " + (gain == 1 ? "a hammer level, which" : gain + " hammer levels, which") + " at hammer level " + rule.Opens + " (where it opens) "
                        + (gain == 1 ? "reaches" : "reach") + " the highest hammer level " + hammerLevels + "; a direct gain must stay below it, so nothing is added");
            }
        }

        // the hammer levels a pack's store row grants (reward entries of type 2003 "type:id:count")
        private static int HammerLevelsGranted(ShopIapBundleTemplate row)
        {
            var (kind, key) = GameUtils.GetShopPropPay(row.iap_key);
            if (kind != 1 || Rows("Store").FirstOrDefault(r => r.GetKey() == key) is not StoreTemplate store)
                return 0;
            var gain = 0;
            foreach (var entry in (store.propId ?? string.Empty).Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                var f = entry.Split(':');
                if (f.Length == 3 && f[0] == "2003" && int.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                    gain += n;
            }
            return gain;
        }
    }
}
