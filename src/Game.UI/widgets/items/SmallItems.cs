using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.UI;

/// <summary>A player head with its level and the VIP or normal border; a tap may open the actor change.</summary>
public sealed class HeadItem : Component
{
    public bool isNeedOpenChangeActor;
    public CustomButton? clickBg;
    public GameObject? vipNode;
    public GameObject? normalNode;
    public DynamicTextureHolder? head;
    public Text? levelTxt;

    // each copy adds its own listeners
    [NotCopied]
    private bool bound;

    protected override void Awake() => Bind();

    protected override void Start() => Bind();

    private void Bind()
    {
        if (bound || !isNeedOpenChangeActor || clickBg is null)
            return;
        bound = true;
        clickBg.OnClick.AddListener(() => WidgetHost.Of(this).OpenPanel("ChangeActorView", null));
    }

    public void Refresh(string actorId, int level, bool isVip)
    {
        Bind();
        vipNode?.SetActive(isVip);
        normalNode?.SetActive(!isVip);
        if (levelTxt is not null)
            levelTxt.Value = ItemIcon.FormatLevel(level);
        if (ActorTemplateByte.Instance?.Tem(actorId) is { } row)
            UiUtils.SetSprite(head, row.actorIcon);
        else
            Log.Error("[HeadItem] no actor row " + actorId);
    }
}

/// <summary>A small tag with a tip text.</summary>
public sealed class TagItem : Component
{
    public Text? tipTxt;

    public void SetTip(string n)
    {
        if (tipTxt is not null)
            tipTxt.Value = n;
    }
}

/// <summary>The icon of a battle gear or pet with its background, stars, level and selection mark.</summary>
public sealed class UICommonItem : Component
{
    public DynamicTextureHolder? iconBg;
    public DynamicTextureHolder? icon;
    public List<GameObject> starList = [];
    public Text? levelTxt;
    public GameObject? selectNode;

    public void RefreshForBattleGearOrPet(string iconName, string bgIconName, int starCount, int level, bool showSelect)
    {
        if (icon is not null && ImageAtlasTemplateByte.Instance?.Tem(iconName) is { } atlas)
        {
            icon.DynamicTextureAsset = UiUtils.LoadDyn(atlas.atlasName);
            icon.SpriteName = iconName;
        }
        UiUtils.SetSprite(iconBg, bgIconName);
        for (var i = 0; i < starList.Count; i++)
            starList[i].SetActive(i < starCount);
        if (levelTxt is not null)
            levelTxt.Value = ItemIcon.FormatLevel(level);
        selectNode?.SetActive(showSelect);
    }
}

/// <summary>A resource counter of the top bars, with a "+" that leads to where the resource is bought.</summary>
public sealed class ResourcesItem : Component
{
    public CommonItem? iconHolder;
    public Text? countText;
    public GameObject? addButton;
    public CustomButton? clickArea;
    private string resourcesId = string.Empty;
    private string count = string.Empty;
    private Action<string>? onClickAdd;

    public string ResourcesId => resourcesId;

    // each copy adds its own listeners
    [NotCopied]
    private bool bound;

    protected override void Awake() => Bind();

    protected override void Start() => Bind();

    private void Bind()
    {
        if (bound || clickArea is null)
            return;
        bound = true;
        clickArea.OnClick.AddListener(() => onClickAdd?.Invoke(resourcesId));
    }

    public void Init(string resourcesId, string count, Action<string>? onClickAdd)
    {
        Bind();
        this.resourcesId = resourcesId ?? string.Empty;
        this.count = count ?? string.Empty;
        this.onClickAdd = onClickAdd;
        iconHolder?.Refresh(GameUtils.ConvertCommonDataToItemGetInfo(this.resourcesId));
        if (countText is not null)
            countText.Value = this.count;
        // diamonds are bought in the store, never through the bar's "+"
        var canAdd = onClickAdd is not null && GameUtils.GetEItemType(this.resourcesId) != RewardItem.DiamondType;
        addButton?.SetActive(canAdd);
        clickArea?.GameObject.SetActive(canAdd);
    }
}

/// <summary>One way of getting a resource: its text and a go-to button.</summary>
public sealed class ResourcesAccessItem : Component
{
    public Text? descText;
    public CustomButton? goToBtn;
    private Action? onClickGoTo;

    // each copy adds its own listeners
    [NotCopied]
    private bool bound;

    protected override void Awake() => Bind();

    protected override void Start() => Bind();

    private void Bind()
    {
        if (bound || goToBtn is null)
            return;
        bound = true;
        goToBtn.OnClick.AddListener(() =>
        {
            WidgetHost.Send(new IdleGarrow.App.GotoEvent());
            onClickGoTo?.Invoke();
        });
    }

    public void Init(string desc, Action? onClickGoTo)
    {
        Bind();
        if (descText is not null)
            descText.Value = desc;
        this.onClickGoTo = onClickGoTo;
    }
}

/// <summary>One other content of a box: icon, count and name.</summary>
public sealed class BoxOtherItem : Component
{
    public CommonItem? item;
    public Text? countTxt;
    public Text? nameTxt;

    public void Init(ItemGetInfo info, double count)
    {
        item?.Refresh(info);
        if (countTxt is not null)
            countTxt.Value = Tools.GetNumberSampleStr(count);
        if (nameTxt is not null)
            nameTxt.Value = info.name;
    }
}

/// <summary>A row of reward slots; slots past the list hide.</summary>
public sealed class CommonAward : Component
{
    public CommonItem_IconAndCnt[] items = [];

    public void ShowAward(IReadOnlyList<RewardItem> rewardItems)
    {
        for (var i = 0; i < items.Length; i++)
        {
            if (i < rewardItems.Count)
                items[i].Show(rewardItems[i]);
            else
                items[i].Hide();
        }
    }
}

/// <summary>A mail attachment icon with its claimed mark.</summary>
public sealed class MailDetailItemIcon : Component
{
    public GameObject? gotGo;
    public ItemIcon? itemIcon;

    public void Init(bool gotState, RewardItem item)
    {
        gotGo?.SetActive(gotState);
        itemIcon?.Init(item, true);
    }
}
