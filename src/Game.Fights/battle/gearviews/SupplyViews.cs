/*
 * Runs the supply panels: the list with its equip slots, the upgrade-all result, the ticket and
 * video chest, and the chest odds. SupplyView and its cells share the selected id in a static; a
 * cell's tap changes it and sends SupplySelectEvent, and the panel then redraws from that id. When
 * the slots are full, equipping goes through a picker whose cells call the gear system themselves
 * and report back with SupplyEquipChangeInFullEvent. Ownership, slots, tickets and draw counts
 * stay in BattleGearSystem, so the panels change it first and then refresh. SupplyRules holds the
 * rules for icons, selection and chest progress.
 */
using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Tweening;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>The supply panels' rules that need no drawn panel.</summary>
public static class SupplyRules
{
    /// <summary>
    /// Prices are in supply chest tickets. The 10-draw costs 5 a draw and the 20-draw 4, so the two
    /// prices are not in step with the counts.
    /// </summary>
    public const int Draw10Count = 10, Draw10Price = 50, Draw20Count = 20, Draw20Price = 80;

    /// <summary>The supply the panel selects on opening: the first equipped one, else the first of the list.</summary>
    public static string FirstSelection(string firstEquipped, IReadOnlyList<string> all) =>
        firstEquipped.Length > 0 ? firstEquipped : all.Count > 0 ? all[0] : string.Empty;

    /// <summary>The chest level's progress: "draws/need" and its fill, or the top level's text and a full bar.</summary>
    public static (string Text, float Fill) LevelProgress(int level, int draws, int rows)
    {
        // rows is the number of chest levels, so with 10 rows level 10 is already the top and its
        // needExp is not looked at.
        if (level >= rows)
            return (GameUtils.GetLanguage(GearTexts.MaxLevel), 1f);
        // A level without a row, or with no need, gives a full bar and avoids a division by zero.
        // With 30 draws of 120 the text is "30/120" and the fill 0.25.
        var need = GearRows.SupplyChest(level)?.needExp ?? 0;
        return (string.Format(CultureInfo.InvariantCulture, "{0}/{1}", draws, need), need <= 0 ? 1f : (float)draws / need);
    }

    /// <summary>A supply's icon background, by its rarity's colour band.</summary>
    public static string IconBg(int rarity) => "icon_bg0" + ((rarity - 1) / 2 + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Two rarities share a background and differ in stars: rarity 3 gives icon_bg02 with one star,
    /// rarity 4 the same background with two. An id without a table row is drawn as rarity 1 with
    /// no icon name.
    /// </summary>
    public static void ShowIcon(DynamicTextureHolder? bg, DynamicTextureHolder? icon, List<GameObject> stars, string id)
    {
        var row = GearRows.Supply(id);
        var rarity = row?.rarity ?? 1;
        UiUtils.SetSprite(bg, IconBg(rarity));
        UiUtils.SetSprite(icon, row?.icon);
        for (var i = 0; i < stars.Count; i++)
            stars[i].SetActive(i < 2 - rarity % 2);
    }
}

/// <summary>A supply in the list: its icon, level and copy progress when owned, else a lock; equipped and selected marks.</summary>
public sealed class SupplyBagItem : RecycleViewItem
{
    public CustomButton? clickBtn;
    public DynamicTextureHolder? iconBg, icon;
    public List<GameObject> starList = [];
    public GameObject? levelNode, lockNode, equipNode, selectNode;
    public Text? levelTxt, ownCountTxt;
    public Image? ownCountBar;

    /// <summary>
    /// The list can refresh one cell with different ids, so the tap handler reads this field at the
    /// press instead of a value fixed at binding.
    /// </summary>
    private string currentId = string.Empty;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;

    public string Id => currentId;

    private IArchitecture? Container => ArchitectureScope.Of(this);

    public void Refresh(string id)
    {
        // Binds on the first refresh that finds a button, so later refreshes of the cell do not
        // stack listeners.
        if (!bound && clickBtn is not null)
        {
            bound = true;
            clickBtn.OnClick.AddListener(OnClick);
        }
        currentId = id;
        SupplyRules.ShowIcon(iconBg, icon, starList, id);
        var gear = Container?.GetSystem<BattleGearSystem>(autoCreate: false);
        var item = gear?.GetOwnSupplyUnitById(id);
        levelNode?.SetActive(item is not null);
        lockNode?.SetActive(item is null);
        equipNode?.SetActive(item is not null && gear!.CheckEquipSupply(id));
        if (levelTxt is not null && item is not null)
            levelTxt.Value = GearTexts.Level(item.data.Level);
        if (ownCountBar is not null)
            ownCountBar.FillAmount = item?.GetOwnCountRate() ?? 0;
        // An unowned supply shows an empty bar and "0/1", the same text that SupplyView uses for
        // it.
        if (ownCountTxt is not null)
            ownCountTxt.Value = item?.GetOwnCountProgress() ?? "0/1";
        var selected = id == SupplyView.currentSelectId;
        selectNode?.SetActive(selected);
        // The panel takes this cell's position when it opens the slot picker. The redraw after a
        // selection change runs this again, so the reference moves to the new cell.
        if (selected)
            SupplyView.currentSelectSupplyBagItem = this;
    }

    public void OnClick()
    {
        if (currentId == SupplyView.currentSelectId)
            return;
        // Set before the event, because the handlers redraw from it.
        SupplyView.currentSelectId = currentId;
        Container?.SendEvent(new SupplySelectEvent());
    }
}

public sealed class SupplyBagScrollView : RecycleView<SupplyBagItem>;

/// <summary>An equip slot (or a slot picker cell): the supply in it, or nothing.</summary>
public sealed class SupplyEquipItem : RecycleViewItem
{
    /// <summary>
    /// The slot this cell stands for. OpenPicker fills the picker cells by it and OnClick equips
    /// into it; -1 stands for no slot.
    /// </summary>
    public int equipIndex = -1;
    /// <summary>
    /// Turns a tap from selecting the shown supply into placing the selected supply in this slot.
    /// </summary>
    public bool isChangePreview;
    public CustomButton? clickBtn;
    public GameObject? contentNode, lockNode, levelNode;
    public DynamicTextureHolder? iconBg, icon;
    public List<GameObject> starList = [];
    public Text? levelTxt;

    private string currentId = string.Empty;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;

    public string Id => currentId;

    private IArchitecture? Container => ArchitectureScope.Of(this);

    public void Refresh(string id)
    {
        if (!bound && clickBtn is not null)
        {
            bound = true;
            clickBtn.OnClick.AddListener(OnClick);
        }
        // An empty id hides the content and clears the id, so a later tap selects nothing. Lock,
        // level and icon are not touched.
        if (string.IsNullOrEmpty(id))
        {
            contentNode?.SetActive(false);
            currentId = string.Empty;
            return;
        }
        currentId = id;
        contentNode?.SetActive(true);
        SupplyRules.ShowIcon(iconBg, icon, starList, id);
        var item = Container?.GetSystem<BattleGearSystem>(autoCreate: false)?.GetOwnSupplyUnitById(id);
        // The lock matters for selectEquipItem, which RefreshSelected fills with the selection
        // whether it is owned or not.
        lockNode?.SetActive(item is null);
        levelNode?.SetActive(item is not null);
        if (levelTxt is not null && item is not null)
            levelTxt.Value = GearTexts.Level(item.data.Level);
    }

    public void OnClick()
    {
        // A picker cell does not look at what the slot holds: the selected supply goes in over it,
        // the level is read for tracking, and the last event makes the panel close the picker and
        // redraw.
        if (isChangePreview)
        {
            var gear = Container?.GetSystem<BattleGearSystem>(autoCreate: false);
            gear?.EquipSupplyByIndex(equipIndex, SupplyView.currentSelectId);
            Container?.SendEvent(new SupplyTrackEvent(2, SupplyView.currentSelectId, SupplyView.LevelText(gear, SupplyView.currentSelectId)));
            Container?.SendEvent(new SupplyEquipChangeInFullEvent());
            return;
        }
        if (currentId.Length == 0 || currentId == SupplyView.currentSelectId)
            return;
        SupplyView.currentSelectId = currentId;
        Container?.SendEvent(new SupplySelectEvent());
    }
}

/// <summary>
/// The supply panel: every supply in a list, the four slots, the selected supply's rarity, name, buff, level and
/// copies, and equip (with a slot picker when all are full), unequip, upgrade, upgrade-all and the chest.
/// </summary>
public sealed class SupplyView : GearPanelBase
{
    private static readonly HostValue<string> currentSelectIdValue = new(string.Empty);
    /// <summary>
    /// The selected supply, shared by the panel and its cells. It starts empty if nothing is
    /// equipped and the supply list has no entries. Changing it alone redraws nothing;
    /// SupplySelectEvent does.
    /// </summary>
    public static string currentSelectId { get => currentSelectIdValue.Value; set => currentSelectIdValue.Value = value; }
    private static readonly HostValue<SupplyBagItem?> currentSelectSupplyBagItemValue = new();
    /// <summary>
    /// The list cell last drawn as selected. It can outlast that cell, so OpenPicker checks
    /// IsDestroyed before reading its position.
    /// </summary>
    public static SupplyBagItem? currentSelectSupplyBagItem { get => currentSelectSupplyBagItemValue.Value; set => currentSelectSupplyBagItemValue.Value = value; }

    public SupplyBagScrollView? list;
    public List<SupplyEquipItem> supplyEquipItemList = [];
    public List<SupplyEquipItem> supplyEquipPreviewItemList = [];
    public SupplyEquipItem? selectEquipItem;
    public SupplyBagItem? selectPreviewItem;
    public CanvasGroup? previewLayer;
    public CustomButton? previewBg, equipBtn, disEquipBtn, upgradeBtn, allUpgradeBtn, moreBtn;
    public Text? rarityTxt, nameTxt, buffNameTxt, levelTxt, ownCountTxt, buffCurrentValueTxt, buffMaxValueTxt, hpValueTxt, atkValueTxt;

    /// <summary>The names of the HP and attack values, in the player's language as every property name is.</summary>
    public Text? hpNameTxt, atkNameTxt;
    public DynamicTextureHolder? rarityImg;
    public Image? ownCountBar;
    public GameObject? currentBtnNode, lockTipNode;

    /// <summary>
    /// Taken from the preloaded tables at opening and not owned by the panel, so it is read and not
    /// changed here.
    /// </summary>
    private List<string> allSupplyIdList = [];
    private Tween? previewTween;

    public bool PickerOpen => previewLayer?.GameObject.ActiveSelf ?? false;

    protected override void CloseSelf() => GearPanels.Close<SupplyView>(Container);

    /// <summary>The level of an owned supply as text; empty when it is not owned.</summary>
    public static string LevelText(BattleGearSystem? gear, string id) =>
        gear?.GetOwnSupplyUnitById(id) is { } item ? item.data.Level.ToString(CultureInfo.InvariantCulture) : string.Empty;

    // the supply panel's close hands over to the older player's pet guide when it may start
    public override void OnClose()
    {
        base.OnClose();
        Progress.GuideExtensions.StartIfValid(Progress.EGuideModel.PetOlderPlayer, Container);
    }

    protected override void Create()
    {
        list?.Init((cell, i) => cell.Refresh(allSupplyIdList[i]));
        equipBtn?.OnClick.AddListener(OnEquip);
        disEquipBtn?.OnClick.AddListener(OnDisEquip);
        upgradeBtn?.OnClick.AddListener(() =>
        {
            // The upgrade comes first, so the tracked level and the redraw show its result.
            Gear.SupplyUpgrade(currentSelectId);
            SendEvent(new SupplyTrackEvent(4, currentSelectId, LevelText(Gear, currentSelectId)));
            Refresh();
        });
        allUpgradeBtn?.OnClick.AddListener(OnAllUpgrade);
        moreBtn?.OnClick.AddListener(() => GearPanels.Open(Container, nameof(SupplyChestOpenView)));
        previewBg?.OnClick.AddListener(ClosePicker);
        // The slots do not mark the selection, so redrawing the list and the detail area is
        // enough.
        Listen<SupplySelectEvent>(_ =>
        {
            RefreshList();
            RefreshSelected();
        });
        Listen<SupplyEquipChangeInFullEvent>(_ =>
        {
            ClosePicker();
            Refresh();
        });
        // A gained supply can open a locked cell, add copies and make an upgrade possible; the
        // equip slots are not redrawn for it.
        Listen<SupplyGetEvent>(_ =>
        {
            RefreshList();
            RefreshSelected();
            RefreshAllUpgrade();
        });
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        allSupplyIdList = PreloadResourceData.supplyIdList;
        // Chosen before the redraw, since the list mark, the preview and the detail texts follow
        // it. ClosePicker then clears a picker that was left open at the last closing.
        currentSelectId = SupplyRules.FirstSelection(Gear.GetFirstEquipSupply(), allSupplyIdList);
        ClosePicker();
        Refresh();
        SendEvent(new SupplyTrackEvent(1));
    }

    public void Refresh()
    {
        RefreshList();
        RefreshSlots();
        RefreshSelected();
        RefreshAllUpgrade();
    }

    private void RefreshList() => list?.ShowList(allSupplyIdList.Count);

    private void RefreshSlots()
    {
        var slots = Gear.GetEquipSupplyList();
        for (var i = 0; i < supplyEquipItemList.Count; i++)
            supplyEquipItemList[i].Refresh(i < slots.Count ? slots[i] : string.Empty);
    }

    private void RefreshAllUpgrade() => Interactable(allUpgradeBtn, Gear.CheckHaveOwnSupplyCanUpgrade());

    private void RefreshSelected()
    {
        var id = currentSelectId;
        var row = GearRows.Supply(id);
        selectEquipItem?.Refresh(id);
        var rarity = row?.rarity ?? 1;
        Set(rarityTxt, GameUtils.GetQualityNameByRarity(rarity));
        // The same pairing of rarities as the icon background: 5 and 6 both give pinzhi03.
        UiUtils.SetSprite(rarityImg, "pinzhi0" + ((rarity - 1) / 2 + 1).ToString(CultureInfo.InvariantCulture));
        Set(nameTxt, GameUtils.GetLanguage(row?.name ?? string.Empty));
        Set(buffNameTxt, GameUtils.GetPropertyText(row?.attrId ?? 0));
        Set(hpNameTxt, GameUtils.GetPropertyText((int)CharacterProperty.Hp));
        Set(atkNameTxt, GameUtils.GetPropertyText((int)CharacterProperty.Atk));
        if (Gear.GetOwnSupplyUnitById(id) is { } item)
        {
            Set(levelTxt, GearTexts.Format(GearTexts.ShopLevelFormat, item.GetLevelProgress()));
            if (ownCountBar is not null)
                ownCountBar.FillAmount = item.GetOwnCountRate();
            Set(ownCountTxt, item.GetOwnCountProgress());
            Set(buffCurrentValueTxt, GearTexts.PercentF2(item.GetBuffValue()));
            Set(hpValueTxt, item.hp.ToString("f0", CultureInfo.InvariantCulture));
            Set(atkValueTxt, item.atk.ToString("f0", CultureInfo.InvariantCulture));
            currentBtnNode?.SetActive(true);
            lockTipNode?.SetActive(false);
            // One of equip and unequip shows for an owned supply, depending on whether it is in a
            // slot.
            var equipped = Gear.CheckEquipSupply(id);
            equipBtn?.GameObject.SetActive(!equipped);
            disEquipBtn?.GameObject.SetActive(equipped);
            Interactable(upgradeBtn, item.CheckCanUpgrade());
        }
        else
        {
            // A supply not owned is previewed with the values of level 1 at its rarity, so the
            // player sees what it would start with, and the button node gives way to the lock tip.
            Set(levelTxt, GearTexts.Format(GearTexts.ShopLevelFormat, "0/100"));
            if (ownCountBar is not null)
                ownCountBar.FillAmount = 0;
            Set(ownCountTxt, "0/1");
            Set(buffCurrentValueTxt, GearTexts.PercentF2(GameUtils.GetSupplyBuffByLevelAndRarity(1, rarity)));
            Set(hpValueTxt, GameUtils.GetSupplyHpByLevelAndRarity(1, rarity).ToString("f0", CultureInfo.InvariantCulture));
            Set(atkValueTxt, GameUtils.GetSupplyAtkByLevelAndRarity(1, rarity).ToString("f0", CultureInfo.InvariantCulture));
            currentBtnNode?.SetActive(false);
            lockTipNode?.SetActive(true);
        }
        // Depends on the rarity alone, so it is written for owned and unowned supplies alike.
        Set(buffMaxValueTxt, GearTexts.PercentF2(GameUtils.GetSupplyBuffByLevelAndRarity(BattleSupplyUnitItem.MaxLevel, rarity)));
    }

    /// <summary>Equip into the first empty slot; with every slot full the slot picker opens.</summary>
    public void OnEquip()
    {
        if (Gear.GetOwnSupplyUnitById(currentSelectId) is null)
            return;
        var slot = Gear.GetEmptySupplyIndex();
        // A negative index means no slot is free. Then nothing is equipped yet; the picker's cell
        // does that once the player chooses.
        if (slot >= 0)
        {
            Gear.EquipSupplyByIndex(slot, currentSelectId);
            SendEvent(new SupplyTrackEvent(2, currentSelectId, LevelText(Gear, currentSelectId)));
            Refresh();
            return;
        }
        OpenPicker();
    }

    public void OnDisEquip()
    {
        var slot = Gear.GetEquipIndexById(currentSelectId);
        if (slot < 0)
            return;
        Gear.DisEquipSupplyByIndex(slot, true);
        SendEvent(new SupplyTrackEvent(3, currentSelectId, LevelText(Gear, currentSelectId)));
        Refresh();
    }

    private void OpenPicker()
    {
        if (previewLayer is null)
            return;
        previewLayer.GameObject.SetActive(true);
        previewLayer.Alpha = 0;
        var slots = Gear.GetEquipSupplyList();
        foreach (var cell in supplyEquipPreviewItemList)
            cell.Refresh(cell.equipIndex >= 0 && cell.equipIndex < slots.Count ? slots[cell.equipIndex] : string.Empty);
        if (selectPreviewItem is not null)
        {
            // The preview is placed over the selected list cell when that cell still exists;
            // otherwise it keeps its last position.
            if (currentSelectSupplyBagItem is { IsDestroyed: false } from)
                selectPreviewItem.Transform.Position = from.Transform.Position;
            selectPreviewItem.Refresh(currentSelectId);
        }
        // An earlier fade is stopped first, or two tweens would write the same alpha.
        previewTween?.Kill();
        // A local copy gives the tween's callbacks a layer that is not null and stays the same.
        var layer = previewLayer;
        previewTween = Tweens.To(() => layer.Alpha, a => layer.Alpha = a, 1f, 0.3f);
    }

    private void ClosePicker()
    {
        // Stopped before the alpha is reset, or a running fade would go on raising it after the
        // layer is hidden. This also runs with no tween, as at the first opening.
        previewTween?.Kill();
        if (previewLayer is null)
            return;
        previewLayer.Alpha = 0;
        previewLayer.GameObject.SetActive(false);
    }

    public void OnAllUpgrade()
    {
        // Read before the upgrade, as the result panel shows the rise against it. Without actor
        // property info it is 0.
        var oldPower = GetSystem<BattleSystem>().GetActorPropertyInfo()?.GetPower() ?? 0;
        var result = Gear.AllSupplyUpgrade();
        Refresh();
        GearPanels.Open(Container, nameof(AllUpgradeSupplyShowView), new AllUpgradeSupplyShowViewData { UpgradeInfoList = result, oldPower = oldPower });
    }
}

/// <summary>The upgrade-all result's argument: the raised supplies and the power before.</summary>
public class AllUpgradeSupplyShowViewData : BasePanelData
{
    public List<SupplyUpgradeInfoData> UpgradeInfoList = [];
    public float oldPower;
}

/// <summary>One raised supply: its icon, the old and the present level.</summary>
public sealed class SupplyUpgradeShowItem : Component
{
    public DynamicTextureHolder? iconBg, icon;
    public List<GameObject> starList = [];
    public Text? oldLevelTxt, currentLevelTxt;

    public void Refresh(SupplyUpgradeInfoData info, BattleSupplyUnitItem? item)
    {
        // Undoes a Hide from an earlier opening with fewer raised supplies.
        GameObject.SetActive(true);
        SupplyRules.ShowIcon(iconBg, icon, starList, info.id);
        if (oldLevelTxt is not null)
            oldLevelTxt.Value = info.oldLevel.ToString(CultureInfo.InvariantCulture);
        // The present level comes from the owned supply; if that is not found the old level stands
        // in, so no rise shows.
        if (currentLevelTxt is not null)
            currentLevelTxt.Value = (item?.data.Level ?? info.oldLevel).ToString(CultureInfo.InvariantCulture);
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>The upgrade-all result: one row per raised supply, the power now and its rise.</summary>
public sealed class AllUpgradeSupplyShowView : GearPanelBase
{
    public const string Sound = "SFX_Common_UI_FurnitureUpgrade";

    public List<SupplyUpgradeShowItem> _supplyUpgradeShowItems = [];
    public Text? currentPowerTxt, deltaCountTxt;
    public CustomButton? continueBtn;

    protected override void CloseSelf() => GearPanels.Close<AllUpgradeSupplyShowView>(Container);

    protected override void Create() => continueBtn?.OnClick.AddListener(CloseSelf);

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (data is not AllUpgradeSupplyShowViewData d)
            return;
        // Raised supplies fill the rows in order and spare rows are hidden. Those beyond the rows
        // are not listed, though their power still counts in the rise below.
        for (var i = 0; i < _supplyUpgradeShowItems.Count; i++)
        {
            if (i < d.UpgradeInfoList.Count)
                _supplyUpgradeShowItems[i].Refresh(d.UpgradeInfoList[i], Gear.GetOwnSupplyUnitById(d.UpgradeInfoList[i].id));
            else
                _supplyUpgradeShowItems[i].Hide();
        }
        var now = GetSystem<BattleSystem>().GetActorPropertyInfo()?.GetPower() ?? 0;
        Set(currentPowerTxt, Tools.GetNumberSampleStr(now));
        // From 1200 to 1500 the rise is 300, passed through the same number formatting as the
        // total.
        Set(deltaCountTxt, "(+" + Tools.GetNumberSampleStr(now - d.oldPower) + ")");
        FeatureUtils.PlayAudio(Sound, null);
    }
}

/// <summary>
/// The supply chest: tickets, the chest level and its progress, the epic guarantee with its countdown, the
/// 10-draw and 20-draw for tickets and the day's video draws.
/// </summary>
public sealed class SupplyChestOpenView : GearPanelBase
{
    public const string EpicLeftText = "549", EpicCooldownText = "550", RvCountText = "551", CountText = "554", EpicDrawnText = "372";
    public const string RvPlacement = "ChestSupplyRv";

    public Text? chestTicketCountTxt, currentLevelTxt, currentDrawCountTxt, epicDescTipTxt, epicCooldownTxt, rvWatchCooldownTxt,
        rvOneDrawGetSupplyCountTxt, rvWatchRemainCountInDayTxt, currentCountTxt, watchRvCountTxt, watchRvCountInAdsInfoTxt, nextCountTxt,
        draw_10_priceTxt, draw_20_priceTxt;
    public Image? levelProgressImg, watchRvProgressImg, watchRvProgressInAdsInfoImg;
    public CustomButton? levelTipBtn, rvDrawTipBtn, closeAdsInfoBtn, addSupplyTicketBtn, draw_10_Btn, draw_20_Btn, rvDrawBtn;
    public GameObject? adsInfoNode, rvRemainNode, rvCooldownNode;

    /// <summary>
    /// Both timers are looked up at opening and may be null, in which case their countdowns read as
    /// zero.
    /// </summary>
    private SupplyChestEpicFixedDurationRefresh? supplyChestEpicFixedDurationRefresh;
    private SupplyWatchRvFixedHourRefresh? supplyWatchRvFixedHourRefresh;
    private float currentTime;
    /// <summary>
    /// Written by RefreshDrawButtons and read by the draw buttons at the press, so they must be
    /// renewed whenever the ticket count changes.
    /// </summary>
    private bool is10Enough, is20Enough;

    public bool Is10Enough => is10Enough;

    public bool Is20Enough => is20Enough;

    protected override void CloseSelf() => GearPanels.Close<SupplyChestOpenView>(Container);

    protected override void Create()
    {
        levelTipBtn?.OnClick.AddListener(() => GearPanels.Open(Container, nameof(SupplyChestInfoView)));
        rvDrawTipBtn?.OnClick.AddListener(() => adsInfoNode?.SetActive(true));
        closeAdsInfoBtn?.OnClick.AddListener(() => adsInfoNode?.SetActive(false));
        addSupplyTicketBtn?.OnClick.AddListener(() => GearPanels.OpenQuickShop(Container, ResourcesType.SupplyChestTicket));
        // The lambda reads is10Enough when pressed, not when bound. The third argument goes to
        // AddSupply and is tracked as the chest type: 1 here, 2 for the 20-draw.
        draw_10_Btn?.OnClick.AddListener(() => TicketDraw(SupplyRules.Draw10Count, SupplyRules.Draw10Price, 1, is10Enough));
        draw_20_Btn?.OnClick.AddListener(() => TicketDraw(SupplyRules.Draw20Count, SupplyRules.Draw20Price, 2, is20Enough));
        rvDrawBtn?.OnClick.AddListener(() =>
        {
            // Sent before the video starts, so it counts presses and not finished videos. The
            // panel is redrawn later by WatchRvChestSupplyEvent.
            SendEvent(new SupplyTrackEvent(6, TreasureLevel: ChestLevelText, ChestType: "3"));
            FeatureUtils.ShowRewardedVideo(RvPlacement);
        });
        // A reset of the day's videos changes the count text and also whether the video button can
        // be pressed.
        Listen<ResetSupplyRvRemainWatchCountInDayEvent>(_ =>
        {
            RefreshVideo();
            RefreshDrawButtons();
        });
        Listen<SupplyChestDrawCountResetEvent>(_ =>
        {
            RefreshCountdowns();
            RefreshEpic();
        });
        Listen<WatchRvChestSupplyEvent>(_ => Refresh());
        Listen<SupplyChestTicketChangeEvent>(_ =>
        {
            RefreshTickets();
            RefreshDrawButtons();
        });
        Listen<UpdateEvent>(OnUpdate);
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        var refresh = GetSystem<TimeRefreshSystem>(autoCreate: false);
        supplyChestEpicFixedDurationRefresh = refresh?.GetFixedDurationRefreshByType<SupplyChestEpicFixedDurationRefresh>();
        supplyWatchRvFixedHourRefresh = refresh?.GetHourRefreshByType<SupplyWatchRvFixedHourRefresh>();
        // Closes an info overlay that was left open when the panel was last used.
        adsInfoNode?.SetActive(false);
        Refresh();
        SendEvent(new SupplyTrackEvent(5, TreasureLevel: ChestLevelText));
        SendEvent(new Store.AdsPopupTrackEvent(2, GameUtils.GetRvFromIndexByName(RvPlacement), 0));
        GearTracking.Open(Container, EIAPFrom.Supply);
    }

    private string ChestLevelText => Gear.GetCurrentDrawLevel().ToString(CultureInfo.InvariantCulture);

    public void Refresh()
    {
        RefreshTickets();
        RefreshLevel();
        RefreshEpic();
        RefreshCountdowns();
        RefreshVideo();
        RefreshDrawButtons();
    }

    private void RefreshTickets() => Set(chestTicketCountTxt, Tools.GetNumberSampleStr(Gear.GetSupplyChestTicketCount()));

    private void RefreshLevel()
    {
        var level = Gear.GetCurrentDrawLevel();
        Set(currentLevelTxt, GearTexts.Level(level));
        var (text, fill) = SupplyRules.LevelProgress(level, Gear.GetCurrentDrawCount(), GearRows.SupplyChestRowCount);
        Set(currentDrawCountTxt, text);
        if (levelProgressImg is not null)
            levelProgressImg.FillAmount = fill;
    }

    private void RefreshEpic() => Set(epicDescTipTxt, Gear.GetHaveGetEpicSupply()
        ? GameUtils.GetLanguage(EpicDrawnText)
        : GearTexts.Format(EpicLeftText, "<color=#0000ff>" + Gear.GetRemainDrawSupplyChestCount().ToString(CultureInfo.InvariantCulture) + "</color>"));

    private void RefreshCountdowns()
    {
        // A timer that has run out, or is missing, reads as zero rather than as a negative time.
        Set(epicCooldownTxt, GearTexts.Format(EpicCooldownText, GameUtils.GetFormatTime(Math.Max(0, supplyChestEpicFixedDurationRefresh?.GetRemainTime() ?? 0))));
        Set(rvWatchCooldownTxt, GameUtils.GetFormatTime(Math.Max(0, supplyWatchRvFixedHourRefresh?.GetRemainTime() ?? 0)));
    }

    private void RefreshVideo()
    {
        var c = Gear.GetRvOneDrawGetSupplyCount();
        Set(rvOneDrawGetSupplyCountTxt, GearTexts.Format(RvCountText, c));
        Set(rvWatchRemainCountInDayTxt, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Gear.GetRvRemainWatchCountInDay(), SupplyModel.RvDrawsPerDay));
        Set(currentCountTxt, GearTexts.Format(CountText, c));
        float fill;
        // Below the cap, progress is counted out of ten: 4 watched videos show "4/10", fill 0.4
        // and name c + 1 as the next count. At the cap the texts turn to the maximum, the next
        // count is blank and the bars are full.
        if (c < BattleGearSystem.MaxRvOneDrawGetSupplyCount)
        {
            var watch = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Gear.GetRvWatchCount(), 10);
            Set(watchRvCountTxt, watch);
            Set(watchRvCountInAdsInfoTxt, watch);
            Set(nextCountTxt, GearTexts.Format(CountText, c + 1));
            fill = Gear.GetRvWatchCount() / 10f;
        }
        else
        {
            Set(watchRvCountTxt, GameUtils.GetLanguage(GearTexts.MaxLevel));
            Set(watchRvCountInAdsInfoTxt, GameUtils.GetLanguage(GearTexts.MaxLevel));
            Set(nextCountTxt, string.Empty);
            fill = 1;
        }
        if (watchRvProgressImg is not null)
            watchRvProgressImg.FillAmount = fill;
        if (watchRvProgressInAdsInfoImg is not null)
            watchRvProgressInAdsInfoImg.FillAmount = fill;
    }

    private void RefreshDrawButtons()
    {
        var tickets = Gear.GetSupplyChestTicketCount();
        // Shortage changes the price colour and not the button, since TicketDraw then opens the
        // quick shop.
        is10Enough = tickets >= SupplyRules.Draw10Price;
        is20Enough = tickets >= SupplyRules.Draw20Price;
        if (draw_10_priceTxt is not null)
            draw_10_priceTxt.Color = GearPanels.PriceColorOnPaper(is10Enough);
        if (draw_20_priceTxt is not null)
            draw_20_priceTxt.Color = GearPanels.PriceColorOnPaper(is20Enough);
        // With no videos left today the button is off and the cooldown node takes the place of the
        // remaining count.
        var videoLeft = Gear.GetRvRemainWatchCountInDay() > 0;
        Interactable(rvDrawBtn, videoLeft);
        rvRemainNode?.SetActive(videoLeft);
        rvCooldownNode?.SetActive(!videoLeft);
    }

    /// <summary>A ticket draw: the quick shop when short, else pay, draw and show what came.</summary>
    public List<string>? TicketDraw(int count, int price, int type, bool enough)
    {
        // The caller vouches for enough, worked out from the same price; the balance is not
        // compared again before the tickets are taken.
        if (!enough)
        {
            GearPanels.OpenQuickShop(Container, ResourcesType.SupplyChestTicket);
            return null;
        }
        var n = count.ToString(CultureInfo.InvariantCulture);
        GearTracking.Got(Container, 3, 12, n, n, EResourceFromType.ChestOpen);
        SendEvent(new SupplyTrackEvent(6, TreasureLevel: ChestLevelText, ChestType: type.ToString(CultureInfo.InvariantCulture)));
        // Must be read before AddSupply, as new supplies can raise the power and ShowGet is given
        // the value from before the draw.
        var oldPower = GetSystem<BattleSystem>().GetActorPropertyInfo()?.GetPower() ?? 0;
        Gear.ChangeSupplyChestTicketCount(-price);
        // The balance is read after paying: a 20-draw from 100 tickets reports 80 used and 20
        // left.
        GearTracking.Used(Container, 5, 4, price, Gear.GetSupplyChestTicketCount(), EResourceToType.SupplyChest);
        var ids = Gear.AddSupply(count, type);
        FeatureUtils.ShowGet(ids, (long)oldPower);
        Refresh();
        return ids;
    }

    private void OnUpdate(UpdateEvent e)
    {
        currentTime += (float)EngineTime.DeltaTime;
        if (currentTime < 1f)
            return;
        // Restarts from zero and drops the part beyond a second; the time left is read from the
        // refresh objects, so the countdown itself does not drift.
        currentTime = 0;
        RefreshCountdowns();
    }
}

/// <summary>The chest level odds: the nine rarity chances of a level, paged between the first and the last level.</summary>
public sealed class SupplyChestInfoView : GearPanelBase
{
    public Text? levelTxt;
    public List<Text> supplyChestInfoItemList = [];
    public CustomButton? leftPageBtn, rightPageBtn;

    /// <summary>
    /// The level on show, counted from 1. Paging changes it without touching the player's own chest
    /// level.
    /// </summary>
    private int currentLevel = 1;

    public int CurrentLevel => currentLevel;

    protected override void CloseSelf() => GearPanels.Close<SupplyChestInfoView>(Container);

    protected override void Create()
    {
        leftPageBtn?.OnClick.AddListener(() => Page(-1));
        rightPageBtn?.OnClick.AddListener(() => Page(1));
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        currentLevel = Gear.GetCurrentDrawLevel();
        Refresh();
    }

    public void Page(int delta)
    {
        // Paging stops at both ends. The inner Max keeps the upper bound at 1 or more, because
        // Math.Clamp throws when the upper bound is below the lower one, as it would be with no
        // rows.
        currentLevel = Math.Clamp(currentLevel + delta, 1, Math.Max(1, GearRows.SupplyChestRowCount));
        Refresh();
    }

    private void Refresh()
    {
        Set(levelTxt, GearTexts.Format(GearTexts.ShopLevelFormat, currentLevel));
        var row = GearRows.SupplyChest(currentLevel);
        // A level without a row shows nine zero chances. The order of the fields is the order of
        // the texts on the panel, so it must stay from 1 to 9.
        float[] w = row is null ? new float[9] : [row.rarityIndex_1, row.rarityIndex_2, row.rarityIndex_3, row.rarityIndex_4, row.rarityIndex_5, row.rarityIndex_6, row.rarityIndex_7, row.rarityIndex_8, row.rarityIndex_9];
        for (var i = 0; i < supplyChestInfoItemList.Count && i < w.Length; i++)
            // odds read alike on every panel: a percentage without trailing zeros (60%, 12.5%)
            supplyChestInfoItemList[i].Value = GearTexts.Percent(w[i]);
        // The button's parent is switched, not the button itself. With 10 levels, level 1 hides
        // the left one and level 10 the right one.
        leftPageBtn?.Transform.Parent?.GameObject.SetActive(currentLevel > 1);
        rightPageBtn?.Transform.Parent?.GameObject.SetActive(currentLevel < GearRows.SupplyChestRowCount);
    }
}
