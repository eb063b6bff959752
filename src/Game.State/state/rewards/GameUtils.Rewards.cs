using System.Globalization;
using Garrow.Engine;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.State;

/// <summary>The reward grant: every item type credited to the system that owns it, with its gain report.</summary>
public static partial class GameUtils
{
    /// <summary>The product whose price text gives the currency symbol.</summary>
    public const string csku = "st20241203diamond100";

    /// <summary>The diamonds an already owned vehicle pays instead.</summary>
    public const int OwnedVehicleDiamonds = 400;

    /// <summary>The largest count a mail attachment may carry.</summary>
    public const long MailAttachmentCountLimit = 1_000_000_000;

    private static readonly string[] voucherIds = ["1000", "1001", "1002", "1003", "1004", "1005", "1006", "1007", "1008"];

    /// <summary>
    /// Grants one entry to its owner and reports the gain. Returns what was credited: the entry itself, or for an
    /// already owned vehicle a new entry of the diamonds paid instead (the entry is left as it is, so granting it
    /// again pays again). A type or id that gives nothing, or a missing owner (one log line), changes nothing.
    /// </summary>
    public static RewardItem GetItemByCommonData(IArchitecture? container, RewardItem item, EResourceFromType from, string subFrom = "")
    {
        var owners = RewardOwners.Of(container);
        var n = item.GetIntegerCount();
        var report = from != EResourceFromType.None;
        switch (item.type)
        {
            case (int)EItemType.Diamond:
                if (Owner(owners.Wallet, item, from, "wallet") is { } diamonds)
                {
                    diamonds.ChangeDiamond(n);
                    if (report)
                        Gain(owners, EResourceType.Coin, 2, Int(n), Num(diamonds.GetDiamondCount()), from, subFrom);
                }
                break;
            case (int)EItemType.Coin:
                if (Owner(owners.Wallet, item, from, "wallet") is { } coins)
                {
                    var final = item.GetFinalCount(coins.Income);
                    coins.ChangeCoin(final);
                    if (report)
                        Gain(owners, EResourceType.Coin, 1, final.ToString("f0", CultureInfo.InvariantCulture), Num(coins.GetCoinCount()), from, subFrom);
                }
                break;
            case (int)EItemType.Hammer:
                if (Owner(owners.Battle, item, from, "battle") is { } hammers)
                {
                    hammers.ChangeHammerCount(n);
                    if (report)
                        Gain(owners, EResourceType.Battle, 1, Int(n), Int(hammers.GetCurrentHammerCount()), from, subFrom);
                }
                break;
            case (int)EItemType.Voucher:
                GrantVoucher(owners, item, n, from, subFrom);
                break;
            case (int)EItemType.Chips:
                if (Owner(owners.Talent, item, from, "talent") is { } talent)
                {
                    talent.ChangeChipsCount(n);
                    if (report)
                        Gain(owners, EResourceType.Coin, 3, Int(n), Int(talent.GetChipsCount()), from, subFrom);
                }
                break;
            case (int)EItemType.Buff:
                if (int.TryParse(item.id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var buffId)
                    && Owner(owners.Addition, item, from, "addition") is { } addition)
                    addition.AddBuffByReward(buffId, n);
                break;
            case (int)EItemType.PassExp:
                Owner(owners.Pass, item, from, "pass")?.ChangeExp(n);
                break;
            case (int)EItemType.PassRank:
                if (item.id is "1" or "2" && Owner(owners.Pass, item, from, "pass") is { } pass)
                {
                    if (item.id == "1")
                        pass.SetProRank();
                    else
                        pass.SetEliteRank();
                }
                break;
            case (int)EItemType.Subscribe:
                Owner(owners.Subscribe, item, from, "subscribe")?.GetNewSubscribe();
                break;
            case (int)EItemType.HammerLevel:
                Owner(owners.Battle, item, from, "battle")?.AddHammerLevelDirect(n);
                break;
            case (int)EItemType.IdleEquipmentMaterial:
                GrantMaterial(owners, item, n, from, subFrom);
                break;
            case (int)EItemType.IdleEquipment:
                // a blueprint of that template at the entry's level
                Owner(owners.IdleEquipment, item, from, "idle equipment")?.AddBlueprint(item.id, item.level);
                break;
            case (int)EItemType.Gear:
                if (from != EResourceFromType.Restore && Owner(owners.BattleGear, item, from, "battle gear") is { } gearOwner
                    && TryGetGrantGear(item.id, SharedRandomSource.Instance, out var gear))
                    gearOwner.ChangeGear(gear);
                break;
            case (int)EItemType.Pet:
                GrantPet(owners, item, from);
                break;
            case (int)EItemType.Vehicles:
                if (Owner(owners.BattleGear, item, from, "battle gear") is { } garage)
                {
                    if (!garage.CheckHaveVehicles(item.id))
                    {
                        garage.AddVehicles(item.id);
                        break;
                    }
                    var paid = new RewardItem { type = (int)EItemType.Diamond, id = "1000", count = OwnedVehicleDiamonds };
                    if (Owner(owners.Wallet, item, from, "wallet") is not { } wallet)
                        return item;
                    wallet.ChangeDiamond(OwnedVehicleDiamonds);
                    return paid;
                }
                break;
            case (int)EItemType.Box:
                if (Owner(owners.Wallet, item, from, "wallet") is { } boxes)
                {
                    for (var i = 0; i < n; i++)
                        boxes.AddSaveBox(item.id);
                    // always reported, also without a source
                    Gain(owners, EResourceType.Box, BoxIdToBlueprintFrom(item.id), item.count.ToString(CultureInfo.InvariantCulture), Int(boxes.GetBoxCountById(item.id)), from, subFrom);
                }
                break;
        }
        return item;
    }

    /// <summary>
    /// The grant of a caller that has no container of its own (a static helper, a scene component): the owners of
    /// the current container, the game's.
    /// </summary>
    public static RewardItem GetItemByCommonData(RewardItem item, EResourceFromType from, string subFrom = "") =>
        GetItemByCommonData(Architecture.CurrentArchitecture, item, from, subFrom);

    /// <summary>Grants each entry in list order; returns what was credited, in the same order.</summary>
    public static List<RewardItem> GetItemsByCommonData(IArchitecture? container, IReadOnlyList<RewardItem> items, EResourceFromType from, string subFrom = "")
    {
        var credited = new List<RewardItem>(items.Count);
        for (var i = 0; i < items.Count; i++)
            credited.Add(GetItemByCommonData(container, items[i], from, subFrom));
        return credited;
    }

    /// <summary>The list grant of a caller without a container: the current container's owners.</summary>
    public static List<RewardItem> GetItemsByCommonData(IReadOnlyList<RewardItem> items, EResourceFromType from, string subFrom = "") =>
        GetItemsByCommonData(Architecture.CurrentArchitecture, items, from, subFrom);

    /// <summary>Grants a box's entries with the box's blueprint source as their sub-source.</summary>
    public static List<RewardItem> GetItemsByCommonDataFromBox(IArchitecture? container, IReadOnlyList<RewardItem> items, string boxId, EResourceFromType from, string subFrom = "") =>
        GetItemsByCommonData(container, items, from, BoxIdToBlueprintFrom(boxId).ToString(CultureInfo.InvariantCulture));

    public static List<RewardItem> GetItemsByCommonDataFromBox(IReadOnlyList<RewardItem> items, string boxId, EResourceFromType from, string subFrom = "") =>
        GetItemsByCommonDataFromBox(Architecture.CurrentArchitecture, items, boxId, from, subFrom);

    /// <summary>The blueprint source code of a box id: "1".."13" themselves, "16".."19" give 2..5, anything else 0.</summary>
    public static int BoxIdToBlueprintFrom(string? boxId) => boxId switch
    {
        "16" => 2,
        "17" => 3,
        "18" => 4,
        "19" => 5,
        _ => int.TryParse(boxId, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v is >= 1 and <= 13 && boxId!.Length == v.ToString(CultureInfo.InvariantCulture).Length ? v : 0,
    };

    private static void GrantVoucher(RewardOwners owners, RewardItem item, int n, EResourceFromType from, string subFrom)
    {
        var reportId = Array.IndexOf(voucherIds, item.id) + 1;
        switch (item.id)
        {
            case "1000" or "1001" or "1002" or "1003" or "1005":
                if (Owner(owners.BattleGear, item, from, "battle gear") is not { } g)
                    return;
                switch (item.id)
                {
                    case "1000": g.ChangeFoodCount(n); break;
                    case "1001": g.ChangeVehiclesUpgradeLevelCount(n); break;
                    case "1002": g.ChangeVehiclesUpgradeRarityCount(n); break;
                    case "1003": g.ChangeSupplyChestTicketCount(n); break;
                    default: g.ChangePetChestTicketCount(n); break;
                }
                break;
            case "1004" or "1008":
                if (Owner(owners.Pvp, item, from, "arena") is not { } pvp)
                    return;
                if (item.id == "1004")
                    pvp.ChangePvpTicketCount(n);
                else
                    pvp.ChangePvpHonorCount(n);
                break;
            case "1006":
                if (Owner(owners.Character, item, from, "character") is not { } c)
                    return;
                c.ChangeActorChangeTicketCount(n);
                break;
            case "1007":
                if (Owner(owners.Wallet, item, from, "wallet") is not { } w)
                    return;
                w.ChangeSkipRvItem(n);
                break;
            default:
                return;
        }
        if (from != EResourceFromType.None)
            Gain(owners, EResourceType.Consumables, reportId, Int(n), Int(VoucherCount(owners, item.id) ?? 0), from, subFrom);
    }

    /// <summary>
    /// The count its owner keeps of the voucher "1003:<paramref name="id"/>" (0 while that owner is not running);
    /// null for an id no owner keeps.
    /// </summary>
    private static int? VoucherCount(RewardOwners owners, string id) => id switch
    {
        "1000" => owners.BattleGear?.GetPetFoodCount() ?? 0,
        "1001" => owners.BattleGear?.GetVehiclesUpgradeLevelCount() ?? 0,
        "1002" => owners.BattleGear?.GetVehiclesUpgradeRarityCount() ?? 0,
        "1003" => owners.BattleGear?.GetSupplyChestTicketCount() ?? 0,
        "1004" => owners.Pvp?.GetPvpTicketCount() ?? 0,
        "1005" => owners.BattleGear?.GetPetChestTicketCount() ?? 0,
        "1006" => owners.Character?.GetActorChangeTicketCount() ?? 0,
        "1007" => owners.Wallet?.GetSkipRvItemCount() ?? 0,
        "1008" => owners.Pvp?.GetPvpHonorCount() ?? 0,
        _ => null,
    };

    /// <summary>The idle equipment material of the entry "3002:<paramref name="id"/>"; null for one never granted ("1008", science experience, is only shown).</summary>
    private static IdleEquipmentMaterialType? MaterialKind(string id) => id switch
    {
        "1001" => IdleEquipmentMaterialType.RandomMap,
        "1006" => IdleEquipmentMaterialType.Normal,
        "1007" => IdleEquipmentMaterialType.Prime,
        _ => null,
    };

    /// <summary>
    /// A pet entry "3005:petId:rarity" adds one pet of that id at that rarity (the amount is the rarity, as an idle
    /// equipment entry's amount is its level). A pet or rarity the tables do not have is logged and gives nothing.
    /// </summary>
    private static void GrantPet(RewardOwners owners, RewardItem item, EResourceFromType from)
    {
        var rarity = PetRewardRarity(item);
        if (PetTemplateByte.Instance?.Tem(item.id) is null)
        {
            Log.Error("[GameUtils] reward " + item + " from " + from + " not granted: PetTemplate has no row '" + item.id + "'");
            return;
        }
        if (PetRarityTemplateByte.Instance?.Tem(rarity.ToString(CultureInfo.InvariantCulture)) is null)
        {
            Log.Error("[GameUtils] reward " + item + " from " + from + " not granted: PetRarityTemplate has no rarity " + rarity);
            return;
        }
        if (Owner(owners.BattleGear, item, from, "battle gear") is { } keeper)
            keeper.AddBattlePet(item.id, rarity);
    }

    /// <summary>The rarity a pet entry gives: its amount (one pet of that rarity).</summary>
    public static int PetRewardRarity(RewardItem item) => item.GetIntegerCount();

    private static void GrantMaterial(RewardOwners owners, RewardItem item, int n, EResourceFromType from, string subFrom)
    {
        if (MaterialKind(item.id) is not { } kind)
            return;
        if (Owner(owners.IdleEquipment, item, from, "idle equipment") is not { } owner)
            return;
        owner.ChangeMaterialCount(kind, n);
        if (kind == IdleEquipmentMaterialType.RandomMap)
        {
            // sent whatever the source; the sub-source carries the box's blueprint source code
            int.TryParse(subFrom, NumberStyles.Integer, CultureInfo.InvariantCulture, out var blueprintFrom);
            owners.ReportBlueprint(new BlueprintGainReport(n, blueprintFrom, "3002:1001", 0, owner.GetCurrentCraftLevel(), owner.GetScienceLevel()));
        }
        else if (from != EResourceFromType.None)
        {
            Gain(owners, EResourceType.EquipmentMaterial, kind == IdleEquipmentMaterialType.Normal ? 1 : 2, Int(n), Tools.GetNumberSampleStr(owner.GetMaterialCount(kind)), from, subFrom);
        }
    }

    /// <summary>
    /// The gear record a gear reward gives: the equipment row of the id, the shop-given row of its set level, and the
    /// record made from their fixed data. A missing row is logged with its table and key, and nothing is given.
    /// </summary>
    public static bool TryGetGrantGear(string id, IRandomSource random, out NormalGearUnitDataT gear)
    {
        gear = null!;
        var g = BattleEquipmentTemplateByte.Instance?.Tem(id);
        if (g is null)
        {
            Log.Error("[GameUtils] BattleEquipmentTemplate has no row '" + id + "'");
            return false;
        }
        var s = ShopGiveEquipmentTemplateByte.Instance?.Tem(g.setLevel);
        if (s is null)
        {
            Log.Error("[GameUtils] ShopGiveEquipmentTemplate has no row '" + g.setLevel + "'");
            return false;
        }
        var entries = new List<int>();
        foreach (var piece in (s.attrId ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var e))
                entries.Add(e);
        }
        gear = GetGearDataByFixData(g.key, s.level, s.rarity, entries, random);
        return true;
    }

    private static T? Owner<T>(T? owner, RewardItem item, EResourceFromType from, string name) where T : class
    {
        if (owner is null)
            Log.Warning("[GameUtils] reward " + item + " from " + from + " not granted: no " + name + " owner");
        return owner;
    }

    private static void Gain(RewardOwners owners, EResourceType category, int id, string amount, string remaining, EResourceFromType from, string subFrom) =>
        owners.ReportGain(new RewardGainReport(category, id, amount, remaining, from, subFrom));

    private static string Int(long v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Num(double v) => v.ToString("0", CultureInfo.InvariantCulture);

    // ---- conversions ----

    /// <summary>The display record of a reward entry: its item row and its count as a short number.</summary>
    public static ItemGetInfo ConvertCommonDataToItemGetInfo(RewardItem item)
    {
        var info = ConvertCommonDataToItemGetInfo(item.type, item.id);
        if (item.type == (int)EItemType.Pet)
        {
            // one pet: the amount is its rarity, shown by the frame
            info.content = "1";
            if (string.IsNullOrEmpty(info.raritySp))
                info.raritySp = PetRewardFrame(item);
            return info;
        }
        info.content = Tools.GetNumberSampleStr(item.count);
        return info;
    }

    /// <summary>The rarity frame of a pet entry: "icon_bg0" and its rarity's colour band (1-5).</summary>
    public static string PetRewardFrame(RewardItem item) =>
        "icon_bg0" + Math.Clamp((Math.Max(1, PetRewardRarity(item)) - 1) / 2 + 1, 1, 5).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A mail attachment as a reward entry, after checks: a known type (and voucher id), a plain id, a count above 0
    /// and under <see cref="MailAttachmentCountLimit"/>. A refused attachment is logged and gives false.
    /// </summary>
    public static bool TryMailAttachmentItemToRewardItem(MailAttachmentItem mail, out RewardItem item)
    {
        item = new RewardItem();
        string? fault = null;
        if (!Enum.IsDefined(typeof(EItemType), mail.type))
            fault = "unknown type";
        else if (string.IsNullOrEmpty(mail.id) || !mail.id.All(char.IsAsciiLetterOrDigit))
            fault = "id is not plain";
        else if (mail.type == (int)EItemType.Voucher && Array.IndexOf(voucherIds, mail.id) < 0)
            fault = "unknown voucher";
        else if (mail.count <= 0 || mail.count >= MailAttachmentCountLimit)
            fault = "count out of range";
        if (fault is not null)
        {
            Log.Error("[GameUtils] mail attachment " + mail.type + ":" + mail.id + ":" + mail.count + " refused: " + fault);
            return false;
        }
        return TryFullCommonItemData(string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", mail.type, mail.id, mail.count), out item);
    }

    /// <summary>One attachment per entry, in order; the count truncated to a whole number.</summary>
    public static List<MailAttachmentItem> RewardItemToMailAttachmentItem(IReadOnlyList<RewardItem> items)
    {
        var list = new List<MailAttachmentItem>(items.Count);
        foreach (var item in items)
            list.Add(new MailAttachmentItem { type = item.type, id = item.id, count = item.GetLongIntegerCount() });
        return list;
    }

    public static BagItem RewardItemToBagItem(RewardItem item) => new() { ItemId = item.Key, Count = item.GetIntegerCount() };

    /// <summary>The type code of an item key "type:id"; 0 (logged) when it is not a number.</summary>
    public static int GetEItemType(string? key)
    {
        var text = key ?? string.Empty;
        var colon = text.IndexOf(':');
        var head = colon >= 0 ? text.AsSpan(0, colon) : text.AsSpan();
        if (int.TryParse(head, NumberStyles.Integer, CultureInfo.InvariantCulture, out var type))
            return type;
        Log.Error("[GameUtils] bad item key '" + key + "'");
        return 0;
    }

    /// <summary>The entry of an idle equipment counter; an unknown kind is logged and gives an empty entry.</summary>
    public static RewardItem GetIdleEquipmentMaterialRewardItem(IdleEquipmentMaterialType kind, int count)
    {
        var id = kind switch
        {
            IdleEquipmentMaterialType.RandomMap => "1001",
            IdleEquipmentMaterialType.Normal => "1006",
            IdleEquipmentMaterialType.Prime => "1007",
            IdleEquipmentMaterialType.ScienceExp => "1008",
            _ => null,
        };
        if (id is null)
        {
            Log.Error("[GameUtils] unknown idle equipment material " + (int)kind);
            return new RewardItem();
        }
        return FullCommonItemData("3002:" + id + ":" + count.ToString(CultureInfo.InvariantCulture));
    }

    public static ResourcesType EItemTypeToResourcesType(int type) => type switch
    {
        1000 => ResourcesType.Diamond,
        1001 => ResourcesType.Coin,
        1002 => ResourcesType.Hammer,
        1006 => ResourcesType.Buff,
        4001 => ResourcesType.Box,
        _ => ResourcesType.None,
    };

    public static int ResourcesTypeToEItemType(ResourcesType flag) => flag switch
    {
        ResourcesType.Diamond => 1000,
        ResourcesType.Hammer => 1002,
        >= ResourcesType.PetFood and <= ResourcesType.MapPiece when ((int)flag & ((int)flag - 1)) == 0 => 1003,
        ResourcesType.Box => 4001,
        ResourcesType.Buff => 1006,
        _ => 1001,
    };

    /// <summary>The position of the flag's lowest set bit; 0 for none.</summary>
    public static int ResourcesTypeToShiftAmount(ResourcesType flag) => flag == ResourcesType.None ? 0 : System.Numerics.BitOperations.TrailingZeroCount((int)flag);

    // ---- store ----

    /// <summary>The store row of a product id: the consumable rows first, then the others; none when neither has it.</summary>
    public static StoreTemplate? GetStoreConfigBySku(string? productId)
    {
        if (string.IsNullOrEmpty(productId))
            return null;
        foreach (var row in PreloadResourceData.consumablesDic.Values)
            if (row.IapId == productId)
                return row;
        foreach (var row in PreloadResourceData.nonConsumablesDic.Values)
            if (row.IapId == productId)
                return row;
        return null;
    }

    /// <summary>What the container's store knows of a product (<see cref="StoreProducts"/>).</summary>
    public static SkuInfo GetSkuInfoQuery(IArchitecture? container, string productId) => StoreProducts.Of(container).GetSkuInfo(productId);

    /// <summary>The product query of a caller without a container: the current container's store.</summary>
    public static SkuInfo GetSkuInfoQuery(string productId) => GetSkuInfoQuery(Architecture.CurrentArchitecture, productId);

    /// <summary>The currency symbol: every character of the reference product's price text before its first digit.</summary>
    public static string GetCurrencySymbol(IArchitecture? container) => CurrencySymbolOf(GetSkuInfoQuery(container, csku).fullPrice);

    public static string GetCurrencySymbol() => GetCurrencySymbol(Architecture.CurrentArchitecture);

    public static string CurrencySymbolOf(string? fullPrice)
    {
        var text = fullPrice ?? string.Empty;
        var i = 0;
        while (i < text.Length && !char.IsAsciiDigit(text[i]))
            i++;
        return text[..i].Trim();
    }

    /// <summary>Idle equipment acquisitions are not reported: kept as a named step for the callers.</summary>
    public static void SendGearsAcquisitionQW(IReadOnlyList<RewardItem> items, int action) { }
}
