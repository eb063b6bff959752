using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.Tables;

namespace IdleGarrow.State;

public partial class TimedGiftPackageModel
{
    /// <summary>The timed packs of the table: (type, offer duration) of every bundle row of chest type 2, in table order.</summary>
    public Func<IReadOnlyList<(string Type, int Duration)>> TimedPacks { get; set; } = TablePacks;

    /// <summary>The store row of a product id.</summary>
    public Func<string, StoreTemplate?> StoreRowOf { get; set; } = GameUtils.GetStoreConfigBySku;

    private static IReadOnlyList<(string, int)> TablePacks()
    {
        var list = new List<(string, int)>();
        foreach (var row in ShopIapBundleTemplateByte.Instance?.Data ?? [])
        {
            if (row.chestType != 2)
                continue;
            var parts = (row.iap_key ?? string.Empty).Split(':');
            list.Add((parts.Length > 1 ? parts[1] : string.Empty, row.packDuration));
        }
        return list;
    }

    private static TimedGiftPackageInfoT NewInfo(string type, int duration) =>
        new() { Type = type, State = 0, EndTime = duration == -1 ? -1 : 0 };

    partial void FillPacks(TimedGiftPackageDataT data)
    {
        data.TimedGiftPackageInfoList = new();
        foreach (var (type, duration) in TimedPacks())
            data.TimedGiftPackageInfoList.Add(NewInfo(type, duration));
    }

    /// <summary>Adds the packs that are new in the table (after a scene load).</summary>
    public void CheckNewPack()
    {
        if (serializer?.TimedGiftPackageInfoList is not { } list)
        {
            SetNewData();
            return;
        }
        var packs = TimedPacks();
        if (list.Count >= packs.Count)
            return;
        foreach (var (type, duration) in packs)
        {
            if (!list.Exists(i => i.Type == type))
                list.Add(NewInfo(type, duration));
        }
        Save();
    }

    /// <summary>Marks the pack of a bought product; an unknown product changes nothing.</summary>
    public void BuyGiftPack(string iap)
    {
        if (StoreRowOf(iap) is not { } row)
            return;
        var info = Data.TimedGiftPackageInfoList?.Find(i => i.Type == row.key);
        if (info is not null)
            info.State = 2;
        if (row.key is "starterpack1" or "starterpack2")
            SendEvent(new RefreshStarterPackEvent());
        Save();
    }

    /// <summary>The state of a pack; -1 when there is no such pack.</summary>
    public int CheckGiftPackState(string iap) => Data.TimedGiftPackageInfoList?.Find(i => i.Type == iap)?.State ?? -1;
}
