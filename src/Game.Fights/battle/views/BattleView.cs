using System.Collections;
using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>A property row of the battle screens: its name and value (Hp, Atk as numbers, the chances as percent).</summary>
public sealed class BattlePropertyItem : Component
{
    public Text? nameTxt;
    public Text? valueTxt;
    private CharacterProperty currentType = CharacterProperty.Atk;

    public void SetType(CharacterProperty type) => currentType = type;

    public CharacterProperty GetCurrentType() => currentType;

    public void RefreshPropertyValue(float value)
    {
        if (nameTxt is not null)
            nameTxt.Value = GameUtils.GetPropertyText((int)currentType);
        if (currentType is CharacterProperty.Hp or CharacterProperty.Atk or (>= CharacterProperty.Stun and <= CharacterProperty.Critical) && valueTxt is not null)
            valueTxt!.Value = SetValue(value, currentType is not (CharacterProperty.Hp or CharacterProperty.Atk));
    }

    /// <summary>A value as the battle screens write it: value × 100 with two decimals and "%", or a short number.</summary>
    public static string SetValue(float value, bool needPer) =>
        needPer ? (value * 100).ToString("F2", CultureInfo.InvariantCulture) + "%" : Tools.GetNumberSampleStr(value);
}

/// <summary>A gear slot of the HUD: the equipped piece's icon, stars and level, or empty.</summary>
public sealed class NormalGearItem : Component
{
    public NormalGearType currentGearType;
    public DynamicTextureHolder? icon;
    public Text? levelTxt;
    public GameObject? fullItem;
    public CustomButton? clickBtn;
    private BattleNormalUnitItem? item;

    public BattleNormalUnitItem? Item => item;

    public void Refresh(BattleGearSystem? gear)
    {
        item = gear?.GetNormalUnitItemByType((int)currentGearType);
        fullItem?.SetActive(item is not null);
        if (item is null)
            return;
        if (levelTxt is not null)
            levelTxt.Value = "Lv." + item.data.Level.ToString(CultureInfo.InvariantCulture) + " " + new string('★', Math.Max(1, item.star));
        if (icon is not null && item.config is { } row)
            UiUtils.SetSprite(icon, row.icon);
    }
}

/// <summary>What the HUD's buttons can do in a state.</summary>
public readonly record struct BattleButtonState(bool Loot, bool Auto, bool AutoShown, bool Stop, bool HammerUpgrade, bool FightFlag, bool Fight);

/// <summary>
/// The street fight's HUD over the battle stage: the hero's properties and power, the six gear slots, the locked pet,
/// vehicle and supply slots, the battle level with its strength warning, the hero's fight level and experience, the
/// hammer count, and the buttons for the enemy panel (and from there the fight), a loot, the hammer upgrade and the
/// property detail.
/// </summary>
public sealed class BattleView : AnimationViewBase
{
    public static readonly CharacterProperty[] PropertyOrder =
    [
        CharacterProperty.Hp, CharacterProperty.Atk, CharacterProperty.Stun, CharacterProperty.Combo, CharacterProperty.Steal,
        CharacterProperty.Poison, CharacterProperty.Block, CharacterProperty.Regen, CharacterProperty.Critical,
    ];

    public List<BattlePropertyItem> propertyList = [];
    public List<NormalGearItem> normalGearItemList = [];
    public GameObject? petLock, vehiclesLock;
    public List<GameObject> supplyLocks = [];
    public BattleGearSlotItem? petSlot, vehiclesSlot;
    public List<BattleGearSlotItem> supplySlots = [];
    public CustomButton? detailBtn, fightBtn, lootBtn, hammerUpgradeBtn, autoLootBtn, stopAutoLootBtn;
    public Text? powerTxt;
    public GameObject? powerUpNode, powerDownNode, fightFlag, fightAniNode, fingerNode, battleYellowPoint;
    public Text? levelTxt, warningTxt, currentActorLevelTxt, currentHammerCountTxt;
    public Image? expBar;
    public RectTransform? coinFlyStartPoint, expFlyStartPoint;

    private NormalGearType currentChangeGearType = NormalGearType.None;
    private float currentPower;
    private bool created;
    private Garrow.Engine.Tweening.Tween? powerChangeTween;

    private BattleSystem Battle => GetSystem<BattleSystem>();

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            Create();
        }
        currentPower = Battle.GetActorPropertyInfo()?.GetPower() ?? 0;
        currentChangeGearType = NormalGearType.None;
        RefreshAll();
        fingerNode?.SetActive(false);
        StartCoroutine(AutoOpen());
    }

    private void Create()
    {
        fightBtn?.OnClick.AddListener(OnFight);
        lootBtn?.OnClick.AddListener(OnLoot);
        fightBtn?.OnRefusedClick.AddListener(() => ExplainWait(fightBtn));
        lootBtn?.OnRefusedClick.AddListener(() => ExplainWait(lootBtn));
        autoLootBtn?.OnClick.AddListener(OnAutoLoot);
        stopAutoLootBtn?.OnClick.AddListener(OnStopAutoLoot);
        hammerUpgradeBtn?.OnClick.AddListener(() => OpenGearView<HammerUpgradeView>(null));
        detailBtn?.OnClick.AddListener(OnDetail);
        foreach (var slot in normalGearItemList)
        {
            var s = slot;
            s.clickBtn?.OnClick.AddListener(() =>
            {
                if (s.Item is { } item)
                    OpenGearView<GearDetailView>(new GearDetailViewData { item = item });
            });
        }
        petSlot?.clickBtn?.OnClick.AddListener(() => OpenGearPanel(BattleGearSlots.Kind.Pet));
        vehiclesSlot?.clickBtn?.OnClick.AddListener(() => OpenGearPanel(BattleGearSlots.Kind.Vehicles));
        foreach (var slot in supplySlots)
            slot.clickBtn?.OnClick.AddListener(() => OpenGearPanel(BattleGearSlots.Kind.Supply));
        Listen<PetChangeEvent>(_ => RefreshGearChange());
        Listen<PetPropertyChangeEvent>(_ => RefreshGearChange());
        Listen<PetChestDrawEvent>(_ => RefreshGearSlots());
        Listen<VehiclesChangeEvent>(_ => RefreshGearChange());
        Listen<VehiclesPropertyChangeEvent>(_ => RefreshGearChange());
        Listen<SupplyPropertyChangeEvent>(_ => RefreshGearChange());
        Listen<SupplyGetEvent>(_ => RefreshGearChange());
        Listen<GearToExpEvent>(_ => RefreshPlayerInfo());
        Listen<RefreshLanguageEvent>(_ => RefreshProperty());
        Listen<ResourcesChangeEvent>(_ =>
        {
            RefreshHammer();
            RefreshBtnState();
        });
        Listen<HammerCountChangeEvent>(_ => RefreshHammer());
        Listen<ChangeBattleGearEvent>(e =>
        {
            currentChangeGearType = e.gearType;
            RefreshNormalGear();
            RefreshProperty();
            RefreshLevel();
        });
        Listen<StartFightEvent>(_ => RefreshBtnState());
        Listen<EndFightEvent>(e =>
        {
            RefreshBtnState();
            RefreshLevel();
            fingerNode?.SetActive(!e.isVictory && Battle.GetCurrentHammerCount() > 0);
        });
        // the loot's end is announced before the stage is back to walking: the buttons go idle all the same
        Listen<LootEndEvent>(_ => RefreshBtnState(BattleState.None));
        Listen<AutoLootStartEvent>(_ => StartAutoLoot());
        Listen<BattleActorLevelUpgradeEvent>(e =>
        {
            if (e.needShowPopup)
                Battle.Screens.OpenStreetFightLevelUp(1);
        });
    }

    private IEnumerator AutoOpen()
    {
        yield return null;
        if (Battle.RunState.autoOpenViewType == 1)
            OnFight();
    }

    private void OpenGearView<T>(BasePanelData? data) where T : AbstractBasePanel
    {
        BattleViewTemplates.EnsureRegistered();
        (Owner as UISystem ?? GetSystem<UISystem>(autoCreate: false))?.OpenPanel<T>(data);
    }

    /// <summary>The auto-loot button: the settings, from which the automatic loot starts; only while nothing runs.</summary>
    public void OnAutoLoot()
    {
        if (Battle.currentBattleState != BattleState.None)
        {
            LogWarning("the auto-loot settings wait: the stage is in " + Battle.currentBattleState);
            return;
        }
        OpenGearView<AutoLootView>(null);
    }

    /// <summary>The fight button: the enemy panel, only while nothing runs.</summary>
    public void OnFight()
    {
        if (Battle.currentBattleState != BattleState.None)
        {
            LogWarning("the enemy panel waits: the stage is in " + Battle.currentBattleState);
            return;
        }
        BattleViewTemplates.EnsureRegistered();
        GetSystem<UISystem>(autoCreate: false)?.OpenPanel<EnemyInfoView>();
    }

    /// <summary>The loot button: toast "230" without hammers, else one loot, only while nothing runs.</summary>
    public void OnLoot()
    {
        var battle = Battle;
        if (battle.GetCurrentHammerCount() <= 0)
        {
            MessageBox.Create(GameUtils.GetLanguage(BattleTexts.NoHammers));
            return;
        }
        if (battle.currentBattleState != BattleState.None)
        {
            LogWarning("a loot waits: the stage is in " + battle.currentBattleState);
            return;
        }
        fingerNode?.SetActive(false);
        SetInteractable(autoLootBtn, false);
        SetInteractable(lootBtn, false);
        fightFlag?.SetActive(false);
        battle.RunState.haveLoot = true;
        battle.ToLoot(false);
        RefreshBtnState();
    }

    private void StartAutoLoot()
    {
        var battle = Battle;
        if (battle.currentBattleState != BattleState.None || battle.GetCurrentHammerCount() <= 0)
        {
            LogWarning("an automatic loot waits: the stage is in " + battle.currentBattleState);
            return;
        }
        autoLootBtn?.GameObject.SetActive(false);
        stopAutoLootBtn?.GameObject.SetActive(true);
        SetInteractable(stopAutoLootBtn, true);
        SetInteractable(lootBtn, false);
        fightFlag?.SetActive(false);
        battle.RunState.haveLoot = true;
        battle.ToLoot(true);
    }

    private void OnStopAutoLoot()
    {
        Battle.currentBattleState = BattleState.Loot;
        SetInteractable(stopAutoLootBtn, false);
        SendEvent(AutoLootTrackEvent.Of(2, Battle));
    }

    private void OnDetail()
    {
        if (Battle.GetActorPropertyInfo() is not { } info)
            return;
        GetSystem<UISystem>(autoCreate: false)?.OpenPanel<PropertyDetailView>(new PropertyDetailViewData
        {
            propertyDic = info.GetPropertyData().GetPropertyValueDic(),
            highestBattleProperty = info.GetHighestBattlePropertyType(),
            highestAntiBattleProperty = info.GetHighestAntiBattlePropertyType(),
        });
    }

    private static void SetInteractable(CustomButton? b, bool on)
    {
        if (b is not null)
            b.Interactable = on;
    }

    public void RefreshAll()
    {
        RefreshNormalGear();
        RefreshGearSlots();
        RefreshProperty();
        RefreshLevel();
        RefreshHammer();
        RefreshPlayerInfo();
        RefreshBtnState();
    }

    // a pet, vehicle or supply change moves the sums: the slots, the rows and the power follow
    private void RefreshGearChange()
    {
        RefreshGearSlots();
        RefreshProperty();
        RefreshLevel();
    }

    /// <summary>The pet, vehicle and supply slots: each shows its item once its feature is open, else a lock.</summary>
    public void RefreshGearSlots()
    {
        var slots = BattleGearSlots.Of(GetArchitecture());
        petSlot?.Show(slots.Unlocked(BattleGearSlots.Kind.Pet), slots.PetIcon(), slots.PetLevel());
        vehiclesSlot?.Show(slots.Unlocked(BattleGearSlots.Kind.Vehicles), slots.VehicleIcon(), slots.VehicleLevel());
        for (var i = 0; i < supplySlots.Count; i++)
            supplySlots[i].Show(slots.Unlocked(BattleGearSlots.Kind.Supply), slots.SupplyIcon(i), slots.SupplyLevel(i));
    }

    /// <summary>A slot's panel once its feature is open; a locked slot shows toast "617".</summary>
    public void OpenGearPanel(BattleGearSlots.Kind kind)
    {
        if (!BattleGearSlots.Of(GetArchitecture()).Unlocked(kind))
        {
            MessageBox.Create(GameUtils.GetLanguage(BattleGearSlots.LockedText));
            return;
        }
        GearPanels.Open(GetArchitecture(), kind switch
        {
            BattleGearSlots.Kind.Pet => nameof(PetView),
            BattleGearSlots.Kind.Vehicles => nameof(VehiclesView),
            _ => nameof(SupplyView),
        });
    }

    private void RefreshNormalGear()
    {
        var gear = GetSystem<BattleGearSystem>(autoCreate: false);
        foreach (var slot in normalGearItemList)
        {
            if (currentChangeGearType == NormalGearType.None || slot.currentGearType == currentChangeGearType)
                slot.Refresh(gear);
        }
        currentChangeGearType = NormalGearType.None;
    }

    private void RefreshProperty()
    {
        var data = Battle.GetActorPropertyInfo()?.GetPropertyData();
        foreach (var row in propertyList)
            row.RefreshPropertyValue(data?.GetCurrentPropertyValueByType(row.GetCurrentType()) ?? 0);
        RefreshPower();
    }

    /// <summary>A change of more than 1 counts over 2 s with the rise or fall mark; a smaller one is written at once.</summary>
    public void RefreshPower()
    {
        var now = Battle.GetActorPropertyInfo()?.GetPower() ?? 0;
        var change = PowerChange(currentPower, now);
        if (change != 0 && powerTxt is not null)
        {
            powerUpNode?.SetActive(change > 0);
            powerDownNode?.SetActive(change < 0);
            powerChangeTween?.Kill();
            var from = currentPower;
            var text = powerTxt;
            powerChangeTween = Garrow.Engine.Tweening.Tweens.To(() => from, v => text.Value = Tools.GetNumberSampleStr(v), now, 2f);
            powerChangeTween.Completed += () =>
            {
                powerUpNode?.SetActive(false);
                powerDownNode?.SetActive(false);
                text.Value = Tools.GetNumberSampleStr(currentPower);
            };
        }
        else if (powerTxt is not null)
        {
            powerTxt.Value = Tools.GetNumberSampleStr(now);
        }
        currentPower = now;
    }

    /// <summary>1 when the power rose by more than 1, −1 when it fell by more than 1, else 0 (written at once).</summary>
    public static int PowerChange(float before, float after) => Math.Abs(after - before) > 1 ? Math.Sign(after - before) : 0;

    private void RefreshLevel()
    {
        var battle = Battle;
        if (levelTxt is not null)
            levelTxt.Value = GetCurrentBattleLevelName(battle);
        var stronger = (battle.GetEnemyPropertyInfo()?.GetPower() ?? 0) > (battle.GetActorPropertyInfo()?.GetPower() ?? 0);
        if (warningTxt is not null)
        {
            warningTxt.Value = GameUtils.GetLanguage(stronger ? BattleTexts.EnemyStronger : BattleTexts.HeroStronger);
            warningTxt.Color = stronger ? new Color(1, 0.35f, 0.3f, 1) : new Color(0.4f, 1, 0.5f, 1);
        }
        fightAniNode?.SetActive(!stronger);
    }

    /// <summary>The current battle level as "chapter-stage".</summary>
    public static string GetCurrentBattleLevelName(BattleSystem battle) => GameUtils.GetBattleLevelName(battle.GetCurrentBattleLevelCount());

    private void RefreshHammer()
    {
        if (currentHammerCountTxt is null)
            return;
        var count = Battle.GetCurrentHammerCount();
        currentHammerCountTxt.Value = HammerText(count);
        currentHammerCountTxt.Color = count > 0 ? Color.White : new Color(1, 0, 0, 1);
    }

    /// <summary>The hammer counter beside the hammer icon: the short number of the hammers held.</summary>
    public static string HammerText(int count) => Tools.GetNumberSampleStr(count);

    private void RefreshPlayerInfo()
    {
        var battle = Battle;
        if (currentActorLevelTxt is not null)
            currentActorLevelTxt.Value = string.Format(CultureInfo.InvariantCulture, GameUtils.GetLanguage(BattleTexts.LevelFormat, "Lv.{0}"), battle.GetActorBattleLevel());
        if (expBar is not null)
            expBar.FillAmount = Math.Clamp(battle.GetExpRate(), 0f, 1f);
    }

    /// <summary>The buttons for a stage state, the hammers held, the battle level count and the shop level.</summary>
    public static BattleButtonState ButtonsFor(BattleState state, int hammers, int battleLevelCount, int shopLevel) => state switch
    {
        BattleState.None => new BattleButtonState(Loot: hammers > 0, Auto: true, AutoShown: battleLevelCount >= 2 && shopLevel > 3, Stop: false,
            HammerUpgrade: true, FightFlag: true, Fight: true),
        BattleState.Fight => new BattleButtonState(false, false, battleLevelCount >= 2 && shopLevel > 3, false, false, false, false),
        _ => new BattleButtonState(false, false, false, state == BattleState.AutoLoot, true, false, false),
    };

    /// <summary>
    /// A tap on the dimmed Fight or Loot: with no hammers left Loot says so; while the last fight is still ending or a
    /// loot still runs both say to wait a moment and name which.
    /// </summary>
    public void ExplainWait(CustomButton? button)
    {
        var battle = Battle;
        if (button == lootBtn && battle.currentBattleState == BattleState.None && battle.GetCurrentHammerCount() <= 0)
        {
            MessageBox.Create(GameUtils.GetLanguage(BattleTexts.NoHammers));
            return;
        }
        var text = WaitText(battle.currentBattleState);
        LastRefusal = text;
        NotOpenYet.Show(button, text);
    }

    /// <summary>The wait answer names what still runs: a loot while one runs, the last fight otherwise.</summary>
    public static string WaitText(BattleState state) =>
        state is BattleState.Loot or BattleState.AutoLoot ? BattleTexts.LootStillRunning : BattleTexts.StillEnding;

    /// <summary>The text id of the last explained refused tap (tests).</summary>
    public string? LastRefusal { get; private set; }

    public void RefreshBtnState() => RefreshBtnState(Battle.currentBattleState);

    /// <summary>The buttons for <paramref name="state"/> (the stage's own unless a caller knows it is changing).</summary>
    public void RefreshBtnState(BattleState state)
    {
        var battle = Battle;
        var level = GetSystem<UserDataSystem>(autoCreate: false)?.GetCurrentLevelId() ?? 0;
        // a host's lift of the shop-level part of the rule (the developer's auto-loot run)
        if (GetUtility<IBattleHudShopLevel>() is { } least)
            level = Math.Max(level, least.AtLeast);
        var s = ButtonsFor(state, battle.GetCurrentHammerCount(), battle.GetCurrentBattleLevelCount(), level);
        SetInteractable(lootBtn, s.Loot);
        SetInteractable(autoLootBtn, s.Auto);
        autoLootBtn?.GameObject.SetActive(s.AutoShown);
        stopAutoLootBtn?.GameObject.SetActive(s.Stop);
        SetInteractable(hammerUpgradeBtn, s.HammerUpgrade);
        fightFlag?.SetActive(s.FightFlag);
        SetInteractable(fightBtn, s.Fight);
        if (state == BattleState.Fight)
            fingerNode?.SetActive(false);
    }

    /// <summary>
    /// Each time the HUD is the top panel again (and when it opens): the supply guide, then the pet guide, each
    /// when its check passes. The check waits a frame, so a guide whose last tap opened the HUD has ended first.
    /// </summary>
    public override void OnResume()
    {
        base.OnResume();
        StartCoroutine(DoGuide());
    }

    private IEnumerator DoGuide()
    {
        yield return null;
        var a = GetArchitecture();
        var guides = GetSystem<Progress.GuideManager>(autoCreate: false);
        if (guides is null || !GameObject.ActiveInHierarchy)
            yield break;
        foreach (var model in new[] { Progress.EGuideModel.Supply, Progress.EGuideModel.Pet })
        {
            if (guides.CurModel == Progress.EGuideModel.None && Progress.GuideExtensions.CheckValid(model, a))
                guides.StartModel(model);
        }
    }

    public override void OnClose()
    {
        powerChangeTween?.Kill();
        base.OnClose();
    }
}
