/*
 * Shows an arena player in full before a fight and starts that fight. An opening shows the loading
 * bar, or goes straight to the content while the arena guide is unfinished. The answer event fills
 * the bar and sets a short delay, the frame event runs it down, and ShowContent then fetches the
 * opponent from the arena system and refreshes the texts, cells and figure. The gear, pet, vehicle
 * and supply cells keep the item they show, so one click handler can describe whatever is in them.
 * The static currentUid and pageType belong to the request rather than the panel instance, so they
 * must fit the wanted player before the view opens.
 */
using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.Analytics;
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.Main;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Arena;

/// <summary>
/// One arena player in full before a fight: head, name, flag, rank, points, power, the strongest properties, nine
/// property values, the gear, pet, vehicle and supplies, a rendered figure, the tickets and, for an offered
/// opponent, the points a victory should bring. The fight button spends one ticket and starts the fight, once.
/// </summary>
public sealed class PvpPlayerDetailInfoView : AbstractBasePanel
{
    public const string PreviewTemplate = "Assets/Game/IdleGarrowThicket/Entities/Battle/Actor/PvpPreviewActor";
    public const int FigureSize = 800;
    public const string IdleState = "Idle";

    /// <summary>The requested player's id (the retry asks for it again).</summary>
    private static readonly HostValue<string> currentUidValue = new(string.Empty);
    public static string currentUid { get => currentUidValue.Value; set => currentUidValue.Value = value; }

    /// <summary>1 an opponent offered for a fight (gain shown, opening tracked), 2 a player looked up.</summary>
    private static readonly HostValue<int> pageTypeValue = new(1);
    public static int pageType { get => pageTypeValue.Value; set => pageTypeValue.Value = value; }

    /// <summary>The property rows, in order: every property from Hp to Critical but Speed.</summary>
    public static readonly CharacterProperty[] PropertyOrder =
    [
        CharacterProperty.Hp, CharacterProperty.Atk, CharacterProperty.Stun, CharacterProperty.Combo, CharacterProperty.Steal,
        CharacterProperty.Poison, CharacterProperty.Block, CharacterProperty.Regen, CharacterProperty.Critical,
    ];

    public GameObject? loadingNode, contentNode, rewardNode, tagNode;
    public Image? loadingBar;
    public CustomButton? retryBtn, loadingCloseBtn, closeBtn, propertyDetailBtn, fightBtn;
    public Text? powerTxt, pointsTxt, rankTxt, ticketTxt, nameTxt, pointRewardTxt;
    public HeadItem? headItem;
    public PvpVehiclesItem? vehiclesItem;
    public PvpPetItem? petItem;
    public RawImage? figureImage;
    public TagItem? battleTag, antiBattleTag;
    public DynamicTextureHolder? flagImg;
    public Transform? propertyParent;
    public BattlePropertyItem? propertyTemplate;
    public readonly List<BattlePropertyItem> propertyList = [];
    public readonly List<PvpNormalGearItem> normalGearItemList = [];
    public readonly List<PvpSupplyItem> supplyItemList = [];

    private readonly ArenaLoading loading = new();
    /// <summary>
    /// Taken by Fight and given back by InitWithPanelData, so one opening of the view starts at
    /// most one fight.
    /// </summary>
    private readonly OnceGate fight = new();
    /// <summary>
    /// Null until the first ShowContent. Closing or reloading does not clear it, so it holds the
    /// last shown opponent until the next content replaces it.
    /// </summary>
    private PvpEnemyBattleData? pvpEnemyBattleData;
    /// <summary>
    /// canFight is the ticket state at the last RefreshTicket; Fight does not rely on it and reads
    /// the count again.
    /// </summary>
    private bool canFight, created;
    /// <summary>
    /// Seconds left between the server's answer and the content; a negative value means that no
    /// content is pending.
    /// </summary>
    private float showAfter = -1;

    public bool CanFight => canFight;

    public ArenaLoading Loading => loading;

    public PvpEnemyBattleData? Shown => pvpEnemyBattleData;

    private PvpBattleSystem Battle => GetSystem<PvpBattleSystem>();

    /// <summary>
    /// Called on each initialisation, but the body runs once per instance: a second run would
    /// double the click handlers, the event listeners and the property rows.
    /// </summary>
    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        // The helper is built together with the view, before the public node fields are filled, so
        // it receives them here.
        loading.loadingNode = loadingNode;
        loading.contentNode = contentNode;
        loading.bar = loadingBar;
        loading.retryButton = retryBtn?.GameObject;
        closeBtn?.OnClick.AddListener(Close);
        loadingCloseBtn?.OnClick.AddListener(Close);
        retryBtn?.OnClick.AddListener(() =>
        {
            // The id is read at the click, not at binding, so the retry asks for the player the
            // view currently stands for.
            GetSystem<PvpHandleSystem>().PvpPlayerDetailInfoRequest(currentUid, 0);
            ShowLoading();
        });
        propertyDetailBtn?.OnClick.AddListener(OpenPropertyDetail);
        fightBtn?.OnClick.AddListener(() => Fight());
        if (propertyTemplate is not null)
        {
            foreach (var type in PropertyOrder)
            {
                // A copy without the row component is skipped, so propertyList can be shorter than
                // PropertyOrder. That is why RefreshInfo takes the type from the row itself and
                // not from its index.
                if (UiUtils.CreateDefaultObject(propertyTemplate.GameObject, propertyParent)?.GetComponent<BattlePropertyItem>() is not { } row)
                    continue;
                row.GameObject.SetActive(true);
                row.SetType(type);
                propertyList.Add(row);
            }
            // The template is a pattern, not a row; it is hidden after the copies are made so that
            // it does not stand among them.
            propertyTemplate.GameObject.SetActive(false);
        }
        Listen<PvpDetailLoadingFinishEvent>(_ => OnLoadingFinish());
        Listen<PvpOpponentGoneEvent>(_ => OnOpponentGone());
        Listen<FightTicketChangeEvent>(_ => RefreshTicket());
        // The frame event is what ends the delay set by OnLoadingFinish; without it the bar would
        // fill and the content would not follow.
        Listen<UpdateEvent>(_ => OnFrame(EngineTime.DeltaTime));
        Listen<RefreshLanguageEvent>(_ => LanguageCaption.RefreshAll(GameObject));
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        LanguageCaption.RefreshAll(GameObject);
        // The gate is still taken if a fight was started from an earlier opening of this instance.
        fight.Release();
        // During the guide the opponent is built on the device and no answer is due, so a loading
        // bar would wait for nothing. With the guide done this method shows the bar but sends no
        // request itself.
        if (ArenaGuide.Completed(GetArchitecture()))
            ShowLoading();
        else
            ShowContent();
    }

    public override void OnClose()
    {
        base.OnClose();
        // Drops a delay that is still running, so a late frame event cannot fill a closed view or
        // track its opening.
        showAfter = -1;
        // The rig is kept under the view's name, the same key RefreshCharacter uses to create it;
        // the two must stay equal or the rig is left behind.
        GetSystem<RenderSkeletonInUISystem>(autoCreate: false)?.RemoveRenderSkeletonInUI(nameof(PvpPlayerDetailInfoView));
    }

    private void Close() => GetSystem<UISystem>(autoCreate: false)?.ClosePanel<PvpPlayerDetailInfoView>();

    public void ShowLoading()
    {
        // A retry can come while an earlier answer's delay runs; without this the old countdown
        // would replace the new loading bar with content.
        showAfter = -1;
        loading.Show();
    }

    public void OnLoadingFinish()
    {
        loading.Finish();
        // Nothing is shown yet: OnFrame counts this down and then calls ShowContent. A second
        // answer within the delay starts it over.
        showAfter = ArenaLoading.ShowDelay;
    }

    /// <summary>The server no longer has the opponent: the view closes instead of loading for ever (the core shows the toast).</summary>
    public void OnOpponentGone()
    {
        // Once the content is on screen the event is ignored and the view stays open.
        if (!loading.IsLoading)
            return;
        showAfter = -1;
        Close();
    }

    public void OnFrame(float deltaTime)
    {
        if (showAfter < 0)
            return;
        // With a delay of 0.1 s and frames of 0.04 s the rest goes 0.06, 0.02, -0.02, so the
        // content appears on the third frame.
        showAfter -= deltaTime;
        if (showAfter > 0)
            return;
        // Set back before showing: a rest of exactly 0 would pass the first test again on the next
        // frame and show the content twice.
        showAfter = -1;
        ShowContent();
    }

    public void ShowContent()
    {
        loading.ShowContent();
        // Must come before Refresh, which reads this field for the texts, the supplies, the figure
        // and the point gain.
        pvpEnemyBattleData = Battle.GetPvpEnemyBattleData();
        Refresh();
        if (pageType == 1)
            QuorvaneTrackHelper.TrackArenaBattle(1, PvpMainView.pageFrom.ToString(CultureInfo.InvariantCulture), "", "", "", "");
    }

    /// <summary>
    /// The gear, vehicle and pet cells ask the arena system, while the other parts use the stored
    /// opponent data. Both have to describe the same player when this runs.
    /// </summary>
    public void Refresh()
    {
        RefreshInfo();
        RefreshTicket();
        var battle = Battle;
        foreach (var gear in normalGearItemList)
            gear.Refresh(battle);
        vehiclesItem?.Refresh(battle);
        petItem?.Refresh(battle);
        foreach (var supply in supplyItemList)
            supply.Refresh(pvpEnemyBattleData);
        RefreshCharacter();
        // the first victory counts on the device only (honour, no points): that duel promises no point gain
        var promisesPoints = pageType == 1 && !battle.CheckFirstIntoPvp();
        rewardNode?.SetActive(promisesPoints);
        if (promisesPoints && pointRewardTxt is not null)
        {
            var own = battle.GetPvpSelfInfoData()?.pointsCount ?? 0;
            // The gap is the opponent's points less the own, and missing data counts as 0. Against
            // 1250 points, a player with 1200 gets a gap of 50 and one with 1300 gets -50; Gain
            // turns the gap into the number shown.
            var d = (pvpEnemyBattleData?.battlePointCount ?? 0) - own;
            pointRewardTxt.Value = "+" + ArenaViewRules.Gain(d).ToString(CultureInfo.InvariantCulture);
        }
    }

    public void RefreshInfo()
    {
        // Without opponent data the texts, tags and rows stay as they were.
        if (pvpEnemyBattleData is not { } e)
            return;
        if (powerTxt is not null)
            powerTxt.Value = Tools.GetNumberSampleStr(e.power);
        if (pointsTxt is not null)
            pointsTxt.Value = e.battlePointCount.ToString(CultureInfo.InvariantCulture);
        if (rankTxt is not null)
            rankTxt.Value = Tools.GetNumberSampleStr(e.rankIndex);
        headItem?.Refresh(e.cfgId, e.level, e.isVip);
        if (nameTxt is not null)
            PlayerText.Show(nameTxt, e.playerName);
        ArenaFormat.SetFlag(flagImg, e.flagType);
        SetTag(battleTag, e.GetHighestBattlePropertyType());
        SetTag(antiBattleTag, e.GetHighestAntiBattlePropertyType());
        foreach (var row in propertyList)
        {
            var type = row.GetCurrentType();
            var v = e.GetCurrentPropertyValueByType(type);
            // Hp goes through FlagHp together with the opponent's flag; the other properties are
            // shown as stored.
            row.RefreshPropertyValue(type == CharacterProperty.Hp ? ArenaViewRules.FlagHp(v, e.flagType) : v);
        }
    }

    private static void SetTag(TagItem? tag, CharacterProperty type)
    {
        if (tag is null)
            return;
        // None stands for no property to name: the tag is hidden and no text is looked up for it.
        tag.GameObject.SetActive(type != CharacterProperty.None);
        if (type != CharacterProperty.None)
            tag.SetTip(GameUtils.GetPropertyText((int)type));
    }

    public void RefreshTicket()
    {
        var tickets = Battle.GetPvpTicketCount();
        // Stored before the label test, so CanFight is also right on a view that has no ticket
        // text.
        canFight = tickets > 0;
        if (ticketTxt is null)
            return;
        ticketTxt.Value = ArenaViewRules.TicketText(tickets);
        ticketTxt.Color = ArenaViewRules.TicketColor(tickets);
    }

    public void RefreshCharacter()
    {
        if (figureImage is null || GetSystem<RenderSkeletonInUISystem>(autoCreate: false) is not { } rigs)
            return;
        ArenaFigures.EnsureRegistered();
        // Refresh can run again while a figure is shown, so the rig under this name is removed
        // before a new one is created.
        rigs.RemoveRenderSkeletonInUI(nameof(PvpPlayerDetailInfoView));
        var rig = rigs.CreateRenderSkeletonInUI(nameof(PvpPlayerDetailInfoView), -1);
        if (rig is null)
            return;
        var figure = rig.Init3(PreviewTemplate);
        // The skin comes from the actor table by the opponent's cfgId. If the table, the row or
        // the name is missing, both skin changes below are skipped and the figure still plays its
        // idle animation.
        var skin = ActorTemplateByte.Instance?.Tem(pvpEnemyBattleData?.cfgId ?? "")?.skinName;
        if (figure?.GetComponent<PvpBattleChangeSkinHelper>()?.changeSkinSkeletonAnimator is { } body && !string.IsNullOrEmpty(skin))
            FeatureUtils.ChangSkin(body, skin);
        if (figure?.GetComponent<PreviewActorController>() is { } preview)
        {
            if (!string.IsNullOrEmpty(skin))
                preview.ChangeFaceSkin(skin);
            preview.PlayAni(IdleState);
        }
        ArenaFigures.Show(rig, figureImage, FigureSize);
    }

    public void OpenPropertyDetail()
    {
        if (pvpEnemyBattleData is not { } e)
            return;
        // The dictionary is copied, so changes made to it by the detail panel do not reach the
        // opponent's data.
        ArenaViews.OpenByName(GetArchitecture(), nameof(PropertyDetailView), new PropertyDetailViewData
        {
            propertyDic = new Dictionary<CharacterProperty, float>(e.GetTotalPropertyDic()),
            highestBattleProperty = e.GetHighestBattlePropertyType(),
            highestAntiBattleProperty = e.GetHighestAntiBattlePropertyType(),
        });
    }

    /// <summary>
    /// The fight: with a ticket the lobby, this view and the record close, one ticket is spent and the arena fight
    /// starts; without one the ticket quick shop opens. A second tap before the fight starts does nothing.
    /// True when a fight started.
    /// </summary>
    public bool Fight()
    {
        var arch = GetArchitecture();
        var battle = Battle;
        // Tested before the gate is entered: a tap without a ticket leaves the gate free, and the
        // player can still fight from this opening after getting one.
        if (battle.GetPvpTicketCount() <= 0)
        {
            RefreshTicket();
            ArenaViews.OpenQuickShop(arch, ResourcesType.PvpFightTicket);
            return false;
        }
        // Entered before anything is closed or spent, so a quick second tap cannot take a second
        // ticket.
        if (!fight.Enter())
            return false;
        var ui = GetSystem<UISystem>(autoCreate: false);
        ui?.ClosePanel<PvpMainView>();
        // This view is closed while its own method still runs; the steps below work with arch and
        // battle, which were fetched at the top.
        ui?.ClosePanel<PvpPlayerDetailInfoView>();
        ui?.ClosePanel<PvpRecordView>();
        // Spent before the tracking call, which reports the count that is left: from 3 tickets it
        // sends 2.
        battle.ChangePvpTicketCount(-1);
        QuorvaneTrackHelper.TrackUseResource((int)EResourceType.Consumables, 5, "1",
            battle.GetPvpTicketCount().ToString(CultureInfo.InvariantCulture), EResourceToType.ArenaFight, "");
        ArenaViews.StartFight(arch);
        QuorvaneTrackHelper.TrackArenaBattle(3, PvpMainView.pageFrom.ToString(CultureInfo.InvariantCulture), "", "", "", "");
        return true;
    }
}

/// <summary>The opponent's gear of one slot, or an empty slot.</summary>
public sealed class PvpNormalGearItem : Component
{
    /// <summary>
    /// The slot this cell stands for. The cell does not set it itself, so it must be right before
    /// Refresh asks for the item.
    /// </summary>
    public NormalGearType currentGearType;
    public UICommonItem? fullItem;
    public CustomButton? clickBtn;
    /// <summary>
    /// Null means an empty slot. The click handler reads this field at the click, so one binding
    /// serves later opponents too.
    /// </summary>
    private PvpEnemyNormalGearUnitItem? item;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;

    public PvpEnemyNormalGearUnitItem? Item => item;

    public void Refresh(PvpBattleSystem battle)
    {
        Bind();
        item = battle.GetNormalUnitItemByType((int)currentGearType);
        // A missing table row does not make the slot empty: the gear still shows, with a blank
        // icon name. Emptiness is decided below by the item and its gearId.
        var row = string.IsNullOrEmpty(item?.gearId) ? null : BattleEquipmentTemplateByte.Instance?.Tem(item!.gearId);
        if (item is null || string.IsNullOrEmpty(item.gearId))
        {
            // An item without a gear id is dropped, so Item and the click handler see the same
            // empty slot as the picture does.
            item = null;
            fullItem?.GameObject.SetActive(false);
            return;
        }
        fullItem?.GameObject.SetActive(true);
        // The background name is joined from a fixed start and the colour number, so colour 3
        // gives icon_bg03.
        fullItem?.RefreshForBattleGearOrPet(row?.icon ?? "", "icon_bg0" + item.color.ToString(CultureInfo.InvariantCulture), item.star, item.level, false);
    }

    private void Bind()
    {
        // Without a button the flag stays false, so a button assigned later is still bound by the
        // next Refresh.
        if (bound || clickBtn is null)
            return;
        bound = true;
        clickBtn.OnClick.AddListener(() =>
        {
            if (item is null)
                return;
            ArenaViews.OpenItemDesc(this, clickBtn.Transform, BattleEquipmentTemplateByte.Instance?.Tem(item.gearId)?.name, item.rarity, item.entryList);
        });
    }
}

/// <summary>The opponent's pet, or an empty cell.</summary>
public sealed class PvpPetItem : Component
{
    public UICommonItem? fullItem;
    public CustomButton? clickBtn;
    private PvpEnemyPetUnitItem? item;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;

    public PvpEnemyPetUnitItem? Item => item;

    public void Refresh(PvpBattleSystem battle)
    {
        if (!bound && clickBtn is not null)
        {
            bound = true;
            // The handler is added once and uses the item field, not the pet present at binding,
            // so it describes the pet of the latest Refresh.
            clickBtn.OnClick.AddListener(() =>
            {
                if (item is not null)
                    ArenaViews.OpenItemDesc(this, clickBtn.Transform, PetTemplateByte.Instance?.Tem(item.petId)?.name, item.rarity, item.entryList);
            });
        }
        item = battle.GetCurrentPetItem();
        if (item is null || string.IsNullOrEmpty(item.petId))
        {
            // A pet entry without an id counts as no pet; clearing the field also makes the click
            // do nothing.
            item = null;
            fullItem?.GameObject.SetActive(false);
            return;
        }
        fullItem?.GameObject.SetActive(true);
        fullItem?.RefreshForBattleGearOrPet(PetTemplateByte.Instance?.Tem(item.petId)?.petIcon ?? "", "icon_bg0" + item.color.ToString(CultureInfo.InvariantCulture), item.star, item.level, false);
    }
}

/// <summary>The opponent's vehicle, or an empty cell.</summary>
public sealed class PvpVehiclesItem : Component
{
    public VehiclesBagItem? fullItem;
    public CustomButton? clickBtn;
    private PvpEnemyVehiclesUnitItem? item;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;

    public PvpEnemyVehiclesUnitItem? Item => item;

    public void Refresh(PvpBattleSystem battle)
    {
        if (!bound && clickBtn is not null)
        {
            bound = true;
            // Bound on the first Refresh that finds a button. Name and details are looked up at
            // the click, from the vehicle shown at that time.
            clickBtn.OnClick.AddListener(() =>
            {
                if (item is not null)
                    ArenaViews.OpenItemDesc(this, clickBtn.Transform, VehicleTemplateByte.Instance?.Tem(item.vehiclesId)?.vehicleName, item.rarity, item.entryList);
            });
        }
        item = battle.GetCurrentBattleVehiclesItem();
        if (item is null || string.IsNullOrEmpty(item.vehiclesId))
        {
            // Cleared as well as hidden, so that Item does not report a vehicle that has no id.
            item = null;
            fullItem?.GameObject.SetActive(false);
            return;
        }
        fullItem?.GameObject.SetActive(true);
        fullItem?.RefreshInInfoView(item.vehiclesId, item.rarity);
    }
}

/// <summary>One of the opponent's equipped supply slots, or an empty one; the whole cell is its click area.</summary>
public sealed class PvpSupplyItem : Component
{
    /// <summary>
    /// An index into the opponent's supply array; -1 means no slot is assigned, and Refresh then
    /// shows the cell empty.
    /// </summary>
    public int supplyIndex = -1;
    public DynamicTextureHolder? bgImg, icon;
    public CustomButton? clickBtn;
    private PvpEnemySupplyUnitItem? item;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;

    public PvpEnemySupplyUnitItem? Item => item;

    public void Refresh(PvpEnemyBattleData? data)
    {
        if (!bound && clickBtn is not null)
        {
            bound = true;
            clickBtn.OnClick.AddListener(() =>
            {
                if (item is null)
                    return;
                // The rarity comes from the table row here, not from the item as in the gear, pet
                // and vehicle cells; a missing row gives no name and rarity 0.
                var row = BattleSupplyEquipmentTemplateByte.Instance?.Tem(item.supplyId);
                ArenaViews.OpenItemDesc(this, Transform, row?.name, row?.rarity ?? 0, item.GetTotalEntryList());
            });
        }
        var items = data?.pvpEnemySupplyUnitItems;
        // Missing data, a missing array and an index outside it all end as an empty slot. With an
        // array of 4, indexes 0 to 3 give an entry and 4 gives null.
        item = items is not null && supplyIndex >= 0 && supplyIndex < items.Length ? items[supplyIndex] : null;
        // Both pictures are switched before the early return, so an empty slot also hides what the
        // previous opponent had there.
        bgImg?.GameObject.SetActive(item is not null);
        icon?.GameObject.SetActive(item is not null);
        if (item is null)
            return;
        ArenaFormat.Sprite(bgImg, "icon_bg0" + item.color.ToString(CultureInfo.InvariantCulture));
        ArenaFormat.Sprite(icon, BattleSupplyEquipmentTemplateByte.Instance?.Tem(item.supplyId)?.icon);
    }
}
