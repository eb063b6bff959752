using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using Garrow.Engine.World;
using IdleGarrow.Main;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>
/// The enemy of the current battle level: name, power (white when the hero is at least as strong, else red), its two
/// strongest property kinds, six property values and a live picture; its fight button starts the fight.
/// </summary>
public sealed class EnemyInfoView : AbstractBasePanel
{
    public const string ReviewName = "ReviewEnemy";

    /// <summary>How far the enemy's copy stands below the render rig's centre (its feet are its origin).</summary>
    public const float PictureDrop = -1.3f;
    public const int PictureSize = 800;

    public static readonly CharacterProperty[] PropertyOrder =
    [
        CharacterProperty.Hp, CharacterProperty.Stun, CharacterProperty.Atk, CharacterProperty.Combo, CharacterProperty.Block, CharacterProperty.Regen,
    ];

    public Text? nameTxt, levelTxt, powerTxt;
    public RawImage? enemyIcon;
    public TagItem? battleTag, antiBattleTag;
    public CustomButton? detailBtn, fightBtn, closeBtn;
    public RectTransform? highestPropertyNode;
    public List<BattlePropertyItem> _propertyList = [];

    private bool created;
    private RenderSkeletonInUI? renderInUIGo;

    private BattleSystem Battle => GetSystem<BattleSystem>();

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            fightBtn?.OnClick.AddListener(OnFight);
            closeBtn?.OnClick.AddListener(() => GetSystem<UISystem>(autoCreate: false)?.ClosePanel<EnemyInfoView>());
            detailBtn?.OnClick.AddListener(OnDetail);
        }
        var battle = Battle;
        var enemy = battle.GetEnemyPropertyInfo();
        if (nameTxt is not null)
            nameTxt.Value = GameUtils.GetLanguage(enemy?.GetName() ?? string.Empty);
        var enemyPower = enemy?.GetPower() ?? 0;
        if (powerTxt is not null)
        {
            // the number says what it is: the enemy's power, beside the hero's on the HUD
            powerTxt.Value = PowerText(enemyPower);
            powerTxt.Color = PowerColor(battle.GetActorPropertyInfo()?.GetPower() ?? 0, enemyPower);
        }
        if (levelTxt is not null)
            levelTxt.Value = BattleView.GetCurrentBattleLevelName(battle);
        ShowTag(battleTag, enemy?.GetHighestBattlePropertyType() ?? CharacterProperty.None);
        ShowTag(antiBattleTag, enemy?.GetHighestAntiBattlePropertyType() ?? CharacterProperty.None);
        if (highestPropertyNode is not null)
            LayoutRebuilder.ForceRebuildLayoutImmediate(highestPropertyNode);
        var values = enemy?.GetPropertyData();
        foreach (var row in _propertyList)
            row.RefreshPropertyValue(values?.GetCurrentPropertyValueByType(row.GetCurrentType()) ?? 0);
        ShowPicture();
    }

    /// <summary>The enemy panel's power line ("Power 108").</summary>
    public static string PowerText(float power) =>
        string.Format(CultureInfo.InvariantCulture, GameUtils.GetLanguage(BattleTexts.PowerFormat, "Power {0}"), Tools.GetNumberSampleStr(power));

    /// <summary>White when the hero is at least as strong as the enemy, else red.</summary>
    public static Color PowerColor(float heroPower, float enemyPower) => heroPower >= enemyPower ? Color.White : new Color(1, 0, 0, 1);

    private static void ShowTag(TagItem? tag, CharacterProperty kind)
    {
        if (tag is null)
            return;
        tag.GameObject.SetActive(kind != CharacterProperty.None);
        if (kind != CharacterProperty.None)
            tag.SetTip(GameUtils.GetPropertyText((int)kind));
    }

    // a copy of the enemy on the stage, its melee weapon shown, drawn by a render rig into the panel's picture
    private void ShowPicture()
    {
        var skeletons = GetSystem<RenderSkeletonInUISystem>(autoCreate: false);
        skeletons?.RemoveRenderSkeletonInUI(nameof(EnemyInfoView));
        renderInUIGo = null;
        if (skeletons is null || (Battle.Presentation as BattleStagePresentation)?.Enemy is not { } enemy)
            return;
        var copy = EngineObject.Instantiate(enemy.GameObject);
        copy.Name = ReviewName;
        if (copy.GetComponent<BattleEnemyController>() is { } controller)
        {
            if (enemy.GetConfig() is { } row)
                controller.RefreshWeaponImmediately(row);
            EngineObject.DestroyImmediate(controller);
        }
        renderInUIGo = skeletons.CreateRenderSkeletonInUI(nameof(EnemyInfoView), -1);
        if (renderInUIGo is null)
        {
            EngineObject.Destroy(copy);
            return;
        }
        renderInUIGo.Init(copy, 2f);
        // the rig stands on its feet: lowered so the whole figure sits in the middle of the picture
        copy.Transform.LocalPosition = new System.Numerics.Vector3(0, PictureDrop, 0);
        if (renderInUIGo.camera is { } cam && enemyIcon is not null)
        {
            UiUtils.RednderInUI(enemyIcon, cam, PictureSize, PictureSize);
            enemyIcon.Material = OffscreenView.PremultipliedMaterial;
        }
    }

    private void OnFight()
    {
        var battle = Battle;
        GetSystem<UISystem>(autoCreate: false)?.ClosePanel<EnemyInfoView>();
        if (battle.currentBattleState != BattleState.None)
        {
            LogWarning("the fight waits: the stage is in " + battle.currentBattleState);
            return;
        }
        battle.StartFight();
    }

    private void OnDetail()
    {
        if (Battle.GetEnemyPropertyInfo() is not { } info)
            return;
        GetSystem<UISystem>(autoCreate: false)?.OpenPanel<PropertyDetailView>(new PropertyDetailViewData
        {
            propertyDic = info.GetPropertyData().GetPropertyValueDic(),
            highestBattleProperty = info.GetHighestBattlePropertyType(),
            highestAntiBattleProperty = info.GetHighestAntiBattlePropertyType(),
        });
    }

    public override void OnClose()
    {
        GetSystem<RenderSkeletonInUISystem>(autoCreate: false)?.RemoveRenderSkeletonInUI(nameof(EnemyInfoView));
        renderInUIGo = null;
        base.OnClose();
    }
}

/// <summary>What the victory view offers: 1 after a street fight, 2 after an arena fight, and its two boxes.</summary>
public sealed class BattleVictoryViewData : BasePanelData
{
    public int type = 1;
    public string leftBoxId = string.Empty;
    public string rightBoxId = string.Empty;
}

/// <summary>One rarity row of a box: what it holds of that rarity, and its chance, as the box views word them.</summary>
public sealed class EquipmentProbabilityRow : Component
{
    public Text? valueTxt;
    public Text? probabilityTxt;

    public int Rarity { get; private set; }

    public void Init(int rarity, float probability, int count)
    {
        Rarity = rarity;
        if (valueTxt is not null)
            valueTxt.Value = Describe(rarity, probability, count);
        if (probabilityTxt is not null)
            probabilityTxt.Value = Percent(probability);
    }

    /// <summary>"{count} x {quality}" for a sure content (chance 1 or more), "Chance of {quality}" below; the quality is the box rarity's name.</summary>
    public static string Describe(int rarity, float probability, int count)
    {
        var quality = GameUtils.GetQualityNameByRarityInBox(rarity);
        return probability < 1
            ? string.Format(CultureInfo.InvariantCulture, GameUtils.GetText(Equipment.BoxViewTexts.Chance, "Chance of {0}"), quality)
            : string.Format(CultureInfo.InvariantCulture, GameUtils.GetText(Equipment.BoxViewTexts.Guaranteed, "{0} x {1}"), count, quality);
    }

    /// <summary>The chance as a percentage in plain decimals: 0.5 → "50%", 0.125 → "12.5%".</summary>
    public static string Percent(float probability) => GearTexts.Percent(probability);
}

/// <summary>One extra content of a victory box (hammers, coins, tickets): its name and amount.</summary>
public sealed class VictoryBoxExtraRow : Component
{
    public Text? valueTxt;

    public void Init(ItemGetInfo info, double count)
    {
        if (valueTxt is not null)
            valueTxt.Value = info.name + " x" + Tools.GetNumberSampleStr(count);
    }
}

/// <summary>
/// After a won fight: a free box and a second box for a rewarded video, each with its rarity chances and its extra
/// rewards. A box is opened by the box feature; until it is in the build the box is kept with the saved boxes.
/// </summary>
public sealed class BattleVictoryView : AnimationViewBase
{
    public const string VideoPlacement = "VictoryBoxRv";

    /// <summary>The last opened type and right box, read by the rewarded video's reward (process-wide).</summary>
    private static readonly HostValue<int> battleTypeValue = new();
    public static int battleType { get => battleTypeValue.Value; set => battleTypeValue.Value = value; }

    private static readonly HostValue<string> rightIdValue = new(string.Empty);
    public static string rightId { get => rightIdValue.Value; set => rightIdValue.Value = value; }

    public List<EquipmentProbabilityRow> normalEquipmentProbabilityList = [];
    public List<EquipmentProbabilityRow> rvEquipmentProbabilityList = [];
    public RectTransform? leftRewardNode, rightRewardNode;
    public DynamicTextureHolder? leftBoxIcon, rightBoxIcon;
    public CustomButton? getBtn, rvGetBtn;

    private int type;
    private string leftId = string.Empty;
    private bool created;

    public int Type => type;

    public string LeftId => leftId;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            getBtn?.OnClick.AddListener(OnGet);
            rvGetBtn?.OnClick.AddListener(() => FeatureUtils.ShowRewardedVideo(VideoPlacement));
        }
        if (data is not BattleVictoryViewData d)
            return;
        type = d.type;
        leftId = d.leftBoxId;
        rightId = d.rightBoxId;
        battleType = d.type;
        UiAudio.Play("SFX_Common_UI_FurnitureUpgrade");
        ShowBoxIcon(leftBoxIcon, leftId);
        ShowBoxIcon(rightBoxIcon, rightId);
        var income = ShopIncome.Of(GetArchitecture());
        Fill(leftId, normalEquipmentProbabilityList, leftRewardNode, income);
        Fill(rightId, rvEquipmentProbabilityList, rightRewardNode, income);
    }

    /// <summary>
    /// The rarity rows of a box: row k shows when rarity k is in its chest weights (hidden otherwise); then one extra
    /// row under <paramref name="rewardNode"/> per piece of the box's <c>itemNum</c> (coins at the shop's income), the
    /// rest hidden.
    /// </summary>
    public static void Fill(string boxId, IReadOnlyList<EquipmentProbabilityRow> rows, RectTransform? rewardNode, IShopIncome income)
    {
        var row = IdleEquipmentOpenChestTemplateByte.Instance?.Tem(boxId);
        if (row is null)
            TaggedLog.Error(nameof(BattleVictoryView), "no box row " + boxId + "; its chances are not shown");
        var weights = row is null ? [] : GameUtils.GetChestWeight(row.chestWeight);
        for (var k = 0; k < rows.Count; k++)
        {
            var shown = weights.TryGetValue(k, out var w);
            rows[k].GameObject.SetActive(shown);
            if (shown)
                rows[k].Init(k, w.Item2, w.Item1);
        }
        if (rewardNode is null)
            return;
        var pieces = string.IsNullOrEmpty(row?.itemNum) ? [] : row.itemNum.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var extras = rewardNode.GetComponentsInChildren<VictoryBoxExtraRow>(includeInactive: true);
        for (var i = 0; i < extras.Length; i++)
        {
            var shown = i < pieces.Length;
            extras[i].GameObject.SetActive(shown);
            if (!shown)
                continue;
            var item = GameUtils.FullCommonItemData(pieces[i]);
            extras[i].Init(GameUtils.ConvertCommonDataToItemGetInfo(item), item.type == 1001 ? item.GetFinalCount(income) : item.count);
        }
        if (pieces.Length > extras.Length)
            TaggedLog.Warning(nameof(BattleVictoryView), "box " + boxId + " has " + pieces.Length + " extra rewards; " + extras.Length + " are shown");
    }

    // the box's own picture (its chest skin); a box without one keeps the holder empty
    private static void ShowBoxIcon(DynamicTextureHolder? holder, string boxId)
    {
        if (holder is not null && IdleEquipentChestSkinTemplateByte.Instance?.Tem(boxId)?.icon is { Length: > 0 } icon)
            UiUtils.SetSprite(holder, icon);
    }

    private void OnGet() => CloseAndOpenBox(GetArchitecture(), leftId, string.Empty);

    /// <summary>
    /// Closes the panel and opens one of its boxes: granted first, then revealed. Without the box system the box
    /// waits with the saved boxes. The free box passes no level; the video box passes the level it was won at.
    /// </summary>
    public static void CloseAndOpenBox(IArchitecture container, string boxId, string getSubFrom)
    {
        container.GetSystem<UISystem>(autoCreate: false)?.ClosePanel<BattleVictoryView>();
        if (container.GetSystem<Equipment.OpenBoxSystem>(autoCreate: false)?.OpenAndShowBox(boxId, EResourceFromType.BattleVictory, boxId, getSubFrom) == true)
            return;
        container.GetSystem<UserDataSystem>(autoCreate: false)?.AddSaveBox(boxId);
        MessageBox.Create(GameUtils.GetText(BattleTexts.BoxSaved, "A reward box was kept for you"));
    }
}

/// <summary>What the level-up view announces: 1 the hero's fight level, 2 the hammer level (with the new maximum fight level).</summary>
public sealed class StreetFightLevelUpViewData : BasePanelData
{
    public int type = 1;
}

/// <summary>The fight level-up (closes itself after 2 s) or the hammer level-up (closed with OK).</summary>
public sealed class StreetFightLevelUpView : AnimationViewBase
{
    public const float SelfCloseSeconds = 2f;

    public Text? titleTxt, oldLevel, newLevel, oldMaxLevel, newMaxLevel, currentMaxLevel;
    public DynamicTextureHolder? iconBg;
    public CustomButton? okBtn;
    public GameObject? maxNode, iconNode;
    public List<GameObject> stars = [];

    private bool created;
    private float closeLeft = -1f;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            okBtn?.OnClick.AddListener(() => GetSystem<UISystem>(autoCreate: false)?.ClosePanel<StreetFightLevelUpView>());
        }
        if (data is not StreetFightLevelUpViewData d)
            return;
        var battle = GetSystem<BattleSystem>();
        var format = GameUtils.GetLanguage(BattleTexts.LevelFormat, "Lv.{0}");
        if (d.type == 1)
        {
            maxNode?.SetActive(false);
            iconNode?.SetActive(false);
            okBtn?.GameObject.SetActive(false);
            if (titleTxt is not null)
                titleTxt.Value = GameUtils.GetLanguage(BattleTexts.FightLevelUp);
            closeLeft = SelfCloseSeconds;
        }
        else
        {
            closeLeft = -1f;
            var h = battle.GetCurrentHammerLevel();
            var table = BattleOpenChestTemplateByte.Instance;
            var oldRow = table?.Tem((h - 1).ToString(CultureInfo.InvariantCulture));
            var newRow = table?.Tem(h.ToString(CultureInfo.InvariantCulture));
            maxNode?.SetActive(true);
            iconNode?.SetActive(true);
            okBtn?.GameObject.SetActive(true);
            if (titleTxt is not null)
                titleTxt.Value = GameUtils.GetLanguage(BattleTexts.HammerLevelUp);
            if (currentMaxLevel is not null)
                currentMaxLevel.Value = (newRow?.charLevel ?? 0).ToString(CultureInfo.InvariantCulture);
            if (oldMaxLevel is not null)
                oldMaxLevel.Value = string.Format(CultureInfo.InvariantCulture, format, oldRow?.charLevel ?? 0);
            if (newMaxLevel is not null)
                newMaxLevel.Value = string.Format(CultureInfo.InvariantCulture, format, newRow?.charLevel ?? 0);
            UiUtils.SetSprite(iconBg, HammerIcon(h));
            var shown = HammerStars(h);
            for (var i = 0; i < stars.Count; i++)
                stars[i].SetActive(i < shown);
        }
        var level = battle.GetActorBattleLevel();
        if (oldLevel is not null)
            oldLevel.Value = string.Format(CultureInfo.InvariantCulture, format, level - 1);
        if (newLevel is not null)
            newLevel.Value = string.Format(CultureInfo.InvariantCulture, format, level);
        UiAudio.Play("SFX_Common_Battle_LevelUp");
    }

    /// <summary>Stars shown at a hammer level: (h − 1) mod 3 + 1.</summary>
    public static int HammerStars(int hammerLevel) => ((hammerLevel - 1) % 3 + 3) % 3 + 1;

    /// <summary>The hammer's big icon: "icon_big" + ((h − 1) / 3 + 1).</summary>
    public static string HammerIcon(int hammerLevel) => "icon_big" + ((hammerLevel - 1) / 3 + 1).ToString(CultureInfo.InvariantCulture);

    protected override void Update()
    {
        base.Update();
        if (closeLeft < 0f)
            return;
        closeLeft -= EngineTime.UnscaledDeltaTime;
        if (closeLeft <= 0f)
        {
            closeLeft = -1f;
            GetSystem<UISystem>(autoCreate: false)?.ClosePanel<StreetFightLevelUpView>();
        }
    }
}
