using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Talents;

/// <summary>A talent was taken in the node detail: the talent tree refreshes.</summary>
public readonly record struct TalentUpgradeFinishEvent;

/// <summary>A node of the talent tree was tapped: the tree scrolls to its group.</summary>
public readonly record struct TalentItemClickEvent(int showIndex);

/// <summary>An analytics report of the talents ("talentUpgrade"): 1 the tree opened, 2 a talent taken.</summary>
public readonly record struct TalentTrackEvent(int Action, string TalentId, string Type, string ShowId);

/// <summary>The language ids the talent views show.</summary>
public static class TalentViewTexts
{
    public const string Level = "42", DetailLevel = "22", NoDiamonds = "227", NoChips = "478", ChipsDesc = "479", EarlierFirst = "483",
        OpensAt = "1525", Unlock = "29", Upgrade = "1";

    // the talent views' own labels
    public const string Title = "58617", Abilities = "58618", Taken = "58619", DescTitle = "58620", Owned = "58621", NotOwned = "58622",
        MyAbilities = "58623", Unlocked = "58624", Locked = "58625", InTheTree = "58626";
}

/// <summary>What the talent views share: the ability text of a value.</summary>
public static class TalentText
{
    private static readonly CultureInfo enUs = CultureInfo.GetCultureInfo("en-US");

    /// <summary>Ability 8 (starting coin) as a short number; every other ability as a percentage with one decimal.</summary>
    public static string AbilityText(string abilityId, float value) =>
        abilityId == "8" ? Tools.GetNumberSampleStr((double)value) : value.ToString("P1", enUs);

    public static IdleAbilityTemplate? Ability(IArchitecture? container, string? id)
    {
        if (string.IsNullOrEmpty(id))
            return null;
        // PERF: an index loop; a foreach over the list interface boxes its enumerator on every node refresh
        var rows = ShopTables.Of(container).Abilities();
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row.key == id)
                return row;
        }
        return null;
    }

    public static TalentTemplate? Normal(IArchitecture? container, string? key)
    {
        // PERF: an index loop; a foreach over the list interface boxes its enumerator on every node refresh
        var rows = ShopTables.Of(container).Talents();
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row.key == key)
                return row;
        }
        return null;
    }

    public static TalentMainTemplate? Special(IArchitecture? container, string? key)
    {
        // PERF: an index loop; a foreach over the list interface boxes its enumerator on every node refresh
        var rows = ShopTables.Of(container).TalentMains();
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row.key == key)
                return row;
        }
        return null;
    }

    public static EIdleAbilityType Type(IdleAbilityTemplate? row) => (EIdleAbilityType)(row?.abilityType ?? 0);
}

/// <summary>The node detail's argument: the node's show id (its row key and chain position) and its chain.</summary>
public sealed class IdleAbilityDetailData : BasePanelData
{
    public string showId = string.Empty;
    public bool isSpecial;
}

/// <summary>
/// One node of the talent tree: the ability it raises with its current and next value, what blocks it, and the
/// two ways to take it, with chips or with diamonds. The first paying tap ends the view's choices: the view closes,
/// and a second tap while it closes pays nothing.
/// </summary>
public sealed class IdleAbilityDetailView : AnimationViewBase
{
    public static readonly Color ShortPrice = PriceInk.Short;

    public CustomButton? closeButton;
    public DynamicTextureHolder? icon;
    public Text? titleText;
    public Text? levelText;
    public Text? descText;
    public Text? secondTitleText;
    public Text? currentValueText;
    public GameObject? arrow;
    public Text? nextValueText;
    public GameObject? upgradeGroup;
    public GameObject? lockMark;
    public Text? lockTipText;
    public GameObject? takenMark;
    public CustomButton? chipButton;
    public Text? chipPriceText;
    public Text? chipButtonText;
    public CustomButton? diamondButton;
    public Text? diamondPriceText;
    public Text? diamondButtonText;

    private string showId = string.Empty;
    private bool isSpecial;
    private string abilityId = string.Empty;
    private IdleAbilityTemplate? ability;
    private int diamondPrice;
    private int chipPrice;
    private int unlockLevel;
    private bool canBuyWithDiamonds;
    private bool canBuyWithChips;
    private bool open;
    private bool locked;
    private bool leaving;
    private bool created;

    public string ShowId => showId;

    public bool IsSpecial => isSpecial;

    public bool CanBuyWithChips => canBuyWithChips;

    public bool CanBuyWithDiamonds => canBuyWithDiamonds;

    private UISystem? Ui => Owner as UISystem ?? GetSystem<UISystem>(autoCreate: false);

    private TalentSystem? Talents => GetSystem<TalentSystem>(autoCreate: false);

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            closeButton?.OnClick.AddListener(() => Ui?.ClosePanel<IdleAbilityDetailView>());
            chipButton?.OnClick.AddListener(OnChips);
            diamondButton?.OnClick.AddListener(OnDiamonds);
            Listen<UpgradeIdleAbilityEvent>(_ => Refresh());
            Listen<UnlockIdleAbilityEvent>(_ => Refresh());
            Listen<ResourcesChangeEvent>(e =>
            {
                if (e.type == ResourcesType.Diamond)
                    Refresh();
            });
        }
        // opened without a node: the last node stays
        if (data is not IdleAbilityDetailData d)
            return;
        leaving = false;
        showId = d.showId ?? string.Empty;
        isSpecial = d.isSpecial;
        if (isSpecial)
        {
            var row = TalentText.Special(GetArchitecture(), showId);
            abilityId = row?.rightAbilityId ?? string.Empty;
            diamondPrice = row?.rightUnlockDiamond ?? 0;
            chipPrice = row?.rightUnlockChips ?? 0;
            unlockLevel = row?.shopLevel ?? 0;
        }
        else
        {
            var row = TalentText.Normal(GetArchitecture(), showId);
            abilityId = row?.leftAbilityId ?? string.Empty;
            diamondPrice = row?.leftUnlockDiamond ?? 0;
            chipPrice = row?.leftUnlockChips ?? 0;
            unlockLevel = row?.shopLevel ?? 0;
        }
        ability = TalentText.Ability(GetArchitecture(), abilityId);
        Refresh();
    }

    private float NodeValue()
    {
        if (isSpecial)
            return TalentText.Special(GetArchitecture(), showId)?.rightAbilityValue ?? 0;
        return TalentText.Normal(GetArchitecture(), showId)?.leftAbilityValue ?? 0;
    }

    public void Refresh()
    {
        var talents = Talents;
        if (talents is null)
            return;
        var craftLevel = GetModel<IdleEquipmentModel>()?.Data.CraftLevel ?? 1;
        var showIndex = int.TryParse(showId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        var unlockIndex = isSpecial ? talents.GetSpecialUnlockIndex() : talents.GetNormalUnlockIndex();
        var taken = unlockIndex >= showIndex;
        var atMax = isSpecial ? talents.CheckIsMaxSpecialLevel(abilityId) : talents.CheckIsMaxNormalLevel(abilityId);
        var level = talents.GetLevelById(abilityId);

        UiUtils.SetSprite(icon, ability?.abilityIcon);
        SetText(titleText, GameUtils.GetText(ability?.abilityName ?? string.Empty));
        SetText(levelText, string.Format(CultureInfo.InvariantCulture, GameUtils.GetText(TalentViewTexts.DetailLevel, "Lv.{0}"), level));
        SetText(descText, GameUtils.GetText(ability?.abilityDesc ?? string.Empty));
        SetText(secondTitleText, GameUtils.GetText(ability?.smallAbilityDesc ?? string.Empty));

        var diamonds = GetSystem<UserDataSystem>(autoCreate: false)?.GetDiamond() ?? 0;
        canBuyWithDiamonds = diamonds >= diamondPrice;
        canBuyWithChips = talents.GetChipsCount() >= chipPrice;
        Price(diamondPriceText, diamondButton, diamondPrice, canBuyWithDiamonds);
        Price(chipPriceText, chipButton, chipPrice, canBuyWithChips);

        open = !taken && !atMax;
        var type = TalentText.Type(ability);
        if (open)
        {
            SetText(currentValueText, TalentText.AbilityText(abilityId, talents.GetTalentValueByTypeInCurrentLevel(type)));
        }
        else
        {
            var value = NodeValue();
            SetText(currentValueText, "+" + (abilityId == "8" ? Tools.GetNumberSampleStr((double)value) : value.ToString(CultureInfo.InvariantCulture) + "%"));
        }
        if (!open)
        {
            locked = false;
            upgradeGroup?.SetActive(false);
            arrow?.SetActive(false);
            nextValueText?.GameObject.SetActive(false);
            lockMark?.SetActive(false);
            takenMark?.SetActive(taken);
            return;
        }
        takenMark?.SetActive(false);
        // an earlier node of the chain must be taken first, and the craft level must reach the node's level
        var levelShort = craftLevel < unlockLevel;
        locked = levelShort || unlockIndex < showIndex - 1;
        upgradeGroup?.SetActive(!locked);
        lockMark?.SetActive(locked);
        if (locked)
            SetText(lockTipText, levelShort
                ? string.Format(CultureInfo.InvariantCulture, GameUtils.GetText(TalentViewTexts.OpensAt, "Opens at level {0}"), unlockLevel)
                : GameUtils.GetText(TalentViewTexts.EarlierFirst, "Take the talent before this one first."));
        arrow?.SetActive(true);
        nextValueText?.GameObject.SetActive(true);
        var normal = talents.GetNormalLevelById(abilityId);
        var special = talents.GetSpecialLevelById(abilityId);
        var next = isSpecial ? talents.GetTalentValueByTypeAndLevel(type, normal, special + 1) : talents.GetTalentValueByTypeAndLevel(type, normal + 1, special);
        SetText(nextValueText, TalentText.AbilityText(abilityId, next));
        var label = GameUtils.GetText(level <= 0 ? TalentViewTexts.Unlock : TalentViewTexts.Upgrade, level <= 0 ? "Unlock" : "Upgrade");
        SetText(chipButtonText, label);
        SetText(diamondButtonText, label);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
            text.Value = value;
    }

    private static void Price(Text? text, CustomButton? button, int price, bool covered)
    {
        if (text is not null)
        {
            text.Value = Tools.GetNumberSampleStr((double)price);
            PriceInk.Paint(text, covered);
        }
        GreyButtons.Grey(button, !covered);
    }

    // a node out of its order or above the craft level is never taken, even by a tap on a hidden button
    private bool CanTake => open && !locked && !leaving && Talents is not null;

    public void OnChips()
    {
        if (!CanTake)
            return;
        var talents = Talents!;
        var chips = talents.GetChipsCount();
        if (chips < chipPrice)
        {
            MessageBox.Create(string.Format(CultureInfo.InvariantCulture, GameUtils.GetText(TalentViewTexts.NoChips, "Not enough chips {0}"), chipPrice - chips));
            return;
        }
        Take(() =>
        {
            talents.ChangeChipsCount(-chipPrice);
            SendEvent(new ResourceTrackEvent("useResource", 1, 3, chipPrice.ToString(CultureInfo.InvariantCulture),
                talents.GetChipsCount().ToString(CultureInfo.InvariantCulture), (int)EResourceToType.TalentUpgrade, string.Empty));
        });
    }

    public void OnDiamonds()
    {
        if (!CanTake)
            return;
        var wallet = GetSystem<UserDataSystem>(autoCreate: false);
        if (wallet is null || wallet.GetDiamond() < diamondPrice)
        {
            MessageBox.Create(GameUtils.GetText(TalentViewTexts.NoDiamonds, "Not enough diamonds"));
            return;
        }
        Take(() =>
        {
            wallet.ChangeDiamond(-diamondPrice, true);
            SendEvent(new ResourceTrackEvent("useResource", 1, 2, diamondPrice.ToString(CultureInfo.InvariantCulture),
                wallet.GetDiamond().ToString(CultureInfo.InvariantCulture), (int)EResourceToType.TalentUpgrade, string.Empty));
        });
    }

    // the view closes first, then the talent rises and the price is paid
    private void Take(Action pay)
    {
        leaving = true;
        var talents = Talents!;
        Ui?.ClosePanel<IdleAbilityDetailView>();
        if (isSpecial)
            talents.TalentSpecialUpgrade(abilityId);
        else
            talents.TalentNormalUpgrade(abilityId);
        pay();
        SendEvent(new TalentTrackEvent(2, abilityId, isSpecial ? "2" : "1", showId));
        UiAudio.Play("SFX_Common_UI_FurnitureUpgrade");
        SendEvent(new TalentUpgradeFinishEvent());
    }
}

/// <summary>Every idle ability with its current value, the owned ones first, those not owned greyed after them.</summary>
public sealed class IdleAbilityDescView : AnimationViewBase
{
    public CustomButton? closeButton;
    public RectTransform? listRoot;
    /// <summary>Makes one cell under the list (set by the view's template).</summary>
    public Func<RectTransform, IdleAbilityDescItem>? makeCell;
    public readonly List<IdleAbilityDescItem> items = [];

    private readonly List<IdleAbilityTemplate> owned = [];
    private readonly List<IdleAbilityTemplate> notOwned = [];
    private bool created;

    public IReadOnlyList<IdleAbilityTemplate> Owned => owned;

    public IReadOnlyList<IdleAbilityTemplate> NotOwned => notOwned;

    private UISystem? Ui => Owner as UISystem ?? GetSystem<UISystem>(autoCreate: false);

    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        closeButton?.OnClick.AddListener(() => Ui?.ClosePanel<IdleAbilityDescView>());
        // one cell per ability row; the rows never change while the game runs
        if (listRoot is not null && makeCell is not null)
        {
            foreach (var _ in ShopTables.Of(GetArchitecture()).Abilities())
                items.Add(makeCell(listRoot));
        }
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        EnsureCreated();
        owned.Clear();
        notOwned.Clear();
        var talents = GetSystem<TalentSystem>(autoCreate: false);
        foreach (var row in ShopTables.Of(GetArchitecture()).Abilities())
            ((talents?.GetLevelById(row.key) ?? 0) > 0 ? owned : notOwned).Add(row);
        var k = 0;
        foreach (var row in owned)
        {
            if (k < items.Count)
                items[k++].Refresh(row, talents);
        }
        foreach (var row in notOwned)
        {
            if (k < items.Count)
                items[k++].Refresh(row, talents);
        }
    }
}

/// <summary>One ability of the ability list: icon (grey while not owned), value text and level.</summary>
public sealed class IdleAbilityDescItem : Component
{
    public DynamicTextureHolder? icon;
    public Text? descText;
    public Text? levelText;

    private IdleAbilityTemplate? row;

    public IdleAbilityTemplate? Row => row;

    public bool Grey { get; private set; }

    public void Refresh(IdleAbilityTemplate template, TalentSystem? talents)
    {
        row = template;
        var value = talents?.GetTalentValueByTypeInCurrentLevel(TalentText.Type(template)) ?? 0f;
        var level = talents?.GetLevelById(template.key) ?? 0;
        UiUtils.SetSprite(icon, template.abilityIcon);
        Grey = level <= 0;
        UiUtils.SetGrey(icon?.GetComponent<Image>(), Grey);
        if (descText is not null)
            descText.Value = string.Format(CultureInfo.InvariantCulture, GameUtils.GetText(template.valueAbilityDesc, "{0}"), TalentText.AbilityText(template.key, value));
        if (levelText is not null)
            levelText.Value = string.Format(CultureInfo.InvariantCulture, GameUtils.GetText(TalentViewTexts.Level, "Lv.{0}"), level);
    }
}
