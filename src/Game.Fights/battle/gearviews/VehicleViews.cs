/*
 * Draws the vehicle panels: a main panel with a scrolling list, a detail panel that also sells,
 * and a tier buff panel. List cells and the main panel share the static
 * VehiclesView.currentSelectId: a tap on an owned cell writes it and sends VehiclesSelectEvent,
 * and the panel redraws from it. A tap on a locked cell opens the detail panel instead, where a
 * purchase ends in VehiclesUnlockEvent and the main panel reloads. Level and rarity are read from
 * the gear system's current unit item, not from the selected vehicle, so an unowned vehicle is
 * shown with the same level and rarity.
 */
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>A vehicle cell: icon on the shared rarity's band; owned, in use, selected or locked.</summary>
public sealed class VehiclesBagItem : RecycleViewItem
{
    public CustomButton? clickBtn;
    public DynamicTextureHolder? imgBg, icon;
    public GameObject? equipNode, selectNode, lockNode;

    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;
    /// <summary>
    /// Written by the last refresh and read by OnClick, so a tap acts on the state that was drawn,
    /// not on a fresh look at the gear system.
    /// </summary>
    private bool canClick, isUnlock, isEquip;
    private string currentId = string.Empty;

    public string Id => currentId;

    public bool IsUnlock => isUnlock;

    private IArchitecture? Container => ArchitectureScope.Of(this);

    private void Show(string id, int rarity)
    {
        currentId = id;
        UiUtils.SetSprite(icon, GearRows.Vehicle(id)?.vehicleIcon);
        // Integer division puts two rarities on each background: 1 and 2 give icon_bg01, 3 and 4
        // give icon_bg02, 5 gives icon_bg03.
        UiUtils.SetSprite(imgBg, "icon_bg0" + ((rarity - 1) / 2 + 1));
    }

    public void RefreshInBag(string id, int rarity)
    {
        // A cell is refreshed again each time the list redraws it, so the listener is added on the
        // first refresh only. Without the flag one tap would run OnClick once per earlier refresh.
        if (!bound && clickBtn is not null)
        {
            bound = true;
            clickBtn.OnClick.AddListener(OnClick);
        }
        Show(id, rarity);
        // With no container or no gear system the result is null, the comparison below gives
        // false, and the cell reads as locked. The null-forgiving use of gear is reached only when
        // isUnlock is true, which needs a non-null gear.
        var gear = Container?.GetSystem<BattleGearSystem>(autoCreate: false);
        isUnlock = gear?.CheckHaveVehicles(id) == true;
        isEquip = isUnlock && gear!.GetCurrentVehiclesId() == id;
        lockNode?.SetActive(!isUnlock);
        equipNode?.SetActive(isEquip);
        // At most one of the three marks shows: locked excludes the other two, and the vehicle in
        // use shows the equip mark even while it is also the selected one.
        selectNode?.SetActive(isUnlock && !isEquip && VehiclesView.currentSelectId == id);
        canClick = true;
    }

    /// <summary>
    /// Used for the single picture cell of a panel, not for the list: it clears the marks and turns
    /// taps off, and leaves isUnlock and isEquip as they were.
    /// </summary>
    public void RefreshInInfoView(string id, int rarity)
    {
        Show(id, rarity);
        lockNode?.SetActive(false);
        equipNode?.SetActive(false);
        selectNode?.SetActive(false);
        canClick = false;
    }

    public void OnClick()
    {
        if (!canClick)
            return;
        // A locked vehicle is never selected by a tap; it opens the detail panel with type 0,
        // which leaves the buy button available.
        if (!isUnlock)
        {
            GearPanels.Open(Container, nameof(VehiclesInfoView), new VehiclesInfoViewData { vehiclesId = currentId, type = 0 });
            return;
        }
        if (VehiclesView.currentSelectId == currentId)
            return;
        // The id must be stored before the event goes out, because the panel's listener and the
        // cells it redraws read the static value, and the event itself carries no id.
        VehiclesView.currentSelectId = currentId;
        Container?.SendEvent(new VehiclesSelectEvent());
    }
}

public sealed class VehiclesBagScrollView : RecycleView<VehiclesBagItem>;

/// <summary>A property row: name, current value and maximum.</summary>
public sealed class VehiclesPropertyItem : Component
{
    public Text? nameTxt, currentTxt, maxTxt;

    /// <summary>
    /// Switches the row back on, so it also undoes an earlier Hide. The three texts must be
    /// assigned, as they are used without a null check.
    /// </summary>
    public void Refresh(string name, string current, string max)
    {
        GameObject.SetActive(true);
        nameTxt!.Value = name;
        currentTxt!.Value = current;
        maxTxt!.Value = max;
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>An upgrade row: name, current, next (in its node) and maximum value.</summary>
public sealed class VehiclesUpgradeItem : Component
{
    public Text? nameTxt, currentTxt, nextTxt, maxTxt;
    public GameObject? nextNode;

    /// <summary>
    /// Reads the next node's own active flag, which the last Refresh set; a row without that node
    /// reports false.
    /// </summary>
    public bool ShowsNext => nextNode?.ActiveSelf ?? false;

    /// <summary>
    /// Builds on the three-value overload, which switches the next node off, so the node has to be
    /// switched on after that call and not before it.
    /// </summary>
    public void Refresh(string name, string current, string next, string max)
    {
        Refresh(name, current, max);
        nextNode?.SetActive(true);
        nextTxt!.Value = next;
    }

    /// <summary>
    /// The form for a row with nothing to gain: it hides the next node, so a value left from an
    /// earlier upgrade is not shown.
    /// </summary>
    public void Refresh(string name, string current, string max)
    {
        GameObject.SetActive(true);
        nameTxt!.Value = name;
        currentTxt!.Value = current;
        maxTxt!.Value = max;
        nextNode?.SetActive(false);
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>The vehicle detail panel's argument: the vehicle, and 0 (from a locked cell: buy offered) or 1 (no buy).</summary>
public class VehiclesInfoViewData : BasePanelData
{
    public string vehiclesId = string.Empty;
    public int type;
}

/// <summary>The vehicle rules of the panels that need no drawn panel.</summary>
public static class VehicleRules
{
    public const string OtherText = "465";

    /// <summary>The id order of the list: the vehicle in use first, then the selected one.</summary>
    public static void Sort(List<string> ids, string current, string selected) =>
        ids.Sort((a, b) => Weight(b, current, selected).CompareTo(Weight(a, current, selected)));

    /// <summary>
    /// The weights add up and the comparison puts the larger first. With ids a, b, c, c in use and
    /// a selected, the weights are 100, 0 and 1000, so the order is c, a, b; a vehicle that is both
    /// in use and selected weighs 1100.
    /// </summary>
    private static int Weight(string id, string current, string selected) => (id == current ? 1000 : 0) + (id == selected ? 100 : 0);

    /// <summary>Which rows of the vehicle panel show a next value: (hp and attack, the base and special rows).</summary>
    public static (bool HpAtkNext, bool BuffNext) NextShown(int rarity, bool levelAtCap) =>
        rarity >= BattleVehiclesUnitItem.TopRarity ? (false, false) : levelAtCap ? (false, true) : (true, false);
}

/// <summary>
/// The vehicle panel: every vehicle, the selected one's name and description, the shared rarity and level, HP,
/// attack and buffs with their next and top values, the tickets, and the equip, upgrade, tier buff and detail buttons.
/// </summary>
public sealed class VehiclesView : GearPanelBase
{
    public const string LevelText = "22";

    private static readonly HostValue<string> currentSelectIdValue = new(string.Empty);
    /// <summary>
    /// Static so that a list cell, which holds no reference to the panel, can read and change the
    /// selection. Setting it redraws nothing; the writer has to send an event or refresh.
    /// </summary>
    public static string currentSelectId { get => currentSelectIdValue.Value; set => currentSelectIdValue.Value = value; }

    public Text? nameTxt, descTxt, currentLevelCountTxt, upgradeLevelCountTxt, upgradeRarityCountTxt, upgradePriceTxt;
    public VehiclesBagItem? vehiclesItem;
    public RarityBgItem? rarityItem;
    public VehiclesBagScrollView? list;
    public VehiclesUpgradeItem? targetPropertyItem, hpPropertyItem, atkPropertyItem, otherPropertyItem;
    public DynamicTextureHolder? resourceIcon;
    public CustomButton? addUpgradeLevelBtn, addUpgradeRarityBtn, tierBuffBtn, propertyBtn, equipBtn, upgradeBtn;

    private BattleVehiclesUnitItem? currentVehiclesUnitItem;
    private List<string> vehiclesIdList = [];
    /// <summary>
    /// The price as last drawn by RefreshUpgradeButton, and the one OnUpgrade charges. Kind 0 means
    /// no upgrade is offered, 1 is paid with level tickets, and other kinds are paid with rarity
    /// tickets.
    /// </summary>
    private (int Kind, int Cost, bool Enough) priceInfo;

    public IReadOnlyList<string> Ids => vehiclesIdList;

    public (int Kind, int Cost, bool Enough) PriceInfo => priceInfo;

    protected override void CloseSelf() => GearPanels.Close<VehiclesView>(Container);

    protected override void Create()
    {
        // The callback reads the list field and Rarity each time a cell is bound, not once here,
        // so a list assigned later in InitWithPanelData is picked up without another Init.
        list?.Init((cell, i) => cell.RefreshInBag(vehiclesIdList[i], Rarity));
        addUpgradeLevelBtn?.OnClick.AddListener(() => GearPanels.OpenQuickShop(Container, ResourcesType.VehiclesUpgradeLevel));
        addUpgradeRarityBtn?.OnClick.AddListener(() => GearPanels.OpenResourcesAccess(Container, ResourcesType.VehiclesUpgradeRarity));
        tierBuffBtn?.OnClick.AddListener(() => GearPanels.Open(Container, nameof(VehiclesPropertyView)));
        propertyBtn?.OnClick.AddListener(() => GearPanels.Open(Container, nameof(VehiclesInfoView), new VehiclesInfoViewData { vehiclesId = currentSelectId, type = 1 }));
        equipBtn?.OnClick.AddListener(OnEquip);
        upgradeBtn?.OnClick.AddListener(OnUpgrade);
        // Level, upgrade price and tickets do not depend on the selection and are left alone. The
        // buff rows do, since the special property comes from the selected vehicle's row.
        Listen<VehiclesSelectEvent>(_ =>
        {
            RefreshBaseInfo();
            RefreshBuff();
            RefreshList();
            RefreshEquipButton();
        });
        // The unit item is read again because it may have been null while no vehicle was owned,
        // and Rarity and Level fall back to 1 then. It has to come first, as the refreshes below
        // draw from it. The selection then moves to the vehicle now in use.
        Listen<VehiclesUnlockEvent>(_ =>
        {
            currentVehiclesUnitItem = Gear.GetCurrentBattleVehiclesItem();
            currentSelectId = Gear.GetCurrentVehiclesId();
            VehicleRules.Sort(vehiclesIdList, Gear.GetCurrentVehiclesId(), currentSelectId);
            RefreshBaseInfo();
            RefreshList();
            RefreshEquipButton();
            RefreshBuff();
            RefreshLevelInfo();
            RefreshUpgradeButton();
        });
        // The price is drawn again along with the counts, because whether the tickets are enough
        // decides both its colour and what OnUpgrade does.
        Listen<VehiclesUpgradeTicketChangeEvent>(_ =>
        {
            RefreshTickets();
            RefreshUpgradeButton();
        });
    }

    /// <summary>
    /// Falls back to 1 while there is no unit item, so the table lookups and the cell background
    /// still get a valid first step.
    /// </summary>
    private int Rarity => currentVehiclesUnitItem?.rarity ?? 1;

    private int Level => currentVehiclesUnitItem?.level ?? 1;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        vehiclesIdList = PreloadResourceData.vehiclesIdList;
        currentVehiclesUnitItem = Gear.GetCurrentBattleVehiclesItem();
        // Sorted before the selection is reset on the next line, so the vehicle selected until now
        // still gets second place. After the reset both weights would fall on the vehicle in use.
        // The sort works in place on the list it is given.
        VehicleRules.Sort(vehiclesIdList, Gear.GetCurrentVehiclesId(), currentSelectId);
        currentSelectId = Gear.GetCurrentVehiclesId();
        Refresh();
        SendEvent(new VehicleTrackEvent(1, currentSelectId));
        GearTracking.Open(Container, EIAPFrom.Vehicle);
    }

    public void Refresh()
    {
        RefreshBaseInfo();
        RefreshBuff();
        RefreshLevelInfo();
        RefreshList();
        RefreshEquipButton();
        RefreshUpgradeButton();
        RefreshTickets();
    }

    /// <summary>No vehicle is selected yet (none owned): the panel shows the empty state and the list to buy from.</summary>
    public static bool IsEmpty => currentSelectId.Length == 0;

    private void RefreshBaseInfo()
    {
        var row = GearRows.Vehicle(currentSelectId);
        // with no vehicle the name and description lines say so, and the controls that need a vehicle go
        Set(nameTxt, IsEmpty ? GameUtils.GetText(GearViewTexts.NoVehicle, "No vehicle yet") : GameUtils.GetLanguage(row?.vehicleName ?? string.Empty));
        Set(descTxt, IsEmpty ? GameUtils.GetText(GearViewTexts.NoVehicleTip, "Tap a vehicle below to see it and buy it") : GameUtils.GetLanguage(row?.vehicleDesc ?? string.Empty));
        vehiclesItem?.GameObject.SetActive(!IsEmpty);
        propertyBtn?.GameObject.SetActive(!IsEmpty);
        tierBuffBtn?.GameObject.SetActive(!IsEmpty);
        if (!IsEmpty)
            vehiclesItem?.RefreshInInfoView(currentSelectId, Rarity);
        // A missing table row skips the portrait call and leaves VehicleDrawn false. The two lines
        // below then show either the drawn image or the cell's icon, not both.
        VehicleDrawn = row is not null && GearPortraits.Show(Container, nameof(VehiclesView), GearPortraits.VehiclePath(row.vehiclePrefab), vehicleImage, GearPortraits.VehicleScale);
        vehicleImage?.GameObject.SetActive(VehicleDrawn);
        vehiclesItem?.icon?.GameObject.SetActive(!VehicleDrawn);
    }

    /// <summary>The selected vehicle drawn as on the fight stage (its cell's icon stands in while there is no rig).</summary>
    public RawImage? vehicleImage;

    public bool VehicleDrawn { get; private set; }

    public override void OnClose()
    {
        // Uses the same panel name as the Show call in RefreshBaseInfo, so that this panel's
        // portrait is the one taken down; the two names must stay equal.
        GearPortraits.Hide(Container, nameof(VehiclesView));
        base.OnClose();
    }

    private void RefreshLevelInfo()
    {
        Set(currentLevelCountTxt, IsEmpty ? string.Empty : GearTexts.Format(LevelText, currentVehiclesUnitItem?.GetLevelProgress() ?? "1"));
        rarityItem?.GameObject.SetActive(!IsEmpty);
        if (!IsEmpty)
            rarityItem?.Refresh(Rarity);
    }

    private void RefreshList() => list?.ShowList(vehiclesIdList.Count);

    private void RefreshTickets()
    {
        Set(upgradeLevelCountTxt, Tools.GetNumberSampleStr(Gear.GetVehiclesUpgradeLevelCount()));
        Set(upgradeRarityCountTxt, Tools.GetNumberSampleStr(Gear.GetVehiclesUpgradeRarityCount()));
    }

    // with no vehicle the button stays in its place, greyed (the vehicle guide points at it)
    private void RefreshEquipButton() =>
        Interactable(equipBtn, currentSelectId != Gear.GetCurrentVehiclesId() && Gear.CheckHaveVehicles(currentSelectId)
            && GetSystem<BattleSystem>().currentBattleState == BattleState.None);

    private void RefreshUpgradeButton()
    {
        // Stored before the early return, so that with kind 0 the button is hidden and OnUpgrade
        // also sees kind 0 and does nothing.
        priceInfo = Gear.GetVehiclesUpgradePrice();
        upgradeBtn?.GameObject.SetActive(priceInfo.Kind != 0);
        if (priceInfo.Kind == 0)
            return;
        GearLook.Sprite(resourceIcon, priceInfo.Kind == 1 ? "carfood" : "carstar");
        Set(upgradePriceTxt, Tools.GetNumberSampleStr(priceInfo.Cost));
        // the price stands on the gold button: the ink while the tickets are enough
        if (upgradePriceTxt is not null)
            upgradePriceTxt.Color = GearPanels.PriceColorOnPaper(priceInfo.Enough);
    }

    private void RefreshBuff()
    {
        if (IsEmpty)
        {
            // no vehicle, no values: the rows would read a vehicle's first level as the player's
            targetPropertyItem?.Hide();
            hpPropertyItem?.Hide();
            atkPropertyItem?.Hide();
            otherPropertyItem?.Hide();
            return;
        }
        var r = Rarity;
        var l = Level;
        var b = GearRows.VehicleRarity(r);
        var c = GearRows.VehicleRarity(BattleVehiclesUnitItem.TopRarity);
        // Null at the top rarity, where there is no next row to look up. NextShown returns false
        // for both flags there, so the missing row is not drawn as a next value of 0.
        var n = r < BattleVehiclesUnitItem.TopRarity ? GearRows.VehicleRarity(r + 1) : null;
        var special = GearRows.Vehicle(currentSelectId)?.attrId ?? 0;
        // Below the cap the next upgrade raises the level, so HP and attack show a next value; at
        // the cap it raises the rarity, so the percent rows do. With a maxLevel of 20 and a rarity
        // below the top, level 19 gives (true, false) and level 20 gives (false, true). A missing
        // rarity row counts as cap 0, so level 1 is already at the cap.
        var (hpAtkNext, buffNext) = VehicleRules.NextShown(r, l >= (b?.maxLevel ?? 0));
        // The maximum column is the value at the top rarity and that rarity's own level cap, not
        // the cap of the present rarity.
        var topLevel = c?.maxLevel ?? 1;
        if (targetPropertyItem is not null)
        {
            // An attrId of 0, also used when the vehicle has no row, means no special property, so
            // the row is hidden.
            if (special == 0)
                targetPropertyItem.Hide();
            else
                Row(targetPropertyItem, GameUtils.GetPropertyText(special), GearTexts.Percent(b?.vehicleAttrSpecial ?? 0), buffNext ? GearTexts.Percent(n?.vehicleAttrSpecial ?? 0) : null, GearTexts.Percent(c?.vehicleAttrSpecial ?? 0));
        }
        if (hpPropertyItem is not null)
            Row(hpPropertyItem, GameUtils.GetPropertyText((int)CharacterProperty.Hp), Tools.GetNumberSampleStr(GameUtils.GetVehiclesHpByLevelAndRarity(r, l)),
                hpAtkNext ? Tools.GetNumberSampleStr(GameUtils.GetVehiclesHpByLevelAndRarity(r, l + 1)) : null, Tools.GetNumberSampleStr(GameUtils.GetVehiclesHpByLevelAndRarity(BattleVehiclesUnitItem.TopRarity, topLevel)));
        if (atkPropertyItem is not null)
            Row(atkPropertyItem, GameUtils.GetPropertyText((int)CharacterProperty.Atk), Tools.GetNumberSampleStr(GameUtils.GetVehiclesAtkByLevelAndRarity(r, l)),
                hpAtkNext ? Tools.GetNumberSampleStr(GameUtils.GetVehiclesAtkByLevelAndRarity(r, l + 1)) : null, Tools.GetNumberSampleStr(GameUtils.GetVehiclesAtkByLevelAndRarity(BattleVehiclesUnitItem.TopRarity, topLevel)));
        if (otherPropertyItem is not null)
            Row(otherPropertyItem, GameUtils.GetLanguage(VehicleRules.OtherText), GearTexts.Percent(b?.vehicleAttrBase ?? 0), buffNext ? GearTexts.Percent(n?.vehicleAttrBase ?? 0) : null, GearTexts.Percent(c?.vehicleAttrBase ?? 0));
    }

    /// <summary>
    /// Turns a null next value into the overload that hides the next node, so callers mark "nothing
    /// to gain" with null and not with an empty text.
    /// </summary>
    private static void Row(VehiclesUpgradeItem item, string name, string current, string? next, string max)
    {
        if (next is null)
            item.Refresh(name, current, max);
        else
            item.Refresh(name, current, next, max);
    }

    /// <summary>
    /// Checks ownership and the vehicle in use itself, so a call that does not come from the button
    /// cannot equip an unowned vehicle or report the same one again. The list is redrawn to move
    /// the equip mark but is not sorted again, so the cells keep their places under the player's
    /// finger.
    /// </summary>
    public void OnEquip()
    {
        if (!Gear.CheckHaveVehicles(currentSelectId) || currentSelectId == Gear.GetCurrentVehiclesId())
            return;
        Gear.ChangeCurrentVehiclesId(currentSelectId);
        SendEvent(new VehicleTrackEvent(3, currentSelectId));
        RefreshList();
        RefreshEquipButton();
    }

    /// <summary>The upgrade of the last shown price: pay and raise, or the quick shop / item source when short.</summary>
    public void OnUpgrade()
    {
        // Copied to locals so that kind and cost stay fixed for the whole payment, even if a
        // ticket event refreshes priceInfo halfway through.
        var (kind, cost, enough) = priceInfo;
        if (kind == 0)
            return;
        if (!enough)
        {
            if (kind == 1)
                GearPanels.OpenQuickShop(Container, ResourcesType.VehiclesUpgradeLevel);
            else
                GearPanels.OpenResourcesAccess(Container, ResourcesType.VehiclesUpgradeRarity);
            return;
        }
        if (kind == 1)
        {
            // The tickets are taken before the tracking call, because that call reports the count
            // left after the payment.
            Gear.ChangeVehiclesUpgradeLevelCount(-cost);
            GearTracking.Used(Container, 5, 2, cost, Gear.GetVehiclesUpgradeLevelCount(), EResourceToType.VehicleLevelUp);
            Gear.VehiclesUpgradeLevel();
            SendEvent(new VehicleTrackEvent(4, Gear.GetCurrentVehiclesId()));
        }
        else
        {
            Gear.ChangeVehiclesUpgradeRarityCount(-cost);
            GearTracking.Used(Container, 5, 3, cost, Gear.GetVehiclesUpgradeRarityCount(), EResourceToType.VehicleStarUp);
            Gear.VehiclesUpgradeRarity();
            SendEvent(new VehicleTrackEvent(5, Gear.GetCurrentVehiclesId()));
        }
        // Redraws everything, since an upgrade can change the level, the rarity, the next values,
        // the kind of the next price and the ticket counts.
        Refresh();
    }
}

/// <summary>One vehicle in detail: name, description, level, its properties at the shared rarity and at the top, and the purchase.</summary>
public sealed class VehiclesInfoView : GearPanelBase
{
    /// <summary>The vehicle drawn as on the fight stage (its cell's icon stands in while there is no rig).</summary>
    public RawImage? vehicleImage;

    public override void OnClose()
    {
        GearPortraits.Hide(Container, nameof(VehiclesInfoView));
        base.OnClose();
    }

    /// <summary>
    /// The price reported when there is nothing to sell: the vehicle is already owned or has no
    /// table row. canBuy is false in both cases.
    /// </summary>
    public const int OwnedPrice = 999999;

    public Text? nameTxt, titleTxt, descTxt, levelTxt, priceTxt;
    public TagItem? targetPropertyTag;
    public RarityBgItem? rarityBgItem;
    public VehiclesBagItem? vehiclesBagItem;
    public VehiclesPropertyItem? otherPropertyItem, targetPropertyItem;
    public List<VehiclesPropertyItem> _vehiclesPropertyItems = [];
    public CustomButton? buyBtn;

    /// <summary>
    /// Matched to the rows by position: row 0 shows HP, row 1 attack and rows 2 to 8 the percent
    /// properties. Changing the order here changes which row shows what.
    /// </summary>
    private static readonly CharacterProperty[] characterProperties =
    [
        CharacterProperty.Hp, CharacterProperty.Atk, CharacterProperty.AntiStun, CharacterProperty.AntiCombo, CharacterProperty.AntiSteal,
        CharacterProperty.AntiPoison, CharacterProperty.AntiBlock, CharacterProperty.AntiRegen, CharacterProperty.AntiCritical,
    ];

    private bool canBuy;
    private int price;
    private string currentId = string.Empty;

    public bool CanBuy => canBuy;

    public int Price => price;

    protected override void CloseSelf() => GearPanels.Close<VehiclesInfoView>(Container);

    protected override void Create()
    {
        buyBtn?.OnClick.AddListener(OnBuy);
        // Keeps the price colour and canBuy in step with the diamonds while the panel is open, for
        // example after a visit to the quick shop.
        Listen<ResourcesChangeEvent>(_ => RefreshPrice());
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        // Without an argument of this type nothing is filled in and the panel keeps its earlier
        // contents.
        if (data is not VehiclesInfoViewData d)
            return;
        currentId = d.vehiclesId;
        RefreshPrice();
        // Must follow RefreshPrice, which switches the button on for an unowned vehicle and would
        // undo the hiding.
        if (d.type != 0)
            buyBtn?.GameObject.SetActive(false);
        var q = Gear.GetCurrentBattleVehiclesItem();
        var rarity = q?.rarity ?? 1;
        var level = q?.level ?? 1;
        var b = GearRows.VehicleRarity(rarity);
        var c = GearRows.VehicleRarity(BattleVehiclesUnitItem.TopRarity);
        var row = GearRows.Vehicle(currentId);
        Set(nameTxt, GameUtils.GetLanguage(row?.vehicleName ?? string.Empty));
        Set(titleTxt, GameUtils.GetLanguage(row?.vehicleName ?? string.Empty));
        Set(descTxt, GameUtils.GetLanguage(row?.vehicleDesc ?? string.Empty));
        Set(levelTxt, GearTexts.Format(VehiclesView.LevelText, q?.GetLevelProgress() ?? "1"));
        var special = row?.attrId ?? 0;
        if (targetPropertyTag is not null)
        {
            targetPropertyTag.GameObject.SetActive(special != 0);
            if (special != 0)
                targetPropertyTag.SetTip(GameUtils.GetPropertyText(special));
        }
        rarityBgItem?.Refresh(rarity);
        vehiclesBagItem?.RefreshInInfoView(currentId, rarity);
        // The table row is checked first, so without one no portrait is asked for and the cell's
        // icon shows instead.
        var drawn = GearRows.Vehicle(currentId) is { } vehicle && GearPortraits.Show(Container, nameof(VehiclesInfoView), GearPortraits.VehiclePath(vehicle.vehiclePrefab), vehicleImage, GearPortraits.VehicleScale);
        vehicleImage?.GameObject.SetActive(drawn);
        vehiclesBagItem?.icon?.GameObject.SetActive(!drawn);
        otherPropertyItem?.Refresh(GameUtils.GetLanguage(VehicleRules.OtherText), GearTexts.Percent(b?.vehicleAttrBase ?? 0), GearTexts.Percent(c?.vehicleAttrBase ?? 0));
        // Hidden first and shown again only if the loop meets the vehicle's special property, so a
        // value from a vehicle shown earlier does not stay.
        targetPropertyItem?.Hide();
        for (var i = 0; i < _vehiclesPropertyItems.Count; i++)
        {
            // Rows beyond the nine properties are hidden; with fewer rows than properties the last
            // properties are left out.
            if (i >= characterProperties.Length)
            {
                _vehiclesPropertyItems[i].Hide();
                continue;
            }
            var p = characterProperties[i];
            var name = GameUtils.GetPropertyText((int)p);
            var top = c?.maxLevel ?? 1;
            switch (p)
            {
                case CharacterProperty.Atk:
                    _vehiclesPropertyItems[i].Refresh(name, Tools.GetNumberSampleStr(GameUtils.GetVehiclesAtkByLevelAndRarity(rarity, level)), Tools.GetNumberSampleStr(GameUtils.GetVehiclesAtkByLevelAndRarity(BattleVehiclesUnitItem.TopRarity, top)));
                    break;
                case CharacterProperty.Hp:
                    _vehiclesPropertyItems[i].Refresh(name, Tools.GetNumberSampleStr(GameUtils.GetVehiclesHpByLevelAndRarity(rarity, level)), Tools.GetNumberSampleStr(GameUtils.GetVehiclesHpByLevelAndRarity(BattleVehiclesUnitItem.TopRarity, top)));
                    break;
                default:
                    // The vehicle's special property takes its percent from vehicleAttrSpecial and
                    // the others share vehicleAttrBase. The special one is also written to its own
                    // separate row.
                    var isSpecial = (int)p == special;
                    var current = GearTexts.Percent(isSpecial ? b?.vehicleAttrSpecial ?? 0 : b?.vehicleAttrBase ?? 0);
                    var max = GearTexts.Percent(isSpecial ? c?.vehicleAttrSpecial ?? 0 : c?.vehicleAttrBase ?? 0);
                    _vehiclesPropertyItems[i].Refresh(name, current, max);
                    if (isSpecial)
                        targetPropertyItem?.Refresh(name, current, max);
                    break;
            }
        }
    }

    /// <summary>
    /// Sets the button, price and canBuy together, so OnBuy can rely on the last result. It reads
    /// currentId, which therefore has to be assigned before the first call.
    /// </summary>
    private void RefreshPrice()
    {
        if (Gear.CheckHaveVehicles(currentId) || GearRows.Vehicle(currentId) is not { } row)
        {
            buyBtn?.GameObject.SetActive(false);
            price = OwnedPrice;
            canBuy = false;
            return;
        }
        buyBtn?.GameObject.SetActive(true);
        price = row.unlockPrice;
        Set(priceTxt, price.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Having exactly the price is enough: at 300, a balance of 300 can buy and 299 cannot. A
        // missing user data system counts as 0 diamonds.
        canBuy = (GetSystem<UserDataSystem>(autoCreate: false)?.GetDiamond() ?? 0) >= price;
        if (priceTxt is not null)
            priceTxt.Color = GearPanels.PriceColor(canBuy);
    }

    /// <summary>Pays the diamonds, gains the vehicle and puts it in use at once, closes, tells the vehicle panel.</summary>
    public void OnBuy()
    {
        // Too few diamonds leads to the quick shop and leaves this panel open, so the player can
        // come back and buy.
        if (!canBuy)
        {
            GearPanels.OpenQuickShop(Container, ResourcesType.Diamond);
            return;
        }
        var user = GetSystem<UserDataSystem>(autoCreate: false);
        user?.ChangeDiamond(-price, true);
        Gear.AddVehicles(currentId);
        SendEvent(new VehicleTrackEvent(2, currentId));
        // The vehicle is added before it is put in use, and both happen before
        // VehiclesUnlockEvent, because the main panel's listener asks the gear system for the
        // vehicle in use and makes it the selection.
        Gear.ChangeCurrentVehiclesId(currentId);
        SendEvent(new VehicleTrackEvent(3, currentId));
        CloseSelf();
        SendEvent(new VehiclesUnlockEvent());
        GearTracking.Used(Container, 1, 2, price, user?.GetDiamond() ?? 0, EResourceToType.VehiclePurchase, currentId);
    }
}

/// <summary>The tier buff panel: the seven anti-property buffs of the shared rarity with their next and top values.</summary>
public sealed class VehiclesPropertyView : GearPanelBase
{
    public const string RarityText = "386";

    public List<VehiclesUpgradeItem> _vehiclesUpgradeItems = [];
    public GameObject? targetPropertyNode;
    public VehiclesUpgradeItem? targetUpgradeItem;
    public Text? rarityTxt, levelProgress;
    public Image? levelBar;

    protected override void CloseSelf() => GearPanels.Close<VehiclesPropertyView>(Container);

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        // With no unit item there is no rarity to describe, so the rows and texts are left
        // untouched.
        if (Gear.GetCurrentBattleVehiclesItem() is not { } item)
            return;
        var isMax = item.CheckRarityMax();
        PropertyUnitData? special = null;
        for (var i = 0; i < _vehiclesUpgradeItems.Count; i++)
        {
            if (i >= item.entryList.Count)
            {
                _vehiclesUpgradeItems[i].Hide();
                continue;
            }
            var e = item.entryList[i];
            // The special entry is kept for its own node, and its ordinary row is hidden, not
            // reused. With seven entries and the third one special, row 2 goes dark and the other
            // six rows fill, each still at its entry's index.
            if (e.type == item.targetPropertyType)
            {
                special = e;
                _vehiclesUpgradeItems[i].Hide();
                continue;
            }
            Fill(_vehiclesUpgradeItems[i], item, e, isMax);
        }
        // The node follows the search result, so it disappears when no entry visited by the loop
        // has the target type.
        targetPropertyNode?.SetActive(special is not null);
        if (special is not null && targetUpgradeItem is not null)
            Fill(targetUpgradeItem, item, special, isMax);
        Set(rarityTxt, GearTexts.Format(RarityText, item.rarity));
        if (levelBar is not null)
            levelBar.FillAmount = item.GetLevelRate();
        Set(levelProgress, item.GetLevelProgress());
    }

    /// <summary>
    /// At the top rarity it uses the overload without a next value, so GetNextRarityValue is not
    /// asked for a rarity past the last one.
    /// </summary>
    private static void Fill(VehiclesUpgradeItem row, BattleVehiclesUnitItem item, PropertyUnitData e, bool isMax)
    {
        var name = GameUtils.GetPropertyText((int)e.type);
        var max = GearTexts.Percent(item.GetMaxRarityValue(e.type));
        if (isMax)
            row.Refresh(name, GearTexts.Percent(e.propertyValue), max);
        else
            row.Refresh(name, GearTexts.Percent(e.propertyValue), GearTexts.Percent(item.GetNextRarityValue(e.type)), max);
    }
}
