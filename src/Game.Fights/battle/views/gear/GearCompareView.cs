using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>The looted piece the comparison opens on.</summary>
public sealed class GearCompareViewData : BasePanelData
{
    public BattleNormalUnitItem? newGear;
}

/// <summary>
/// An analytics report of a loot decision: 2 shown, 3 equipped, 4 broken down; the loot type; the new piece and the
/// equipped one (null for an empty slot). The analytics feature writes their texts (<c>GetDetailPropertyForQw</c>),
/// so a comparison nobody tracks builds no strings. An equip also carries the hero's property text.
/// </summary>
public readonly record struct LootTrackEvent(int Action, int LootType, BattleNormalUnitItem NewGear, BattleNormalUnitItem? OldGear, string ActorProperty = "");

/// <summary>
/// A freshly looted piece beside the one equipped in its slot: equip it or break it down into battle experience.
/// The player is asked only when acting against the recommendation. Every waiting piece is shown in turn; after the
/// last the view closes and the loot goes on (an auto loot with hammers left) or ends.
/// </summary>
public sealed class GearCompareView : AnimationViewBase
{
    public const float FadeSeconds = 0.15f;

    /// <summary>The hammer-level pack was offered once in this run (not saved).</summary>
    private static readonly HostValue<bool> notPopUpgradeHammerPackValue = new();
    private static bool notPopUpgradeHammerPack { get => notPopUpgradeHammerPackValue.Value; set => notPopUpgradeHammerPackValue.Value = value; }

    public RectTransform? node;
    public GameObject? buttonNode;
    public CustomButton? cancelBtn;
    public CustomButton? equipBtn;
    public GearDetailItem? oldGearDetailItem;
    public GearDetailItem? newGearDetailItem;
    public GameObject? arrow;
    public GameObject? recommendNode;
    public CanvasGroup? _canvasGroup;

    private BattleNormalUnitItem? currentBattleNormalUnitItem;
    private const int RevealNone = 0, RevealHide = 1, RevealShowButtons = 2, RevealWait = 3, RevealFade = 4;
    private int revealStep;
    private float fadeFrom;
    private float fadeTime;
    private bool oldGearBetter;
    private bool created;

    /// <summary>The piece on show; null once decided.</summary>
    public BattleNormalUnitItem? Shown => currentBattleNormalUnitItem;

    /// <summary>The equipped piece is the better one: the new piece would lower the power.</summary>
    public bool OldGearBetter => oldGearBetter;

    /// <summary>The reveal has ended (fade done, buttons shown).</summary>
    public bool Revealed { get; private set; }

    private BattleSystem Battle => GetSystem<BattleSystem>();

    private BattleGearSystem Gear => GetSystem<BattleGearSystem>();

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            cancelBtn?.OnClick.AddListener(OnBreakDown);
            equipBtn?.OnClick.AddListener(OnEquip);
        }
        if (data is not GearCompareViewData { newGear: { } gear })
        {
            LogError("the gear comparison opened without a piece; it shows nothing");
            return;
        }
        ShowGear(gear);
        UiAudio.Play("SFX_Common_UI_LevelReward");
    }

    /// <summary>Shows a piece against the equipped one of its slot and starts the reveal.</summary>
    public void ShowGear(BattleNormalUnitItem item)
    {
        currentBattleNormalUnitItem = item;
        var gear = Gear;
        var old = gear.GetNormalUnitItemByType((int)item.GetGearType());
        oldGearBetter = false;
        var hasOld = old is not null;
        cancelBtn?.GameObject.SetActive(hasOld);
        oldGearDetailItem?.GameObject.SetActive(hasOld);
        arrow?.SetActive(hasOld);
        if (old is not null)
        {
            oldGearDetailItem?.Refresh(old, false, null, false);
            oldGearBetter = gear.GetDeltaGearPower(item, false) < 0;
        }
        recommendNode?.SetActive(!oldGearBetter);
        // with nothing to compare against, the new piece, its ribbon and its button stand in the middle
        var side = hasOld ? 1f : 0f;
        CenterOrRight(newGearDetailItem?.GameObject, side);
        CenterOrRight(recommendNode, side);
        CenterOrRight(equipBtn?.GameObject, side);
        SendEvent(new LootTrackEvent(2, Battle.RunState.lootType, item, old));
        newGearDetailItem?.Refresh(item, true, old, true);
        if (_canvasGroup is not null)
            _canvasGroup.Alpha = 0;
        Revealed = false;
        revealStep = RevealHide;
    }

    /// <summary>How far right of the middle the new piece's column stands beside the equipped one.</summary>
    public const float NewColumnX = 255;

    private static void CenterOrRight(GameObject? go, float side)
    {
        if (go?.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = new System.Numerics.Vector2(NewColumnX * side, rect.AnchoredPosition.Y);
    }

    // the reveal, one step per frame: the buttons hidden and the layout rebuilt; the buttons shown; then a 0.15 s
    // fade in (stepped here rather than in a routine, so showing the next piece allocates nothing)
    protected override void Update()
    {
        base.Update();
        StepReveal((float)EngineTime.DeltaTime);
    }

    /// <summary>One frame of the reveal (nothing once it has ended).</summary>
    internal void StepReveal(float deltaTime)
    {
        switch (revealStep)
        {
            case RevealHide:
                buttonNode?.SetActive(false);
                if (node is not null)
                    LayoutRebuilder.ForceRebuildLayoutImmediate(node);
                revealStep = RevealShowButtons;
                return;
            case RevealShowButtons:
                buttonNode?.SetActive(true);
                revealStep = RevealWait;
                return;
            case RevealWait:
                fadeFrom = _canvasGroup?.Alpha ?? 1;
                fadeTime = 0;
                revealStep = RevealFade;
                return;
            case RevealFade:
                fadeTime += deltaTime;
                var t = Math.Min(1f, fadeTime / FadeSeconds);
                if (_canvasGroup is not null)
                    _canvasGroup.Alpha = fadeFrom + (1 - fadeFrom) * t;
                if (t < 1f)
                    return;
                revealStep = RevealNone;
                Revealed = true;
                if (GetSystem<Progress.GuideManager>(autoCreate: false)?.CurModel == Progress.EGuideModel.EquipmentAndBattle)
                    GetSystem<DelegateManager>().Dispatch(DelegateCommand.OpenGearCompareView);
                return;
        }
    }

    /// <summary>The break-down button: asks "361" only when the new piece is the better one (unless the player said not to ask).</summary>
    public void OnBreakDown()
    {
        if (currentBattleNormalUnitItem is null)
            return;
        if (oldGearBetter || ToggleConfirmView.noShowGearToggleView)
        {
            DoDrop();
            return;
        }
        Confirm(LootViewTexts.BreakDownBetter, DoDrop);
    }

    /// <summary>The equip button: asks "389" only when the new piece is the weaker one (unless the player said not to ask).</summary>
    public void OnEquip()
    {
        if (currentBattleNormalUnitItem is null)
            return;
        if (!oldGearBetter || ToggleConfirmView.noShowGearToggleView)
        {
            DoEquip();
            return;
        }
        Confirm(LootViewTexts.EquipWeaker, DoEquip);
    }

    private void Confirm(string contentId, Action act) =>
        (Owner ?? GetSystem<UISystem>()).OpenPanel<ToggleConfirmView>(new ToggleConfirmData
        {
            title = GameUtils.GetLanguage(LootViewTexts.ConfirmTitle),
            content = GameUtils.GetLanguage(contentId),
            toggleDesc = GameUtils.GetLanguage(LootViewTexts.DontAskAgain),
            callBack = ok =>
            {
                if (ok)
                    act();
            },
            toggleCallBack = on => ToggleConfirmView.noShowGearToggleView = on,
        });

    /// <summary>Breaks the shown piece down: one experience and the coin, the next piece or the end of the loot, then maybe the hammer pack.</summary>
    public void DoDrop()
    {
        if (currentBattleNormalUnitItem is not { } item)
            return;
        Battle.ChangeActorBattleExp(1, true, false);
        FeatureUtils.BattleGearFlyCoinAndExp(false);
        Gear.RemoveCurrentTempGear();
        var old = Gear.GetNormalUnitItemByType((int)item.GetGearType());
        SendEvent(new LootTrackEvent(4, Battle.RunState.lootType, item, old));
        currentBattleNormalUnitItem = null;
        CheckShowNext();
        if (notPopUpgradeHammerPack || !oldGearBetter)
            return;
        var packId = FightsStore.Of(GetArchitecture())?.HammerLevelPackId() ?? string.Empty;
        if (packId.Length == 0)
            return;
        notPopUpgradeHammerPack = true;
        Log("the store offers the hammer-level pack " + packId);
        FightsStore.Of(GetArchitecture())?.OpenHammerLevelPack(packId);
    }

    /// <summary>Equips the shown piece: a replaced piece is broken down (experience and coin), an empty slot gives experience only.</summary>
    public void DoEquip()
    {
        if (currentBattleNormalUnitItem is not { } item)
            return;
        var battle = Battle;
        var old = Gear.ChangeGear(item);
        var replaced = old is { data.Id.Length: > 0 };
        battle.ChangeActorBattleExp(1, true, !replaced);
        FeatureUtils.BattleGearFlyCoinAndExp(!replaced);
        Gear.RemoveCurrentTempGear();
        SendEvent(new LootTrackEvent(3, battle.RunState.lootType, item, old, battle.GetActorPropertyInfo()?.GetPropertyForQw() ?? string.Empty));
        currentBattleNormalUnitItem = null;
        CheckShowNext();
    }

    /// <summary>The next waiting piece, or: the view closes and the loot goes on (auto loot with hammers) or ends.</summary>
    public void CheckShowNext()
    {
        if (Gear.GetCurrentTempGear() is { } next)
        {
            ShowGear(new BattleNormalUnitItem(next));
            return;
        }
        SendEvent(new MainRedPointCheckEvent());
        (Owner ?? GetSystem<UISystem>()).ClosePanel<GearCompareView>();
        var battle = Battle;
        if (battle.currentBattleState == BattleState.AutoLoot && battle.GetCurrentHammerCount() > 0)
            battle.ContinueToLoot();
        else
            battle.ExecuteCommand(BattleCommandType.SearchTreasureEndCmd, null);
    }

    /// <summary>Forgets that the hammer pack was offered (a new run; tests).</summary>
    internal static void ResetRun() => notPopUpgradeHammerPack = false;
}
