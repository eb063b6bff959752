using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.UI;

/// <summary>
/// The universal item icon: one of four looks (a reward item, a description icon, an idle equipment, an unforged
/// blueprint) with a count, stars and a level label. A tap on a reward item opens its description bubble.
/// </summary>
public sealed class ItemIcon : Component
{
    public const string VehicleAtlas = "BattleVehicleIconAtlas";
    public const string LevelTextId = "42";

    public CustomButton? clickBg;

    /// <summary>Whether a tap opens the description bubble (off where the icon's owner decides what a tap does).</summary>
    public bool showDescription = true;
    public CommonItem? commonItem;
    public DynamicTextureHolder? iconDescHolder;
    public EquipmentIcon? equipmentIcon;
    public EquipmentIcon? equipmentIconMap;
    public Text? countText;
    public GameObject? starNode;
    public List<GameObject> starList = [];
    public GameObject? levelNode;
    public Text? levelText;
    private RewardItem? currentItem;
    // a recycled icon that showed a pet's stars hides them for the next item
    private bool petStars;

    public RewardItem? CurrentItem => currentItem;

    // each copy adds its own listeners
    [NotCopied]
    private bool bound;

    protected override void Awake() => Bind();

    protected override void Start() => Bind();

    private void Bind()
    {
        if (bound || clickBg is null)
            return;
        bound = true;
        clickBg.OnClick.AddListener(OnClickBg);
    }

    private void OnClickBg()
    {
        if (showDescription)
            ShowDescription();
    }

    /// <summary>Opens the description bubble of the shown item beside the icon.</summary>
    public void ShowDescription()
    {
        if (currentItem is null || clickBg is null)
            return;
        var row = ItemTemplateByte.Instance?.Tem(currentItem.Key);
        if (row is null)
        {
            Log.Error("[ItemIcon] no item row " + currentItem.Key + ": no description to show");
            return;
        }
        WidgetHost.Of(this).OpenPanel(nameof(CommonDescView), new CommonDescViewData
        {
            targetPos = clickBg.Transform.Position,
            content = GameUtils.GetLanguage(row.itemDesc),
        });
    }

    public void Init(RewardItem item, bool haveX)
    {
        if (item.type == (int)EItemType.Pet)
        {
            // a pet entry's amount is the pet's rarity: one pet, its stars
            ShowReward(item);
            ShowStars(GameUtils.PetRewardRarity(item));
            SetCount((haveX ? "x" : "") + "1");
            return;
        }
        if (petStars)
        {
            petStars = false;
            starNode?.SetActive(false);
        }
        ShowReward(item);
        SetCount(item.count == 0 ? null : (haveX ? "x" : "") + item.SimpleToStr(IdleGarrow.State.ShopIncome.Of(Keelwork.ArchitectureScope.Of(this))));
    }

    public void Init(RewardItem item, string text)
    {
        ShowReward(item);
        SetCount(text);
    }

    public void Init(ItemIconData data)
    {
        Only(commonItem);
        commonItem?.Refresh(GameUtils.ConvertCommonDataToItemGetInfo((long)data.itemType));
        SetCount(data.count == 0 ? null : "x" + Tools.GetNumberSampleStr(data.count));
    }

    public void InitVehicles(string icon, int count)
    {
        Only(commonItem);
        commonItem?.Refresh(icon, 0, 0.7f, VehicleAtlas);
        starNode?.SetActive(false);
        SetCount(count == 0 ? null : "x" + Tools.GetNumberSampleStr(count));
    }

    public void InitBattleGear(string icon, int rarity, int count)
    {
        Only(commonItem);
        if (ImageAtlasTemplateByte.Instance?.Tem(icon) is { } atlas)
            commonItem?.Refresh(icon, rarity, 1, atlas.atlasName);
        else
            Log.Error("[ItemIcon] no sheet holds " + icon);
        starNode?.SetActive(true);
        if (starList.Count > 0)
            starList[0].SetActive(true);
        if (starList.Count > 1)
            starList[1].SetActive(rarity % 2 == 0);
        SetCount(count == 0 ? null : "x" + Tools.GetNumberSampleStr(count));
    }

    private void ShowStars(int rarity)
    {
        petStars = true;
        starNode?.SetActive(true);
        for (var i = 0; i < starList.Count; i++)
            starList[i].SetActive(i < 2 - Math.Abs(rarity) % 2);
    }

    public void InitEquipment(IdleEquipmentTemplate? template, int count, bool isForged)
    {
        // a recycled icon may still carry the count of a stack it showed before
        SetCount(count == 0 ? null : "x" + Tools.GetNumberSampleStr(count));
        if (template is null || string.IsNullOrEmpty(template.forgeId) || isForged)
        {
            Only(equipmentIcon);
            equipmentIcon?.Init(template);
        }
        else
        {
            Only(equipmentIconMap);
            equipmentIconMap?.InitMap(template);
        }
    }

    public void InitDescReward(string iconName, string desc)
    {
        Only(iconDescHolder);
        UiUtils.SetSprite(iconDescHolder, iconName);
        FitDesc();
        SetCount(desc);
    }

    public void InitDescReward(string iconName, string desc, float scale)
    {
        InitDescReward(iconName, desc);
        if (iconDescHolder is not null)
            iconDescHolder.Transform.LocalScale = new Vector3(scale, scale, 1);
    }

    public void InitDescReward(string iconName, string desc, DynamicTexture? dynamicTexture)
    {
        Only(iconDescHolder);
        if (iconDescHolder is not null)
        {
            if (dynamicTexture is not null && !ReferenceEquals(dynamicTexture, iconDescHolder.DynamicTextureAsset))
                iconDescHolder.DynamicTextureAsset = dynamicTexture;
            iconDescHolder.SpriteName = iconName;
            FitDesc();
        }
        SetCount(desc);
    }

    /// <summary>The side of the box the template gave a described reward's picture (canvas units), as <see cref="CommonItem.iconBox"/>.</summary>
    public float descBox;

    // a described reward's picture fills its box as the items' icons do: the line sprites are drawn at different
    // sizes, and each stood at its own beside the framed items of the same panel
    private void FitDesc()
    {
        if (iconDescHolder?.GetComponent<Image>() is { } image)
            CommonItem.FitNativeSize(image, descBox);
    }

    public void SetLevelShow(bool show, int level)
    {
        levelNode?.SetActive(show);
        if (show && levelText is not null)
            levelText.Value = FormatLevel(level);
    }

    private static string levelFormat = string.Empty;
    private static readonly string?[] levelTexts = new string?[1000];

    /// <summary>The level label "42" with a level; labels of levels under 1000 are kept until the text changes.</summary>
    public static string FormatLevel(int level)
    {
        var format = GameUtils.GetLanguage(LevelTextId, "Lv.{0}");
        if (!ReferenceEquals(format, levelFormat) && format != levelFormat)
        {
            levelFormat = format;
            Array.Clear(levelTexts);
        }
        if (level is < 0 or >= 1000)
            return string.Format(CultureInfo.InvariantCulture, format, level);
        return levelTexts[level] ??= string.Format(CultureInfo.InvariantCulture, format, level);
    }

    private void ShowReward(RewardItem item)
    {
        Bind();
        Only(commonItem);
        currentItem = item;
        // a reused icon may still carry the level of an equipment it showed before ("Lv.1" over a stack of material)
        levelNode?.SetActive(false);
        commonItem?.Refresh(RewardRarity.WithFrame(GameUtils.ConvertCommonDataToItemGetInfo(item), item.type, item.id));
    }

    private void SetCount(string? text)
    {
        if (countText is null)
            return;
        countText.GameObject.SetActive(text is not null);
        if (text is not null)
            countText.Value = text;
    }

    private void Only(Component? shown)
    {
        Toggle(commonItem, shown);
        Toggle(iconDescHolder, shown);
        Toggle(equipmentIcon, shown);
        Toggle(equipmentIconMap, shown);
    }

    private static void Toggle(Component? part, Component? shown) => part?.GameObject.SetActive(ReferenceEquals(part, shown));
}
