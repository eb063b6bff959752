using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.UI;

/// <summary>What an equipped slot asks of the idle equipment feature.</summary>
public interface IEquipSlotRules
{
    /// <summary>The base profit share of a piece (1 = 100 %).</summary>
    float GetEquipmentBaseProfit(int rarity, int level);

    /// <summary>Whether the slot of that type is open yet.</summary>
    bool CheckSlotUnlock(IdleEquipmentType type);

    /// <summary>The name of the level that opens the slot (its index name).</summary>
    string UnlockLevelName(IdleEquipmentType type);

    /// <summary>Opens the idle equipment detail panel on a bag item.</summary>
    void OpenDetail(BagItem item);
}

/// <summary>
/// One slot of the equipped row: the piece with its level or profit share, or the slot type's outline, locked until
/// its level; a tap on a piece opens its detail, a tap on a locked slot says which level opens it.
/// </summary>
public sealed class IdleEquipmentEquipItem : Component
{
    public const string LockedTextId = "382";

    /// <summary>The idle equipment feature's slot rules, from the cell's container (the feature registers them there).</summary>
    public IEquipSlotRules? Rules => Keelwork.ArchitectureScope.Of(this)?.GetUtility<IEquipSlotRules>();

    public IdleEquipmentType IdleEquipmentType = IdleEquipmentType.Pistol;
    public GameObject? haveGo;
    public GameObject? nullGo;
    public CustomButton? detailButton;
    public EquipmentIcon? equipmentIcon;
    public GameObject? levelGo;
    public Text? levelText;
    public DynamicTextureHolder? nullTypeHolder;
    public CustomButton? lockButton;
    public RectTransform? standardLockButtonRect;
    public GameObject? lockGo;
    private IdleEquipmentDataT? data;
    private IdleEquipmentTemplate? tempInfo;
    private bool canClick;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool detailBound;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool lockBound;

    protected override void Awake() => Bind();

    protected override void Start() => Bind();

    private void Bind()
    {
        if (!detailBound && detailButton is not null)
        {
            detailBound = true;
            detailButton.OnClick.AddListener(OnClickDetail);
        }
        if (!lockBound && lockButton is not null)
        {
            lockBound = true;
            lockButton.OnClick.AddListener(OnClickLock);
        }
    }

    public void Init(IdleEquipmentDataT? data, bool isProfit, bool canClick)
    {
        Bind();
        this.data = data;
        this.canClick = canClick;
        if (data is not null)
        {
            tempInfo = IdleEquipmentTemplateByte.Instance?.Tem(data.TempId);
            haveGo?.SetActive(true);
            nullGo?.SetActive(false);
            equipmentIcon?.Init(tempInfo);
            if (detailButton is not null)
                detailButton.Interactable = canClick;
            levelGo?.SetActive(true);
            if (levelText is not null)
                levelText.Value = isProfit ? ProfitText(Rules?.GetEquipmentBaseProfit(tempInfo?.rarity ?? 0, data.Level) ?? 0) : ItemIcon.FormatLevel(data.Level);
            lockGo?.SetActive(false);
            return;
        }
        tempInfo = null;
        haveGo?.SetActive(false);
        nullGo?.SetActive(true);
        if (detailButton is not null)
            detailButton.Interactable = false;
        UiUtils.SetSprite(nullTypeHolder, IdleEquipmentType.ToString());
        nullTypeHolder?.GetComponent<Image>()?.SetNativeSize();
        lockGo?.SetActive(!(Rules?.CheckSlotUnlock(IdleEquipmentType) ?? true));
    }

    /// <summary>"+" and the share as a whole percentage up to 100 %, else "+" and the short number of the percentage.</summary>
    public static string ProfitText(float share) => share <= 1
        ? "+" + share.ToString("P0", UIFonts.NumberCulture).Replace(" ", string.Empty, StringComparison.Ordinal)
        : "+" + Tools.GetNumberSampleStr(share * 100) + "%";

    private void OnClickDetail()
    {
        if (data is null || !canClick)
            return;
        Rules?.OpenDetail(new BagItem { ItemId = "3003:" + data.TempId, Count = 1, ItemData = data });
    }

    private void OnClickLock()
    {
        if (data is not null || (Rules?.CheckSlotUnlock(IdleEquipmentType) ?? true) || lockButton is null)
            return;
        var height = standardLockButtonRect?.Rect.Height ?? 0;
        var text = GameUtils.GetLanguage(LockedTextId, "{0}");
        WidgetHost.Of(this).OpenPanel(nameof(CommonDescView), new CommonDescViewData
        {
            targetPos = lockButton.Transform.Position - new Vector3(0, height * 0.5f / 300, 0),
            content = string.Format(CultureInfo.InvariantCulture, text, Rules?.UnlockLevelName(IdleEquipmentType) ?? string.Empty),
        });
    }
}
