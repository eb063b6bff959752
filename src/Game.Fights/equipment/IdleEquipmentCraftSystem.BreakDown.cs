using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.LevelChange;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Equipment;

/// <summary>Breaking items down into science exp and transforming blueprints into random blueprints.</summary>
public sealed partial class IdleEquipmentCraftSystem
{
    /// <summary>The break-down confirm text (an item better than the worn one is among those chosen).</summary>
    public const string BreakDownConfirmTextId = "387";

    /// <summary>Breaks the items down; when a better item than the worn one is among them, asks first.</summary>
    public void BreakEquipments(IReadOnlyList<int> ids, Action? action = null)
    {
        var anyBetter = false;
        foreach (var id in ids)
            anyBetter |= IsBetterThanNow(id);
        if (!anyBetter)
        {
            EquipmentBreakDown(ids);
            action?.Invoke();
            return;
        }
        var ui = GetSystem<UISystem>(autoCreate: false);
        var view = ui?.OpenPanel<DefaultConfirmView>(new DefaultConfirmData
        {
            title = string.Empty,
            content = GameUtils.GetText(BreakDownConfirmTextId, string.Empty),
            showType = EConfirmType.Both,
            callBack = ok =>
            {
                if (!ok)
                    return;
                EquipmentBreakDown(ids);
                action?.Invoke();
            },
        });
        if (view is null)
            LogWarning("no confirm dialog for the break-down; nothing broken down");
    }

    /// <summary>The science exp one item gives; 0 for an id not in the bag (nothing is read of a missing item).</summary>
    public int GetEquipmentBreakDownGetExp(int uniqueId)
    {
        var item = Model.GetEquipmentByUniqueId(uniqueId);
        var rarity = item is null ? -1 : tables.Template(item.TempId ?? string.Empty)?.rarity ?? -1;
        return rarity is >= 0 and <= 4 ? IdleEquipmentModel.RarityBreakDownExp[rarity] : 0;
    }

    public void EquipmentBreakDown(IReadOnlyList<int> ids)
    {
        var sum = 0;
        var wornSlots = new List<int>();
        foreach (var id in ids)
        {
            var item = Model.GetEquipmentByUniqueId(id);
            if (item is null)
                continue;
            var gain = GetEquipmentBreakDownGetExp(id);
            sum += gain;
            var template = tables.Template(item.TempId ?? string.Empty);
            SendEvent(new SkillLevelTrackEvent(1, gain, item.TempId ?? string.Empty, template?.rarity ?? 0, item.Level, Data.ScienceLevel));
            // a worn piece leaves the floor, its card and the profit now, not at the next load
            if (Model.CheckEquipmentIsEquiped(id))
            {
                Model.GetAlreadyEquiped().RemoveAll(e => e.UniqueId == id);
                var slot = template?.slot ?? 0;
                SendEvent(new DisEquipEquipmentEvent { uniqueId = id, slot = slot, blockFace = false });
                wornSlots.Add(slot);
            }
        }
        foreach (var id in ids)
            Model.RemoveEquipmentFromBag(id, false);
        foreach (var slot in wornSlots)
            AfterWornChange(slot);
        Data.ScienceExp += sum;
        Model.Save();
        SendEvent(new BreakDownEquipmentEvent());
        if (sum >= 1)
            ShowReward(GameUtils.GetIdleEquipmentMaterialRewardItem(IdleEquipmentMaterialType.ScienceExp, sum));
        GetSystem<UISystem>(autoCreate: false)?.GetOpenedPanel<IdleEquipmentBreakDownView>()?.FlyCraftExp();
    }

    public void TranformMap(IReadOnlyList<int> ids)
    {
        var count = 0;
        foreach (var id in ids)
            count += Model.GetTransformMapCountByUniqueId(id);
        foreach (var id in ids)
        {
            if (Model.GetEquipmentByUniqueId(id) is not { } item)
                continue;
            var rarity = tables.Template(item.TempId ?? string.Empty)?.rarity ?? 0;
            SendEvent(new BlueprintUseTrackEvent(1, 2, item.TempId ?? string.Empty, rarity, item.Level, Data.ScienceLevel));
            Model.RemoveEquipmentFromBag(id, false);
        }
        if (count > 0)
            GameUtils.GetItemByCommonData(GetArchitecture(), GameUtils.FullCommonItemData(RandomMapId + ":" + count.ToString(CultureInfo.InvariantCulture)), EResourceFromType.None, "14");
        Model.Save();
        SendEvent(new TransformEquipmentMapEvent());
        if (count >= 1)
            ShowReward(GameUtils.GetIdleEquipmentMaterialRewardItem(IdleEquipmentMaterialType.RandomMap, count));
    }

    /// <summary>The reward panel with one shown item (type 3: shown, not granted).</summary>
    private void ShowReward(RewardItem item)
    {
        var ui = GetSystem<UISystem>(autoCreate: false);
        ui?.OpenPanel<RewardShowView>(new RewardShowViewData { rewardItemList = [item], RewardType = 3 });
    }
}
