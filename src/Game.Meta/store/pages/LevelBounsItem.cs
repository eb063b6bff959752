/*
 * Draws one level bonus as a buyable cell and hands clicks back to the panel that filled it.
 * UpdateIndex (the coin list) and InitImmediatelyItem (the instant offer) both start with Prepare,
 * which binds the button, stores the buy callback, loads the row into temp and lets ShowKind pick
 * icon, badge and effect text. Each then switches the currency icons and ends in ShowPrice, which
 * turns affordability into colours and button state. A cell can be filled again for another bonus,
 * so a fill has to undo what the previous one switched on.
 */
using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.UI;

/// <summary>The level bonus offers.</summary>
public sealed class LevelBounsScrollView : RecycleView<LevelBounsItem>;

/// <summary>
/// One level-bonus offer: icon and corner badge by kind, title, effect text and price, white when affordable and
/// red otherwise. The instant offer is paid with diamonds, or with a video when it has no diamond price.
/// </summary>
public sealed class LevelBounsItem : RecycleViewItem
{
    public const string TaskAtlas = "TaskAtlas";
    public const string FreeTextId = "110";
    /// <summary>
    /// About (224, 47, 47) on a 0 to 255 scale; ShowPrice uses it for a price the player cannot
    /// pay.
    /// </summary>
    public static readonly Color TooDear = new(0.8784314f, 0.1843137f, 0.1843137f, 1);

    /// <summary>The idle equipment shown on a furniture piece, for the furniture kinds' icon and name.</summary>
    public static IdleEquipmentTemplate? FurnitureEquipment(string id) => IdleGarrow.Progress.TaskText.EquipmentOf(id);

    public DynamicTextureHolder? bgHolder;
    public DynamicTextureHolder? iconHolder;
    public DynamicTextureHolder? jiaobiaoHolder;
    public Text? nameText;
    public Text? effectText;
    public CustomButton? buyButton;
    public Text? priceText;
    public GameObject? redPoint;
    /// <summary>
    /// True when the row's diamond price is zero or less; InitImmediatelyItem sets it and
    /// UpdateIndex leaves it untouched.
    /// </summary>
    public bool isRVItem;
    public GameObject? coinIcon;
    public GameObject? rvIcon;
    public GameObject? diamondIcon;
    private LevelBounsTemplate? temp;
    private Action<string>? buyAction;

    /// <summary>
    /// Doubles as the mark that the button is bound: Bind does nothing once this is set.
    /// </summary>
    private Action? clickHandler;

    /// <summary>Where the cell reads a bonus's row (its panel's scene values); unset, the shipped table.</summary>
    public Func<string, LevelBounsTemplate?>? RowOf { get; set; }

    /// <summary>The bonus this cell shows now.</summary>
    public string? BonusId => temp?.key;

    protected override void Awake() => Bind();

    protected override void Start() => Bind();

    // the handler is a delegate, which a copy of the cell does not take over: each list copy binds its own button
    private void Bind()
    {
        // Bind runs from Awake, Start and every Prepare, so this guard keeps one click from buying
        // twice. With no button yet the handler stays null, and a later call can still bind.
        if (clickHandler is not null || buyButton is null)
            return;
        // The handler reads temp and buyAction at click time, not at binding time, so a refilled
        // cell buys the bonus it shows now. After a failed row lookup temp is null and a click
        // does nothing.
        clickHandler = () =>
        {
            if (temp is not null)
                buyAction?.Invoke(temp.key);
        };
        buyButton.OnClick.AddListener(clickHandler);
    }

    /// <summary>
    /// Fills a list cell. The coin price stays a string: canBuy gets it raw, and only the displayed
    /// text is shortened. Without a canBuy check the bonus counts as not affordable.
    /// </summary>
    public void UpdateIndex(int i, SceneBounsUpgradeLevelDataT data, Func<string, bool>? canBuy, Action<string>? buyAction)
    {
        index = i;
        // Prepare has to come first because it sets temp; a true result guarantees temp is not
        // null for the lines below.
        if (!Prepare(data, buyAction, badge: false))
            return;
        var affordable = canBuy?.Invoke(temp!.unlockPrice) ?? false;
        // a level's bonus is paid in coin: a cell that showed a diamond or advert offer before shows the coin again
        coinIcon?.SetActive(true);
        diamondIcon?.SetActive(false);
        rvIcon?.SetActive(false);
        ShowPrice(Tools.GetNumberSampleStr(temp!.unlockPrice), affordable);
    }

    /// <summary>
    /// Fills the instant offer. A diamondPrice of 50 shows the diamond icon and asks canBuy about
    /// "50"; a diamondPrice of 0 shows the video icon and the free text, and is enabled without
    /// consulting canBuy, which may then be null.
    /// </summary>
    public void InitImmediatelyItem(SceneBounsUpgradeLevelDataT data, Func<string, bool>? canBuy, Action<string>? buyAction)
    {
        if (!Prepare(data, buyAction, badge: true))
            return;
        coinIcon?.SetActive(false);
        var row = temp!;
        isRVItem = row.diamondPrice <= 0;
        rvIcon?.SetActive(isRVItem);
        diamondIcon?.SetActive(!isRVItem);
        if (isRVItem)
            ShowPrice(GameUtils.GetLanguage(FreeTextId, "Free"), true);
        else
            ShowPrice(Tools.GetNumberSampleStr(row.diamondPrice), canBuy?.Invoke(row.diamondPrice.ToString(CultureInfo.InvariantCulture)) ?? false);
    }

    public void SetIcons(string icon, string jiaobiao)
    {
        UiUtils.SetSprite(iconHolder, icon);
        jiaobiaoHolder?.GameObject.SetActive(true);
        UiUtils.SetSprite(jiaobiaoHolder, "jiaobiao_01");
    }

    /// <summary>
    /// Shared first half of both fills. Returns false when no row exists for the id; the callers
    /// then stop before touching the price, and temp stays null.
    /// </summary>
    private bool Prepare(SceneBounsUpgradeLevelDataT data, Action<string>? buyAction, bool badge)
    {
        Bind();
        this.buyAction = buyAction;
        // The table is asked both when RowOf is unset and when RowOf returns null for this id.
        temp = RowOf?.Invoke(data.Id) ?? LevelBounsTemplateByte.Instance?.Tem(data.Id);
        if (temp is null)
        {
            Log.Error("[LevelBounsItem] no level bonus row " + data.Id);
            return false;
        }
        // The row's own icon goes in first as the default. ShowKind runs afterwards and may
        // replace it, so the order matters: a kind it does not handle, or an actor or equipment
        // that is not found, keeps this icon.
        UiUtils.SetSprite(iconHolder, temp.icon);
        jiaobiaoHolder?.GameObject.SetActive(false);
        ShowKind(temp);
        // the instant offer always wears its corner badge, whatever its kind shows
        if (badge && jiaobiaoHolder is not null)
        {
            // a kind without a badge of its own wears the offer flag
            if (!jiaobiaoHolder.GameObject.ActiveSelf)
                UiUtils.SetSprite(jiaobiaoHolder, "jiaobiao_01");
            // With badge set, a waiter bonus keeps the LevelBonusIcon_1 that ShowKind chose, while
            // a customer bonus, whose badge ShowKind hid, gets jiaobiao_01.
            jiaobiaoHolder.GameObject.SetActive(true);
        }
        if (nameText is not null)
            nameText.Value = GameUtils.GetLanguage(temp.bounsTitle);
        return true;
    }

    /// <summary>
    /// Keeps price colour, red dot, button state and button tint in step from one flag, so an offer
    /// out of reach is red, has no dot and cannot be pressed.
    /// </summary>
    private void ShowPrice(string price, bool affordable)
    {
        if (priceText is not null)
        {
            priceText.Value = price;
            priceText.Color = affordable ? Color.White : TooDear;
        }
        redPoint?.SetActive(affordable);
        if (buyButton is not null)
        {
            buyButton.Interactable = affordable;
            if (buyButton.TargetGraphic is { } back)
                back.Color = affordable ? FeatureCellWidgets.BuyReady : FeatureCellWidgets.BuyOutOfReach;
        }
    }

    /// <summary>
    /// Maps the kind to its icon, badge and effect text. What param0 means depends on the kind: an
    /// actor id for waiters and workers, a furniture id for the two furniture kinds, and otherwise
    /// text placed straight into the description.
    /// </summary>
    private void ShowKind(LevelBounsTemplate row)
    {
        string? effect = null;
        switch ((BounsUpgradeType)row.upgradeType)
        {
            case BounsUpgradeType.AddCustomer:
                Sheet("bonus_guke", null);
                effect = Describe(row, row.param0);
                break;
            case BounsUpgradeType.AddWaiter:
            case BounsUpgradeType.AddWorker:
                var actor = ActorTemplateByte.Instance?.Tem(row.param0);
                if (actor is not null)
                    UiUtils.SetSprite(iconHolder, actor.actorIcon);
                // Waiter and worker share this case, so the kind is tested again: only the waiter
                // has a badge, and null hides it for the worker.
                Badge(row.upgradeType == (int)BounsUpgradeType.AddWaiter ? "LevelBonusIcon_1" : null);
                // Without an actor row the raw id stands in for the name, so the description still
                // gets its argument.
                effect = Describe(row, actor is null ? row.param0 : GameUtils.GetLanguage(actor.actorName));
                break;
            case BounsUpgradeType.FurnitureProduceTime:
            case BounsUpgradeType.FurnitureProfit:
                var equipment = FurnitureEquipment(row.param0);
                if (equipment is not null)
                    UiUtils.SetSprite(iconHolder, equipment.equipmentIcon);
                Badge(row.upgradeType == (int)BounsUpgradeType.FurnitureProduceTime ? "jb_02" : "jb_01");
                // A missing equipment gives an empty name rather than one argument fewer, so
                // param1 stays at {1}.
                effect = Describe(row, equipment is null ? string.Empty : GameUtils.GetLanguage(equipment.equipmentName), row.param1);
                break;
            case BounsUpgradeType.CharacterSpeed:
                Sheet("bonus_sudu", null);
                effect = Describe(row, row.param0);
                break;
            case BounsUpgradeType.GlobalProfit:
                Sheet("LevelBonusIcon_6", null);
                effect = Describe(row, row.param0);
                break;
            case BounsUpgradeType.AddAmmo:
                Sheet("bonus_zidan", null);
                effect = Describe(row, row.param0);
                break;
            case BounsUpgradeType.WorkerLimit:
                Sheet("bonus_banyun", null);
                effect = Describe(row, row.param0);
                break;
            default:
                return;
        }
        if (effect is not null && effectText is not null)
            effectText.Value = effect;
        // Applied after the switch, so each handled kind gets its row's scale; the default branch
        // returns before this.
        if (iconHolder is not null)
            iconHolder.Transform.LocalScale = new Vector3(row.iconScale, row.iconScale, 1);
    }

    /// <summary>
    /// Points the icon at a sprite of the shared task atlas instead of the row's own icon, then
    /// sets or hides the badge.
    /// </summary>
    private void Sheet(string sprite, string? badge)
    {
        if (iconHolder is not null)
        {
            iconHolder.DynamicTextureAsset = UiUtils.LoadDyn(TaskAtlas);
            iconHolder.SpriteName = sprite;
        }
        Badge(badge);
    }

    /// <summary>
    /// Null hides the corner badge, which also clears one left by an earlier bonus.
    /// </summary>
    private void Badge(string? badge)
    {
        jiaobiaoHolder?.GameObject.SetActive(badge is not null);
        if (badge is not null)
            UiUtils.SetSprite(jiaobiaoHolder, badge);
    }

    /// <summary>
    /// Fills the description's placeholders. A text with {1} but only one argument makes Format
    /// throw; the unformatted text is then shown and the row's key logged, so a bad translation
    /// does not break the cell. Surplus arguments are ignored.
    /// </summary>
    private static string Describe(LevelBounsTemplate row, params object[] args)
    {
        var text = GameUtils.GetLanguage(row.describe, row.describe);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            Log.Error("[LevelBounsItem] describe text of " + row.key + " does not fit its arguments");
            return text;
        }
    }
}
