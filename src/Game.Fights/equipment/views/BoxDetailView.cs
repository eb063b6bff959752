using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace IdleGarrow.Equipment;

/// <summary>The box detail's argument: the box (type 1 is an idle equipment box), whether it is only described.</summary>
public sealed class BoxDetailViewData : BasePanelData
{
    public int boxType = 1;
    public string boxId = string.Empty;
    /// <summary>True hides the open button (the free box's detail).</summary>
    public bool isDetail;
    /// <summary>Where it was opened from; kept for the record, not used by the view.</summary>
    public int source;
}

/// <summary>The content list's argument: every template of one rarity a box can give.</summary>
public sealed class BoxContentListViewData : BasePanelData
{
    public int boxType = 1;
    public string boxId = string.Empty;
    public int contentRarity;
}

/// <summary>The language ids the box views show.</summary>
public static class BoxViewTexts
{
    public const string Guaranteed = "91", Chance = "92", NoDiamonds = "227", ContentTitle = "235";

    // the box views' own labels
    public const string DetailTitle = "58610", Open = "58611", Extra = "58612", Next = "58613", Skip = "58614", Remaining = "58615",
        ContentCaption = "58616", RandomBlueprints = "58627";
}

/// <summary>
/// A shop box described: name, icon, diamond price (red while the diamonds are short), the chance of each rarity,
/// the extra rewards, and the open button that buys it.
/// </summary>
public sealed class BoxDetailView : AnimationViewBase
{
    public static readonly Color ShortPrice = new(224 / 255f, 47 / 255f, 47 / 255f, 1);

    public CustomButton? closeButton;
    public CustomButton? openButton;
    public Text? nameText;
    public DynamicTextureHolder? icon;
    public Text? priceText;
    public List<EquipmentProbability> probabilities = [];
    public GameObject? extraGroup;
    public List<ItemIcon> extraIcons = [];

    private int boxType = 1;
    private string boxId = string.Empty;
    private bool isDetail;
    private int source;
    private bool created;

    // the place of the first rarity row and the step between rows, as the template lays them out
    private const float RowStep = 100f;
    private System.Numerics.Vector2? rowHome;

    public string BoxId => boxId;

    public int Source => source;

    private UISystem? Ui => Owner as UISystem ?? GetSystem<UISystem>(autoCreate: false);

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            closeButton?.OnClick.AddListener(() => Ui?.ClosePanel<BoxDetailView>());
            openButton?.OnClick.AddListener(OnOpen);
            // the price colour follows the diamonds while the view lives (a cached view too)
            Listen<ResourcesChangeEvent>(e =>
            {
                if (e.type == ResourcesType.Diamond)
                    Refresh();
            });
        }
        if (data is BoxDetailViewData d)
        {
            boxType = d.boxType;
            boxId = d.boxId ?? string.Empty;
            isDetail = d.isDetail;
            source = d.source;
        }
        Refresh();
    }

    public void Refresh()
    {
        openButton?.GameObject.SetActive(!isDetail);
        if (boxType != 1)
            return;
        var tables = EquipmentServices.Tables(GetArchitecture());
        var chest = tables.Chest(boxId);
        var skin = tables.ChestSkin(boxId);
        if (nameText is not null)
            nameText.Value = skin is null ? boxId : GameUtils.GetText(skin.chestName, skin.chestName);
        UiUtils.SetSprite(icon, skin?.icon);
        icon?.GetComponent<Image>()?.SetNativeSize();
        var price = skin?.price ?? 0;
        if (priceText is not null)
        {
            priceText.Value = price.ToString(CultureInfo.InvariantCulture);
            priceText.Color = GetSystem<UserDataSystem>(autoCreate: false)?.CheckDiamond(price) == true ? Color.White : ShortPrice;
        }
        if (chest is null)
            return;
        var weights = GameUtils.GetChestWeight(chest.chestWeight);
        // the rows the box gives stand one under the other from the first row's place, without gaps for the others
        var next = 0;
        for (var k = 0; k < probabilities.Count; k++)
        {
            var row = probabilities[k];
            var shown = weights.TryGetValue(k, out var w) && EquipmentProbability.Gives(k, w.Count, w.Chance);
            row.GameObject.SetActive(shown);
            if (!shown)
                continue;
            row.Init(k, boxType, w.Chance, w.Count, this);
            if (row.GameObject.Transform is RectTransform rect)
            {
                rowHome ??= probabilities[0].GameObject.Transform is RectTransform first ? first.AnchoredPosition : rect.AnchoredPosition;
                rect.AnchoredPosition = new System.Numerics.Vector2(rowHome.Value.X, rowHome.Value.Y - next * RowStep);
            }
            next++;
        }
        var pieces = string.IsNullOrEmpty(chest.itemNum) ? [] : chest.itemNum.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // a box without extra rewards hides the group rather than showing it empty
        extraGroup?.SetActive(pieces.Length > 0);
        for (var i = 0; i < extraIcons.Count; i++)
        {
            var shown = i < pieces.Length;
            extraIcons[i].GameObject.SetActive(shown);
            if (shown)
                extraIcons[i].Init(GameUtils.FullCommonItemData(pieces[i]), true);
        }
    }

    /// <summary>Buys the box: the shop pays, opens and shows it; too few diamonds shows the toast.</summary>
    public void OnOpen()
    {
        var result = Battle.FightsStore.Of(GetArchitecture())?.BuyBox(boxId) ?? (int)EBuyItemDiamondResult.NoInfo;
        if (result == (int)EBuyItemDiamondResult.DiamondNotEnough)
            MessageBox.Create(GameUtils.GetText(BoxViewTexts.NoDiamonds, "Not enough diamonds"));
    }
}

/// <summary>
/// One rarity row of a box: its chance, what it gives, and a button to the list of its templates. Entry 0 of a box is
/// not a rarity: it is its random blueprints, always given (the count of them, whatever the chance column holds), so
/// that row reads as a sure count of random blueprints and lists no templates.
/// </summary>
public sealed class EquipmentProbability : Component
{
    /// <summary>Whether a box's entry ever gives something: the random blueprints when there are any, a rarity when its chance is above 0.</summary>
    public static bool Gives(int rarity, int count, float probability) =>
        count > 0 && (rarity == RandomBlueprints || probability > 0f);

    /// <summary>The entry of a box's random blueprints ("3002:1001", as many as its count).</summary>
    public const int RandomBlueprints = 0;

    public Text? probabilityText;
    public Text? descText;
    public CustomButton? detailButton;

    private int rarity;
    private int boxType = 1;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;
    private AbstractBasePanel? panel;

    public int Rarity => rarity;

    public void Init(int rarity, int boxType, float probability, int count, AbstractBasePanel? owner = null)
    {
        this.rarity = rarity;
        this.boxType = boxType;
        panel = owner;
        if (!bound)
        {
            bound = true;
            detailButton?.OnClick.AddListener(OnDetail);
        }
        // the random blueprints are certain: the box opens with all of them whatever its chance column says
        var random = rarity == RandomBlueprints;
        if (probabilityText is not null)
            probabilityText.Value = IdleGarrow.Battle.GearTexts.Percent(random ? 1f : probability);
        detailButton?.GameObject.SetActive(!random);
        if (random)
        {
            if (descText is not null)
                descText.Value = string.Format(CultureInfo.InvariantCulture, GameUtils.GetText(BoxViewTexts.RandomBlueprints, "Contains {0} random blueprint(s)"), count);
            return;
        }
        SetDescriptionText(rarity, count, probability);
    }

    public void SetDescriptionText(int rarity, int count, float probability)
    {
        var quality = GameUtils.GetQualityNameByRarityInBox(rarity);
        if (descText is null)
            return;
        descText.Value = probability < 1
            ? string.Format(CultureInfo.InvariantCulture, GameUtils.GetText(BoxViewTexts.Chance, "Chance of {0}"), quality)
            : string.Format(CultureInfo.InvariantCulture, GameUtils.GetText(BoxViewTexts.Guaranteed, "{0} x {1}"), count, quality);
    }

    /// <summary>The templates of this rarity; the box id of the list is the rarity as text, as the row was given.</summary>
    public void OnDetail()
    {
        var architecture = panel?.GetArchitecture() ?? (Keelwork.GameArchitecture.Exists ? Keelwork.GameArchitecture.Interface : null);
        if (architecture is null)
            return;
        ViewOpeners.Of(architecture).Open(nameof(BoxContentListView), new BoxContentListViewData
        {
            boxType = boxType,
            boxId = rarity.ToString(CultureInfo.InvariantCulture),
            contentRarity = rarity,
        });
    }
}

/// <summary>Every idle equipment template of one rarity, in table order; a cell opens that blueprint's detail.</summary>
public sealed class BoxContentListView : AnimationViewBase
{
    public CustomButton? closeButton;
    public Text? titleText;
    public BoxContentListScrollView? list;

    private readonly List<IdleEquipmentTemplate> showList = [];
    private bool created;

    public IReadOnlyList<IdleEquipmentTemplate> ShowList => showList;

    private UISystem? Ui => Owner as UISystem ?? GetSystem<UISystem>(autoCreate: false);

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            closeButton?.OnClick.AddListener(() => Ui?.ClosePanel<BoxContentListView>());
            list?.Init((cell, i) => cell.UpdateIndex(i, i < showList.Count ? showList[i] : null, this));
        }
        if (data is not BoxContentListViewData d)
            return;
        showList.Clear();
        foreach (var row in EquipmentServices.Tables(GetArchitecture()).Templates)
        {
            if (row.rarity == d.contentRarity)
                showList.Add(row);
        }
        list?.ShowList(showList.Count);
        if (titleText is not null)
            titleText.Value = string.Format(CultureInfo.InvariantCulture, GameUtils.GetText(BoxViewTexts.ContentTitle, "{0}"),
                GameUtils.GetText(GameUtils.IdleEquipmentRarityToString(d.contentRarity)));
    }

    /// <summary>A cell's tap: the blueprint at the player's craft level, shown without action buttons.</summary>
    public void OpenBlueprint(IdleEquipmentTemplate template)
    {
        var level = GetModel<IdleEquipmentModel>()?.Data.CraftLevel ?? 1;
        var piece = new IdleEquipmentDataT { UniqueId = -1, TempId = template.key, ForgeState = false, Level = level };
        var item = new BagItem { ItemId = "3003:" + template.key, Count = 1, ItemData = piece };
        EquipmentViewKit.Open(Ui, nameof(IdleEquipmentDetailView), new IdleEquipmentDetailData(EIdleEquipmentDetailEntry.Furniture, item));
    }
}

/// <summary>The content list's recycled list.</summary>
public sealed class BoxContentListScrollView : RecycleView<BoxContentListItem>;

/// <summary>One template of a box's content list: its blueprint icon.</summary>
public sealed class BoxContentListItem : RecycleViewItem
{
    public EquipmentIcon? icon;
    public CustomButton? button;

    private IdleEquipmentTemplate? template;
    private BoxContentListView? view;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;

    public IdleEquipmentTemplate? Template => template;

    public void UpdateIndex(int i, IdleEquipmentTemplate? row, BoxContentListView owner)
    {
        index = i;
        template = row;
        view = owner;
        if (!bound)
        {
            bound = true;
            button?.OnClick.AddListener(OnTap);
        }
        icon?.InitMap(row);
    }

    public void OnTap()
    {
        if (template is not null)
            view?.OpenBlueprint(template);
    }
}
