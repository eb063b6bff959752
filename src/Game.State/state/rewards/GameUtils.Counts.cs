using Garrow.Engine;
using IdleGarrow.App;
using Keelwork;

namespace IdleGarrow.State;

/// <summary>The count an item key stands for, read where the grant of that key puts it.</summary>
public static partial class GameUtils
{
    /// <summary>
    /// The count the player holds of the item <paramref name="itemKey"/> ("type:id"), read from the owner the grant
    /// credits (diamonds, coins and hammers from the wallet; the vouchers from the gear, the arena, the character or
    /// the wallet; the blueprints and materials from the idle equipment), so a counter shows what the owner's own
    /// panel shows. An owner not running counts 0; a key no owner keeps is logged and counts 0.
    /// </summary>
    public static long GetOwnedCount(IArchitecture? container, string itemKey)
    {
        ArgumentNullException.ThrowIfNull(itemKey);
        var owners = RewardOwners.Of(container);
        var user = container?.GetSystem<UserDataSystem>(autoCreate: false);
        switch (itemKey)
        {
            case "1000:1000": return (long)(user?.GetResourcesValue(ResourcesType.Diamond) ?? 0);
            case "1001:1000": return (long)Math.Round(user?.GetResourcesValue(ResourcesType.Coin) ?? 0);
            case "1002:1000": return (long)(user?.GetResourcesValue(ResourcesType.Hammer) ?? 0);
        }
        // the vouchers and the materials: the owners the grant credits them to
        if (itemKey.StartsWith("1003:", StringComparison.Ordinal) && VoucherCount(owners, itemKey[5..]) is { } vouchers)
            return vouchers;
        if (itemKey.StartsWith("3002:", StringComparison.Ordinal) && MaterialKind(itemKey[5..]) is { } kind)
            return owners.IdleEquipment?.GetMaterialCount(kind) ?? 0;
        Log.Error("[GameUtils] no owner keeps a count of item '" + itemKey + "'; it counts 0");
        return 0;
    }

    /// <summary>The count text of <paramref name="itemKey"/>: its owned count, in the short number form when asked.</summary>
    public static string GetOwnedCountText(IArchitecture? container, string itemKey, bool needShowSimple) =>
        needShowSimple ? Tools.GetNumberSampleStr(GetOwnedCount(container, itemKey)) : GetOwnedCount(container, itemKey).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
