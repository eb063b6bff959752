/*
 * Draws the pet panels and turns their button presses into calls on the gear system. GearPanelBase
 * adds listeners once through Create, while the panels' InitWithPanelData overrides run at each
 * opening and call the base first, so handlers exist before the first redraw. PetView keeps the
 * selected pet's uid in a static that the fusion and rarity panels look up when they open;
 * PetFuseView holds its two picks the same way. State lives in BattleGearSystem: a press changes
 * it, and events or direct refresh calls copy it back to the widgets. PetChestItem and
 * PetChestInfoView both buy through PetChestBuy.Buy.
 */
using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>A pet panel's common reach: the gear system of the panel's container.</summary>
public abstract class GearPanelBase : AbstractBasePanel
{
    public CustomButton? closeBtn;
    /// <summary>
    /// Guards the one-time part of InitWithPanelData. Without it a panel opened a second time would
    /// add its listeners again, and one press would then run its handler twice.
    /// </summary>
    private bool created;

    protected BattleGearSystem Gear => GetSystem<BattleGearSystem>();

    protected IArchitecture Container => GetArchitecture();

    /// <summary>
    /// Runs at each opening, but past the base call it does its work once. Overrides call this
    /// first and then fill in what depends on the data, so code that must run on reopening belongs
    /// in the override and not in Create.
    /// </summary>
    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (created)
            return;
        created = true;
        closeBtn?.OnClick.AddListener(CloseSelf);
        Listen<GotoEvent>(_ => CloseSelf());
        Create();
    }

    /// <summary>Once, when the panel is first opened: buttons and event handlers.</summary>
    protected virtual void Create()
    {
    }

    protected abstract void CloseSelf();

    protected static void Interactable(CustomButton? b, bool on)
    {
        if (b is not null)
            b.Interactable = on;
    }

    protected static void Set(Text? t, string value)
    {
        if (t is not null)
            t.Value = value;
    }
}

/// <summary>
/// The pet panel: the owned pets (the battle pet first), the selected pet's name, rarity, level, food progress and
/// properties, feeding by 10 and 300, the lock, taking it into battle, and the ways to fusion, the chest shop and the
/// rarity tips.
/// </summary>
public sealed class PetView : GearPanelBase
{
    public const string MaxFeedText = "571";
    public const string RarityMaxText = "328";

    /// <summary>The selected pet (0 = none); the fusion and rarity panels read it.</summary>
    private static readonly HostValue<long> currentSelectUidValue = new();
    /// <summary>
    /// Set to the first listed pet at each opening of PetView. Code that changes it has to send
    /// PetSelectEvent afterwards, or the panel keeps showing the pet drawn before.
    /// </summary>
    public static long currentSelectUid { get => currentSelectUidValue.Value; set => currentSelectUidValue.Value = value; }

    public PetBagScrollView? bag;
    public Text? petNameTxt, propertyMaxTipTxt, petLevelTxt, petCurrentCostTxt, foodCountTxt, petFeed300Txt, petFeed10Txt;
    public GameObject? infoNode, propertyNode, levelProgressNode, levelMaxFlagNode;
    public DynamicTextureHolder? petIcon;

    /// <summary>The selected pet drawn as on the fight stage (the icon stands in while there is no rig).</summary>
    public RawImage? petImage;

    /// <summary>Whether the selected pet is drawn (else its icon shows).</summary>
    public bool PetDrawn { get; private set; }
    public RarityItem? rarityItem;
    public Image? costBar;
    public PetPropertyItem? hpPropertyItem, atkPropertyItem;
    public List<PetPropertyItem> propertyItems = [];
    public CustomButton? equipBtn, unlockFlag, lockFlag, petFuseBtn, petSummonBtn, rarityInfoBtn, addPetFoodBtn, feed300Btn, feed10Btn;

    /// <summary>
    /// A sorted snapshot of the gear system's pets, which the bag cells read by index. It goes
    /// stale when pets are gained, removed or swapped into battle, until Rebuild runs.
    /// </summary>
    private readonly List<BattlePetUnitItem> petUnitItemList = [];
    private bool isLevelMax, is300Enough, is10Enough;

    public IReadOnlyList<BattlePetUnitItem> Pets => petUnitItemList;

    public bool Is300Enough => is300Enough;

    public bool Is10Enough => is10Enough;

    /// <summary>
    /// Looked up by uid at each read rather than stored, so callers must handle null: no selection,
    /// or a pet that is gone from the gear system.
    /// </summary>
    private BattlePetUnitItem? Selected => Gear.GetPetItemByUniqueId(currentSelectUid);

    protected override void CloseSelf() => GearPanels.Close<PetView>(Container);

    protected override void Create()
    {
        // An index past the pets hands the cell null, so the bag can show more cells than there
        // are pets without reading past the list.
        bag?.Init((cell, i) => cell.Refresh(i < petUnitItemList.Count ? petUnitItemList[i] : null));
        equipBtn?.OnClick.AddListener(OnEquip);
        unlockFlag?.OnClick.AddListener(() => SetLock(true));
        lockFlag?.OnClick.AddListener(() => SetLock(false));
        petFuseBtn?.OnClick.AddListener(() => GearPanels.Open(Container, nameof(PetFuseView)));
        petSummonBtn?.OnClick.AddListener(() => GearPanels.Open(Container, nameof(PetChestView)));
        rarityInfoBtn?.OnClick.AddListener(() => GearPanels.Open(Container, nameof(PetRarityInfoView)));
        addPetFoodBtn?.OnClick.AddListener(() => GearPanels.OpenQuickShop(Container, ResourcesType.PetFood));
        feed300Btn?.OnClick.AddListener(() => OnFeed(300));
        feed10Btn?.OnClick.AddListener(() => OnFeed(10));
        Listen<PetPropertyChangeEvent>(e =>
        {
            // The value 2 takes the wide path: the pet list is read again before the bag draws
            // from it, and rarity, fusion button and food follow too. Other values keep the list's
            // members and order and redraw the bag, the properties and the level with its cost.
            if (e.seasonType == 2)
            {
                Rebuild();
                RefreshBag();
                RefreshProperties();
                RefreshLevelInfo();
                RefreshRarityInfo();
                RefreshFuseButton();
                RefreshFood();
                return;
            }
            RefreshBag();
            RefreshProperties();
            RefreshLevelInfo();
        });
        // No Rebuild here, so the cells keep their order while the player taps through the pets.
        Listen<PetSelectEvent>(_ => Refresh());
        Listen<PetFoodCountChangeEvent>(_ => RefreshFood());
        Listen<PetCostChangeEvent>(_ => RefreshCost());
        // A draw adds a pet, so the snapshot is renewed before the bag is shown. The selection
        // stays where it was.
        Listen<PetChestDrawEvent>(_ =>
        {
            Rebuild();
            RefreshBag();
        });
    }

    /// <summary>
    /// The order matters: the base call binds the bag, Rebuild sorts the pets, and then the first
    /// of them becomes the selection that Refresh draws. With no pets the uid is 0 and the info
    /// nodes are hidden.
    /// </summary>
    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        Rebuild();
        currentSelectUid = petUnitItemList.Count > 0 ? petUnitItemList[0].unitData.UniqueId : 0;
        Refresh();
        GearTracking.Open(Container, EIAPFrom.Pet);
        SendEvent(new PetTrackEvent(1, Gear.GetCurrentPetItem()));
    }

    /// <summary>
    /// Refills the same list object, which the cell callback and Pets keep reading. It does not
    /// redraw, so callers follow it with RefreshBag or Refresh.
    /// </summary>
    private void Rebuild()
    {
        petUnitItemList.Clear();
        petUnitItemList.AddRange(PetRules.Sorted(Gear.GetPetDic().Values, Gear.GetCurrentPetUniqueId()));
    }

    public void Refresh()
    {
        RefreshBag();
        RefreshProperties();
        RefreshEquipButton();
        RefreshBaseInfo();
        RefreshRarityInfo();
        RefreshLevelInfo();
        RefreshCost();
        RefreshLock();
        RefreshFood();
        RefreshFuseButton();
    }

    public int BagCellCount => PetRules.BagCells(petUnitItemList.Count);

    private void RefreshBag() => bag?.ShowList(BagCellCount);

    private void RefreshBaseInfo()
    {
        var pet = Selected;
        infoNode?.SetActive(pet is not null);
        propertyNode?.SetActive(pet is not null);
        if (pet is null)
            return;
        var row = GearRows.Pet(pet.unitData.Id);
        Set(petNameTxt, GameUtils.GetLanguage(row?.name ?? string.Empty));
        if (petIcon is not null && row is not null)
            UiUtils.SetSprite(petIcon, row.petIcon);
        // A missing table row skips the portrait altogether. Show's result then decides between
        // the two pictures: true turns on petImage and hides the icon, false does the reverse.
        PetDrawn = row is not null && GearPortraits.Show(Container, nameof(PetView), GearPortraits.PetPath(row.petPrefab), petImage, GearPortraits.PetScale, GearPortraits.PetDrop);
        petImage?.GameObject.SetActive(PetDrawn);
        petIcon?.GameObject.SetActive(!PetDrawn);
    }

    public override void OnClose()
    {
        GearPortraits.Hide(Container, nameof(PetView));
        base.OnClose();
    }

    private void RefreshRarityInfo()
    {
        if (Selected is not { } pet)
            return;
        rarityItem?.Refresh(pet.unitData.Rarity);
        Set(propertyMaxTipTxt, string.Format(CultureInfo.InvariantCulture, GameUtils.GetLanguage(RarityMaxText), PetRules.MaxBuffText(pet.unitData.Rarity)));
    }

    private void RefreshLevelInfo()
    {
        if (Selected is not { } pet)
            return;
        // The cost list's length marks the top level. With 50 rows, level 49 still shows the
        // progress bar, while level 50 hides it and shows the top-level flag, and the level text
        // is no longer written.
        var atEnd = pet.level >= PreloadResourceData.petUpgradeCostList.Count;
        levelProgressNode?.SetActive(!atEnd);
        levelMaxFlagNode?.SetActive(atEnd);
        if (!atEnd)
            Set(petLevelTxt, GearTexts.Level(pet.level));
        RefreshCost();
    }

    private void RefreshCost()
    {
        if (Selected is not { } pet || PetRules.CostProgress(pet.level, pet.unitData.TotalCost, PreloadResourceData.petUpgradeCostList) is not { } p)
            return;
        Set(petCurrentCostTxt, Tools.GetNumberSampleStr(p.Spent) + " / " + Tools.GetNumberSampleStr(p.Need));
        // The cast comes before the division to keep the fraction: 30 spent of 120 fills 0.25. A
        // need of zero or less counts as full, which also avoids dividing by zero.
        if (costBar is not null)
            costBar.FillAmount = p.Need <= 0 ? 1 : (float)p.Spent / p.Need;
    }

    private void RefreshProperties()
    {
        if (Selected is not { } pet)
            return;
        hpPropertyItem?.ShowUnlock((int)CharacterProperty.Hp, pet.hp, false);
        atkPropertyItem?.ShowUnlock((int)CharacterProperty.Atk, pet.atk, false);
        // Row i shows entry i. A missing entry list counts as empty; rows beyond the entries are
        // hidden, and entries beyond the rows are not drawn.
        var entries = pet.unitData.EntryDataList ?? [];
        var unlocks = PreloadResourceData.unlockPetEntryRarityList;
        for (var i = 0; i < propertyItems.Count; i++)
        {
            if (i >= entries.Count)
            {
                propertyItems[i].GameObject.SetActive(false);
                continue;
            }
            // A value above zero means the entry is open. Zero or less shows a lock with the
            // rarity that opens it, taken from the unlock list at the same index.
            if (entries[i].EntryValue > 0)
                propertyItems[i].ShowUnlock(entries[i].EntryType, entries[i].EntryValue, true);
            else
                propertyItems[i].ShowLock(PetRules.UnlockRarity(unlocks, i));
        }
    }

    private void RefreshEquipButton()
    {
        var pet = Selected;
        // Needs a selected pet, BattleState.None, and a pet other than the one in battle. The
        // state is read at redraw, so a battle that starts or ends shows at the next Refresh.
        Interactable(equipBtn, pet is not null && GetSystem<BattleSystem>().currentBattleState == BattleState.None
            && pet.unitData.UniqueId != Gear.GetCurrentPetUniqueId());
    }

    private void RefreshLock()
    {
        var pet = Selected;
        // The patterns are false for null, so with no pet both flags are hidden. Otherwise one of
        // the two shows, and pressing it asks for the opposite state.
        unlockFlag?.GameObject.SetActive(pet is { unitData.IsLock: false });
        lockFlag?.GameObject.SetActive(pet is { unitData.IsLock: true });
    }

    private void RefreshFuseButton() => Interactable(petFuseBtn, PetRules.CanFuse(Selected));

    private void RefreshFood()
    {
        // Cleared first so that leaving early with no pet does not keep the last pet's flags.
        isLevelMax = is300Enough = is10Enough = false;
        var food = Gear.GetPetFoodCount();
        Set(foodCountTxt, Tools.GetNumberSampleStr(food));
        var pet = Selected;
        // The buttons stay pressable when food is short, because OnFeed then leads to the quick
        // shop; the shortage shows in the price colour.
        Interactable(feed300Btn, pet is not null);
        Interactable(feed10Btn, pet is not null);
        if (pet is null)
            return;
        isLevelMax = pet.CheckIsMaxInCurrentRarity();
        is10Enough = food >= 10;
        is300Enough = food >= 300;
        if (petFeed300Txt is not null)
            petFeed300Txt.Color = GearPanels.PriceColor(is300Enough);
        if (petFeed10Txt is not null)
            petFeed10Txt.Color = GearPanels.PriceColor(is10Enough);
    }

    /// <summary>A feed button: toast "571" at the top level, a feed with enough food, else the quick shop for food.</summary>
    public void OnFeed(int amount)
    {
        if (Selected is null)
            return;
        // The level limit comes from the last RefreshFood, while the food count is read afresh. A
        // result other than TopLevel or Feed falls to the shop.
        switch (PetRules.Feed(isLevelMax, Gear.GetPetFoodCount(), amount))
        {
            case PetRules.FeedAction.TopLevel:
                MessageBox.Create(GameUtils.GetLanguage(MaxFeedText));
                break;
            case PetRules.FeedAction.Feed:
                var pet = Selected;
                // The level is noted before feeding, as FeedPet may raise it on this same pet
                // object; comparing afterwards tells whether to send event 5.
                var level = pet?.level ?? 0;
                var fed = Gear.FeedPet(currentSelectUid, amount);
                if (fed > 0 && pet is not null)
                {
                    // FeedFrom follows the amount really fed and not the one asked for: 300 gives
                    // "1", and 10 or another amount gives "2".
                    SendEvent(new PetTrackEvent(4, pet, FeedFrom: fed == 300 ? "1" : "2"));
                    if (pet.level != level)
                        SendEvent(new PetTrackEvent(5, pet));
                }
                RefreshFood();
                break;
            default:
                GearPanels.OpenQuickShop(Container, ResourcesType.PetFood);
                break;
        }
    }

    public void OnEquip()
    {
        if (Selected is null || currentSelectUid == Gear.GetCurrentPetUniqueId())
            return;
        Gear.ChangeCurrentBattlePet(currentSelectUid);
        SendEvent(new PetTrackEvent(3, Gear.GetCurrentPetItem()));
        // The battle pet is sorted to the front, so the change moves cells and the list must be
        // renewed before the bag is drawn.
        Rebuild();
        RefreshBag();
        RefreshEquipButton();
    }

    private void SetLock(bool isLock)
    {
        if (Selected is null)
            return;
        Gear.SetPetLock(currentSelectUid, isLock);
        RefreshLock();
        RefreshFuseButton();
    }
}

/// <summary>The fusion panel: two material pets of the target's rarity are used up to raise it one rarity.</summary>
public sealed class PetFuseView : GearPanelBase
{
    public const string FuseSound = "SFX_Common_UI_PetFuse";

    private static readonly HostValue<long> currentSelectUid1Value = new();
    /// <summary>
    /// The pet in material slot 1, or 0 for an empty slot. It outlives the panel, so
    /// InitWithPanelData and a finished fusion both empty it.
    /// </summary>
    public static long currentSelectUid1 { get => currentSelectUid1Value.Value; set => currentSelectUid1Value.Value = value; }

    private static readonly HostValue<long> currentSelectUid2Value = new();
    public static long currentSelectUid2 { get => currentSelectUid2Value.Value; set => currentSelectUid2Value.Value = value; }

    public PetBagScrollView? bag;
    public PetFuseTipItem? targetItem, matItem1, matItem2;
    public PetPropertyItem? hpPropertyItem, atkPropertyItem;
    public List<PetPropertyItem> propertyItems = [];
    public RarityItem? rarityItem;
    public CustomButton? fuseBtn;

    private readonly List<BattlePetUnitItem> petUnitItemList = [];
    /// <summary>
    /// Taken from PetView's selection at opening and kept, so a later change of that selection does
    /// not alter what is fused.
    /// </summary>
    private BattlePetUnitItem? targetUnitItem;

    public IReadOnlyList<BattlePetUnitItem> Candidates => petUnitItemList;

    protected override void CloseSelf() => GearPanels.Close<PetFuseView>(Container);

    /// <summary>A candidate tap: frees its slot, else fills slot 1, else slot 2; false when both are full (nothing changes).</summary>
    public static bool Pick(long uid)
    {
        // The matches are tested before the empty slots, so one pet cannot fill both. From slots 5
        // and 7, a tap on 5 leaves 0 and 7, a tap on 9 then gives 9 and 7, and a tap on 4 returns
        // false. The panel redraws on PetFuseSelectEvent, which is not sent here.
        if (uid == currentSelectUid1)
            currentSelectUid1 = 0;
        else if (uid == currentSelectUid2)
            currentSelectUid2 = 0;
        else if (currentSelectUid1 == 0)
            currentSelectUid1 = uid;
        else if (currentSelectUid2 == 0)
            currentSelectUid2 = uid;
        else
            return false;
        return true;
    }

    protected override void Create()
    {
        bag?.Init((cell, i) => cell.Refresh(i < petUnitItemList.Count ? petUnitItemList[i] : null));
        fuseBtn?.OnClick.AddListener(OnFuse);
        Listen<PetFuseSelectEvent>(_ =>
        {
            bag?.ShowList(PetRules.BagCells(petUnitItemList.Count));
            RefreshMaterials();
        });
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        targetUnitItem = Gear.GetPetItemByUniqueId(PetView.currentSelectUid);
        petUnitItemList.Clear();
        if (targetUnitItem is not null)
            petUnitItemList.AddRange(PetRules.Candidates(Gear.GetPetDic().Values, targetUnitItem, Gear.GetCurrentPetUniqueId()));
        // Emptied before RefreshMaterials reads them, or picks from an earlier opening would show.
        currentSelectUid1 = currentSelectUid2 = 0;
        targetItem?.Refresh(targetUnitItem);
        RefreshMaterials();
        RefreshPreview();
        bag?.ShowList(PetRules.BagCells(petUnitItemList.Count));
    }

    private void RefreshMaterials()
    {
        matItem1?.Refresh(Gear.GetPetItemByUniqueId(currentSelectUid1));
        matItem2?.Refresh(Gear.GetPetItemByUniqueId(currentSelectUid2));
        Interactable(fuseBtn, currentSelectUid1 != 0 && currentSelectUid2 != 0);
    }

    private void RefreshPreview()
    {
        if (targetUnitItem is not { } t)
            return;
        var r = t.unitData.Rarity;
        // The rarity after a fusion. The preview sets hp and attack at this rarity beside the
        // present ones, with the pet's level unchanged.
        var n = r + 1;
        hpPropertyItem?.ShowUnlock((int)CharacterProperty.Hp, t.hp, GameUtils.GetPetHpByLevelAndRarity(n, t.level), false);
        atkPropertyItem?.ShowUnlock((int)CharacterProperty.Atk, t.atk, GameUtils.GetPetAtkByLevelAndRarity(n, t.level), false);
        rarityItem?.Refresh(n);
        var entries = t.unitData.EntryDataList ?? [];
        var baseR = GearRows.PetRarity(r);
        var baseN = GearRows.PetRarity(n);
        var unlocks = PreloadResourceData.unlockPetEntryRarityList;
        for (var i = 0; i < propertyItems.Count; i++)
        {
            var item = propertyItems[i];
            // The first entry keeps its own value and gains the difference between the two rarity
            // bases: 12 with bases 10 and 15 becomes 17. A missing rarity row counts as a base of
            // 0.
            if (i == 0)
            {
                var source = entries.Count > 0 ? entries[0].EntryValue : 0;
                item.ShowUnlock(entries.Count > 0 ? entries[0].EntryType : 0, source, source + (baseN?.buffBase ?? 0) - (baseR?.buffBase ?? 0), true);
                continue;
            }
            // an entry the unlock list does not name (or the pet lacks) is hidden
            var u = PetRules.UnlockRarity(unlocks, i);
            if (u == 0 || i >= entries.Count)
            {
                item.GameObject.SetActive(false);
                continue;
            }
            // Still shut after this fusion: going from rarity 3 to 4, an entry opening at 5 shows
            // its lock.
            if (n < u)
            {
                item.ShowLock(u);
                continue;
            }
            var e = entries[i];
            // Later entries take the next rarity's base outright, unlike the first one, which adds
            // the difference. Property types that CheckCharacterPropertyTypeIsAnti accepts read
            // antiBuffBase; a missing row gives 0.
            var target = GameUtils.CheckCharacterPropertyTypeIsAnti(e.EntryType) ? baseN?.antiBuffBase ?? 0 : baseN?.buffBase ?? 0;
            item.ShowUnlock(e.EntryType, e.EntryValue, target, true);
        }
    }

    public void OnFuse()
    {
        // The materials are looked up again at the press; if the target or a material cannot be
        // found, nothing is used up.
        if (targetUnitItem is not { } target || Gear.GetPetItemByUniqueId(currentSelectUid1) is not { } m1 || Gear.GetPetItemByUniqueId(currentSelectUid2) is not { } m2)
            return;
        if (!PetRules.CanFuse(target))
            return;
        // Summed while both material pets are at hand, then passed to PetComposite with the
        // target, so what was spent on the materials goes into the fusion.
        var cost = m1.unitData.TotalCost + m2.unitData.TotalCost;
        if (!Gear.RemoveBattlePet(m1.unitData.UniqueId) || !Gear.RemoveBattlePet(m2.unitData.UniqueId))
            return;
        Gear.PetComposite(target.unitData.UniqueId, cost);
        SendEvent(new PetTrackEvent(6, target, ExpendPetIds: m1.unitData.Id + "," + m2.unitData.Id));
        currentSelectUid1 = currentSelectUid2 = 0;
        CloseSelf();
        FeatureUtils.PlayAudio(FuseSound, null);
    }
}

/// <summary>The rarity panel of the selected pet, with one tip row per rarity.</summary>
public sealed class PetRarityInfoView : GearPanelBase
{
    public RarityItem? rarityItem;
    public Text? nameTxt;
    public List<RarityTipItem> tips = [];

    protected override void CloseSelf() => GearPanels.Close<PetRarityInfoView>(Container);

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        // The tips do not depend on the selected pet and are drawn first, so they appear when
        // there is none.
        foreach (var tip in tips)
            tip.Refresh();
        if (Gear.GetPetItemByUniqueId(PetView.currentSelectUid) is not { } pet)
            return;
        rarityItem?.Refresh(pet.unitData.Rarity);
        Set(nameTxt, GameUtils.GetLanguage(GearRows.Pet(pet.unitData.Id)?.name ?? string.Empty));
    }
}

/// <summary>One chest of the chest shop: name, picture, price in tickets or diamonds, tip and buy buttons.</summary>
public sealed class PetChestItem : Component
{
    public string chestId = string.Empty;
    public Text? nameTxt, priceTxt;
    public DynamicTextureHolder? titleImg, iconImg, needResourceImg;
    public CustomButton? tipBtn, buyBtn;
    public GameObject? banFlag;

    private int needResourceType;
    /// <summary>
    /// Stays 0 for a chest that is not sold, which makes RefreshPrice return at once.
    /// </summary>
    private int price;
    private bool canBuy;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;

    public bool CanBuy => canBuy;

    private IArchitecture? Container => ArchitectureScope.Of(this);

    /// <summary>
    /// Needs chestId to be set; an id without a table row leaves the cell as it is. Listeners are
    /// added on the first successful call, and later calls redraw.
    /// </summary>
    public void Init()
    {
        if (GearRows.PetChest(chestId) is not { } row)
            return;
        if (!bound)
        {
            bound = true;
            tipBtn?.OnClick.AddListener(() => GearPanels.Open(Container, nameof(PetChestInfoView), new PetChestInfoData { currentChestId = chestId }));
            // The row is fixed when the listener is added, while canBuy is read at the press, so
            // it holds the result of the latest RefreshPrice.
            buyBtn?.OnClick.AddListener(() => PetChestBuy.Buy(Container, row, canBuy));
        }
        needResourceType = row.type;
        if (nameTxt is not null)
            nameTxt.Value = GameUtils.GetLanguage(row.chestName);
        UiUtils.SetSprite(titleImg, "box_bg" + row.rarity.ToString(CultureInfo.InvariantCulture));
        UiUtils.SetSprite(iconImg, row.chestIcon);
        var onSale = row.type != PetPoolData.NotForSaleType;
        tipBtn?.GameObject.SetActive(onSale);
        buyBtn?.GameObject.SetActive(onSale);
        banFlag?.SetActive(!onSale);
        price = onSale ? row.price : 0;
        if (!onSale)
            return;
        if (priceTxt is not null)
            priceTxt.Value = Tools.GetNumberSampleStr(row.price);
        UiUtils.SetSprite(needResourceImg, row.type == 1 ? "petTicket" : "coin_02");
        RefreshPrice();
    }

    public void RefreshPrice()
    {
        if (price == 0 || GearRows.PetChest(chestId) is not { } row || Container is not { } c)
            return;
        var gear = c.GetSystem<BattleGearSystem>(autoCreate: false);
        canBuy = PetRules.CanBuy(row, gear?.GetPetChestTicketCount() ?? 0, c.GetSystem<UserDataSystem>(autoCreate: false)?.GetDiamond() ?? 0);
        GearPanels.ShowPriceOnButton(priceTxt, buyBtn, canBuy);
        _ = needResourceType;
    }
}

/// <summary>The chest buy flow of the chest cells and the chest detail panel.</summary>
public static class PetChestBuy
{
    /// <summary>Not affordable: the quick shop of the paying resource. Else the paid draw, then the chest opening (when it is in the build).</summary>
    public static string? Buy(IArchitecture? container, PetChestTemplate row, bool canBuy)
    {
        // canBuy is the caller's last price check. When it is false, type 1 leads to the ticket
        // shop and other types to the diamond shop, and null tells that no pet came.
        if (!canBuy)
        {
            GearPanels.OpenQuickShop(container, row.type == 1 ? ResourcesType.PetChestTicket : ResourcesType.Diamond);
            return null;
        }
        if (container?.GetSystem<BattleGearSystem>(autoCreate: false) is not { } gear)
            return null;
        var user = container.GetSystem<UserDataSystem>(autoCreate: false);
        // The uids owned before the draw. BuyPetChest gives back an id string and not a uid, so
        // the new pet is found afterwards as the one whose uid is not in this set.
        var known = new HashSet<long>(gear.GetPetDic().Keys);
        var petId = PetChests.BuyPetChest(gear, user, row.type, row.price, row.key);
        if (petId is null)
            return null;
        var drawn = gear.GetPetDic().Values.FirstOrDefault(p => !known.Contains(p.unitData.UniqueId));
        // If no new uid turned up, rarity falls back to 0, which the panel data reads as not
        // known.
        GearPanels.Open(container, GearPanels.OpenBoxView, new OpenBoxPetData { currentChestId = row.key, petId = petId, rarity = drawn?.unitData.Rarity ?? 0 });
        container.SendEvent(new PetTrackEvent(2, drawn, From: GearTracking.PetChestFrom(row.key)));
        GearTracking.Got(container, 3, PetRules.BoxIdOfChest(row.key), "1", "1", EResourceFromType.ChestOpen);
        // The balances are read after the purchase, so the tracking reports what is left and not
        // what was there before.
        if (row.type == 1)
            GearTracking.Used(container, 5, 6, row.price, gear.GetPetChestTicketCount(), EResourceToType.PetChest, row.key);
        else
            GearTracking.Used(container, 1, 2, row.price, user?.GetDiamond() ?? 0, EResourceToType.PetChest, row.key);
        return petId;
    }
}

/// <summary>The chest opening of a bought pet: the chest and the pet drawn.</summary>
public class OpenBoxPetData : BasePanelData
{
    public string currentChestId = string.Empty;
    public string petId = string.Empty;

    /// <summary>The drawn pet's rarity, shown with its name; 0 when not known.</summary>
    public int rarity;
}

/// <summary>The chest detail panel's argument: which chest.</summary>
public class PetChestInfoData : BasePanelData
{
    public string currentChestId = string.Empty;
}

/// <summary>The pet chest shop: the draws left to the guaranteed epic pet, its countdown, the balances and the chests.</summary>
public sealed class PetChestView : GearPanelBase
{
    public const string DrawsLeftText = "337";
    public const string EpicDrawnText = "372";

    public Text? currentDrawTxt, cooldownTxt, diamondTxt, ticketTxt;
    public CustomButton? addDiamondBtn, addPetTicketBtn;
    public List<PetChestItem> petChestList = [];

    private PetChestEpicFixedDurationRefresh? chestEpicFixedDurationRefresh;
    private float currentTime;

    protected override void CloseSelf() => GearPanels.Close<PetChestView>(Container);

    protected override void Create()
    {
        addDiamondBtn?.OnClick.AddListener(() => GearPanels.OpenQuickShop(Container, ResourcesType.Diamond));
        addPetTicketBtn?.OnClick.AddListener(() => GearPanels.OpenQuickShop(Container, ResourcesType.PetChestTicket));
        Listen<PetChestDrawEvent>(_ => Refresh());
        Listen<PetChestDrawCountResetEvent>(_ =>
        {
            RefreshDrawCount();
            RefreshCountdown();
        });
        Listen<PetTicketChangeEvent>(_ => RefreshResources());
        Listen<ResourcesChangeEvent>(_ => RefreshResources());
        Listen<Keelwork.UpdateEvent>(OnUpdate);
        foreach (var item in petChestList)
            item.Init();
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        chestEpicFixedDurationRefresh = GetSystem<TimeRefreshSystem>(autoCreate: false)?.GetFixedDurationRefreshByType<PetChestEpicFixedDurationRefresh>();
        Refresh();
        GearTracking.Open(Container, EIAPFrom.PetGet);
    }

    public void Refresh()
    {
        RefreshDrawCount();
        RefreshCountdown();
        RefreshResources();
    }

    private void RefreshDrawCount() => Set(currentDrawTxt, Gear.GetHaveGetEpicPet()
        ? GameUtils.GetLanguage(EpicDrawnText)
        : GearTexts.Format(DrawsLeftText, Gear.GetRemainCountForGetEpicPet()));

    private void RefreshCountdown() => Set(cooldownTxt, GameUtils.GetFormatTime(Math.Max(0, chestEpicFixedDurationRefresh?.GetRemainTime() ?? 0)));

    private void RefreshResources()
    {
        Set(diamondTxt, Tools.GetNumberSampleStr(GetSystem<UserDataSystem>(autoCreate: false)?.GetDiamond() ?? 0));
        Set(ticketTxt, Tools.GetNumberSampleStr(Gear.GetPetChestTicketCount()));
        foreach (var item in petChestList)
            item.RefreshPrice();
    }

    // the countdown is written once a second
    private void OnUpdate(Keelwork.UpdateEvent e)
    {
        currentTime += (float)EngineTime.DeltaTime;
        if (currentTime < 1f)
            return;
        // Drops what ran past the second: at 0.4 seconds a frame it writes after 1.2 and starts
        // from 0. The countdown does not drift, as the time left is read from the refresh object.
        currentTime = 0;
        RefreshCountdown();
    }
}

/// <summary>One chest in detail: its rarity chances, its picture and a buy button.</summary>
public sealed class PetChestInfoView : GearPanelBase
{
    public Text? rarityTxt, priceTxt;
    public DynamicTextureHolder? needResourceImg, chestIcon;
    public List<PetProbabilityItem> petProbabilityItemList = [];
    public CustomButton? buyBtn;

    private PetChestTemplate? config;
    private bool canBuy;

    public bool CanBuy => canBuy;

    protected override void CloseSelf() => GearPanels.Close<PetChestInfoView>(Container);

    protected override void Create()
    {
        // Reads config and canBuy at the press, so after reopening with another chest the one
        // listener buys that chest.
        buyBtn?.OnClick.AddListener(() =>
        {
            if (config is not null)
                PetChestBuy.Buy(Container, config, canBuy);
        });
        Listen<PetTicketChangeEvent>(_ => RefreshPrice());
        Listen<ResourcesChangeEvent>(_ => RefreshPrice());
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (data is not PetChestInfoData info || GearRows.PetChest(info.currentChestId) is not { } row)
            return;
        config = row;
        Set(rarityTxt, GameUtils.GetLanguage(row.chestName));
        Set(priceTxt, Tools.GetNumberSampleStr(row.price));
        UiUtils.SetSprite(needResourceImg, row.type == 1 ? "petTicket" : "coin_02");
        UiUtils.SetSprite(chestIcon, row.chestIcon);
        var rows = PetRules.Probabilities(row.probShow);
        // Chances fill the items in order and spare items are hidden; chances beyond the items are
        // not shown.
        for (var i = 0; i < petProbabilityItemList.Count; i++)
        {
            if (i < rows.Count)
                petProbabilityItemList[i].Refresh(rows[i].Probability, rows[i].Rarity);
            else
                petProbabilityItemList[i].Hide();
        }
        RefreshPrice();
    }

    private void RefreshPrice()
    {
        if (config is null)
            return;
        canBuy = PetRules.CanBuy(config, Gear.GetPetChestTicketCount(), GetSystem<UserDataSystem>(autoCreate: false)?.GetDiamond() ?? 0);
        GearPanels.ShowPriceOnButton(priceTxt, buyBtn, canBuy);
    }
}
