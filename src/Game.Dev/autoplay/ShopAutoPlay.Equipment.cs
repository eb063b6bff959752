using Garrow.Engine;
using IdleGarrow.Equipment;
using IdleGarrow.Main;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Shop;

public sealed partial class ShopAutoPlay
{
    /// <summary>Equipment taps in a row after which the autoplay gives the equipment views up for a while.</summary>
    public const int EquipmentTapLimit = 60;

    /// <summary>How long the equipment waits after the limit was reached (seconds).</summary>
    public const float EquipmentPauseSeconds = 60f;

    private int equipmentTaps;
    private float equipmentPausedUntil = -1;

    /// <summary>
    /// Once the bag is unlocked, the equipment round played through the views, one tap an action: the Bag tab, Forge,
    /// the random blueprint (else the best affordable one), Forge; a better piece from its bag cell and the detail's
    /// Equip; a science upgrade by its button when allowed; the Bag tab again to close. False when there is nothing
    /// to do and the bag is closed.
    /// </summary>
    internal bool ForgeAndWear(IArchitecture arch)
    {
        if (arch.GetSystem<Progress.CheckUnlockSystem>(autoCreate: false)?.IdleEquipmentUnlock != true
            || arch.GetSystem<IdleEquipmentCraftSystem>(autoCreate: false) is not { } craft
            || arch.GetModel<IdleEquipmentModel>() is not { } model
            || arch.GetSystem<UISystem>(autoCreate: false) is not { } ui)
            return false;
        if (Report.Seconds < equipmentPausedUntil)
            return false;
        if (++equipmentTaps > EquipmentTapLimit)
        {
            // something keeps the round from ending: put the views away and leave the equipment for a while
            TaggedLog.Error(nameof(ShopAutoPlay), "the equipment round did not end after " + EquipmentTapLimit + " taps; paused");
            equipmentTaps = 0;
            equipmentPausedUntil = (float)Report.Seconds + EquipmentPauseSeconds;
            ui.ClosePanel<RewardShowEquipmentView>();
            ui.ClosePanel<IdleEquipmentDetailView>();
            ui.ClosePanel<IdleEquipmentCraftView>();
            ui.ClosePanel<IdleEquipmentScienceLevelView>();
            SetBagTab(ui, false);
            return true;
        }
        // a piece worn from the forge result goes on once that view has closed: the count is taken each act
        Report.Worn = craft.GetUnlockedSlots().Count(s => craft.GetAlreadyEquipmentByType(s) is not null);
        var target = ForgeTarget(craft, model);
        var better = craft.GetBetterEquipmentByType(0);
        var science = craft.CheckScienceCanUpgrade();

        if (ui.GetOpenedPanel<RewardShowEquipmentView>() is { } result)
        {
            // a better forge is worn from its result view; any other stays in the bag
            if (result.getButton is { GameObject.ActiveSelf: true } get)
            {
                get.OnClick.Invoke();
                return Tapped("wore " + result.Piece?.TempId + " with the forge result's Get");
            }
            result.breakDownButton?.OnClick.Invoke();
            return Tapped("kept the forge result in the bag");
        }
        if (ui.GetOpenedPanel<IdleEquipmentDetailView>() is { } detail)
        {
            if (detail.Item?.ItemData is { } shown && better.Exists(b => b.UniqueId == shown.UniqueId) && detail.equipButton is { GameObject.ActiveSelf: true } equip)
            {
                equip.OnClick.Invoke();
                Report.Worn = craft.GetUnlockedSlots().Count(s => craft.GetAlreadyEquipmentByType(s) is not null);
                return Tapped("wore " + shown.TempId + " (unique id " + shown.UniqueId + ") with the detail's Equip");
            }
            detail.closeButton?.OnClick.Invoke();
            return Tapped("closed the detail");
        }
        if (ui.GetOpenedPanel<IdleEquipmentCraftView>() is { } forge)
        {
            if (forge.IsPlayingBetter)
                return true; // the better-item sequence holds the view's taps
            if (target is null)
            {
                forge.closeButton?.OnClick.Invoke();
                return Tapped("closed the forge");
            }
            if (!forge.CheckIsSelect(target))
            {
                if (!TapCell(forge.scrollViewEquipment, target))
                    forge.OnSelectItem(target);
                return Tapped("picked " + (target.ItemData is null ? "the random blueprint" : "blueprint " + target.ItemData.TempId));
            }
            var forged = CountForged(model);
            forge.craftButton?.OnClick.Invoke();
            if (CountForged(model) > forged)
                Report.Forges++;
            return Tapped("tapped Forge (" + Report.Forges + " forged)");
        }
        if (ui.GetOpenedPanel<IdleEquipmentScienceLevelView>() is { } sciencePanel)
        {
            if (science && sciencePanel.upgradeButton is { Interactable: true } upgrade)
            {
                upgrade.OnClick.Invoke();
                return Tapped("started a science upgrade to level " + (model.Data.ScienceLevel + 1));
            }
            sciencePanel.closeButton?.OnClick.Invoke();
            return Tapped("closed the science view");
        }
        var bag = ui.GetOpenedPanel<IdleEquipmentBagView>();
        var work = target is not null || better.Count > 0 || science;
        if (bag is null)
        {
            equipmentTaps = 0;
            if (!work)
                return false;
            return SetBagTab(ui, true) && Tapped("opened the Bag tab");
        }
        if (target is not null)
        {
            bag.forgeButton?.OnClick.Invoke();
            return Tapped("tapped the bag's Forge");
        }
        if (better.Count > 0)
        {
            var entry = bag.List(bag.CurrentTab).FirstOrDefault(e => e.ItemData?.UniqueId == better[0].UniqueId)
                ?? new BagItem { ItemId = "3003:" + better[0].TempId, Count = 1, ItemData = better[0] };
            if (!TapCell(bag.bagList, entry))
                arch.GetUtility<IBagCellRules>()?.OpenDetail(entry);
            return Tapped("opened " + better[0].TempId + " from its bag cell");
        }
        if (science)
        {
            bag.scienceButton?.OnClick.Invoke();
            return Tapped("tapped the bag's science button");
        }
        SetBagTab(ui, false);
        equipmentTaps = 0;
        return Tapped("closed the Bag tab");
    }

    private static bool Tapped(string what)
    {
        TaggedLog.Info(nameof(ShopAutoPlay), what);
        return true;
    }

    private static int CountForged(IdleEquipmentModel model) => model.GetBagEquipments().Count(e => e.ForgeState);

    /// <summary>The random blueprint when it can be forged, else the best blueprint the materials cover; null for none.</summary>
    private static BagItem? ForgeTarget(IdleEquipmentCraftSystem craft, IdleEquipmentModel model)
    {
        var list = model.GetBagEquipmentsByType(2, out _);
        var random = list.Find(e => e.ItemData is null && e.ItemId == IdleEquipmentCraftSystem.RandomMapId);
        if (random is not null && craft.CanCraftMap(random.ItemId) == EEquipmentCraftResult.Success)
            return random;
        return list.Find(e => e.ItemData is { ForgeState: false } && craft.CanCraftMap(e.ItemId) == EEquipmentCraftResult.Success);
    }

    /// <summary>A tap on the list cell that shows <paramref name="entry"/>; false when no cell in view shows it.</summary>
    private static bool TapCell(IdleEquipmentBagScrollView? list, BagItem entry)
    {
        foreach (var info in list?.Cells ?? [])
        {
            if (info.obj is { Item: { } shown } cell && cell.detailButton is { Interactable: true } button
                && (ReferenceEquals(shown, entry) || (shown.ItemData is null ? entry.ItemData is null && shown.ItemId == entry.ItemId
                    : shown.ItemData.UniqueId == entry.ItemData?.UniqueId)))
            {
                button.OnClick.Invoke();
                return true;
            }
        }
        return false;
    }

    /// <summary>The bottom bar's Bag tab turned on or off, as a tap does.</summary>
    private static bool SetBagTab(UISystem ui, bool on)
    {
        if (ui.GetOpenedPanel<MainTopView>()?.idleEquipmentButton is not { } tab || !tab.GameObject.ActiveInHierarchy)
            return false;
        if (tab.IsOn != on)
            tab.IsOn = on;
        return true;
    }
}
