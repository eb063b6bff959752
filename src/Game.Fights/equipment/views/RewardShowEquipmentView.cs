using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace IdleGarrow.Equipment;

/// <summary>The forge result view's argument: the new piece and the craft exp the forge gave.</summary>
public sealed class IdleEquipmentRewardData(IdleEquipmentDataT data, int exp) : BasePanelData
{
    public IdleEquipmentDataT data = data;
    public int exp = exp;
}

/// <summary>
/// A forge's result: the new piece with its profit bonus and attributes, the craft exp gained, whether it beats the
/// piece worn in its slot, and Get to wear it. The other button keeps it in the bag.
/// </summary>
public sealed class RewardShowEquipmentView : AnimationViewBase
{
    /// <summary>The fixed texts of the bonus row and of the get button.</summary>
    public const string BonusText = "134", GetText = "135";

    public Text? nameText;
    public Text? rarityText;
    public DynamicTextureHolder? rarityFrame;
    public ItemIcon? icon;
    public Text? levelText;
    public Text? expText;
    public IdleEquipmentEntry? bonusEntry;
    public List<IdleEquipmentEntry> attributeEntries = [];
    public GameObject? upTip;
    public GameObject? downTip;
    public GameObject? betterMark;
    public CustomButton? getButton;
    public Text? getText;
    public CustomButton? breakDownButton;
    public GameObject? guideMask;
    private IdleEquipmentDataT? piece;
    private IdleEquipmentTemplate? template;
    private int exp;
    private bool better;
    private bool leaving;
    private bool created;

    public bool Better => better;

    public IdleEquipmentDataT? Piece => piece;

    private UISystem? Ui => Owner as UISystem ?? GetSystem<UISystem>(autoCreate: false);

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            getButton?.OnClick.AddListener(OnGet);
            breakDownButton?.OnClick.AddListener(OnKeep);
            // the first forge result leads the player to wear the piece; the mask holds taps until its first step
            Listen<GuideStepStartEvent>(_ => guideMask?.SetActive(false));
            if (EGuideModel.EquipIdleEquipment.CheckValid(GetArchitecture()) && GetSystem<GuideManager>(autoCreate: false) is { } guide)
            {
                guideMask?.SetActive(true);
                guide.StartModel(EGuideModel.EquipIdleEquipment, () => guideMask?.SetActive(false));
            }
            else
            {
                guideMask?.SetActive(false);
            }
        }
        leaving = false;
        if (data is IdleEquipmentRewardData d)
        {
            piece = d.data;
            exp = d.exp;
            template = EquipmentServices.Tables(GetArchitecture()).Template(piece.TempId ?? string.Empty);
        }
        Show();
    }

    private void Show()
    {
        if (piece is null)
            return;
        var model = GetModel<IdleEquipmentModel>();
        var craft = GetSystem<IdleEquipmentCraftSystem>(autoCreate: false);
        var tables = EquipmentServices.Tables(GetArchitecture());
        var rarity = template?.rarity ?? 0;
        if (nameText is not null)
            nameText.Value = GameUtils.GetText(template?.equipmentName ?? string.Empty);
        if (rarityText is not null)
            rarityText.Value = GameUtils.GetText(GameUtils.IdleEquipmentRarityToString(rarity));
        UiUtils.SetSprite(rarityFrame, "pinzhi0" + (rarity + 1).ToString(CultureInfo.InvariantCulture));
        icon?.InitEquipment(template, 0, true);
        icon?.SetLevelShow(false, 0);
        if (levelText is not null)
            levelText.Value = EquipmentViewKit.Format(EquipmentViewTexts.Level, "Lv.{0}", piece.Level.ToString(CultureInfo.InvariantCulture));
        if (expText is not null)
            expText.Value = "+" + exp.ToString(CultureInfo.InvariantCulture);
        var profit = model?.GetEquipmentBaseProfit(rarity, piece.Level) ?? 0f;
        bonusEntry?.Refresh("icon_lv" + (rarity + 1).ToString(CultureInfo.InvariantCulture), GameUtils.GetText(BonusText, "Shop profit"),
            "+" + Tools.GetNumberSampleStr(profit * 100.0) + "%");
        var attributes = IdleEquipmentDetailFixedPanel.ParseAttributes(template?.attrString);
        for (var k = 0; k < attributeEntries.Count; k++)
        {
            var row = attributeEntries[k];
            row.GameObject.SetActive(k < attributes.Count);
            if (k >= attributes.Count)
                continue;
            var (id, value) = attributes[k];
            var attr = IdleEquipmentAttrTemplateByte.Instance?.Tem(id);
            row.Refresh("icon_lv" + ((attr?.attRarity ?? 0) + 1).ToString(CultureInfo.InvariantCulture), GameUtils.GetLanguage(attr?.attrName ?? string.Empty), "+" + value + "%");
            row.SetUp(false);
        }
        var worn = template is null ? null : craft?.GetAlreadyEquipmentByType(template.slot);
        // equal profit is not better: only a strictly larger bonus offers the swap
        better = worn is null
            || profit > (model?.GetEquipmentBaseProfit(tables.Template(worn.TempId ?? string.Empty)?.rarity ?? 0, worn.Level) ?? 0f);
        downTip?.SetActive(worn is not null && !better);
        upTip?.SetActive(better);
        bonusEntry?.SetUp(better);
        betterMark?.SetActive(better);
        if (getText is not null)
            getText.Value = GameUtils.GetText(GetText, "Wear");
        getButton?.GameObject.SetActive(better);
        if (GuideManager.IsGuideIn(GetArchitecture()))
            GetSystem<DelegateManager>(autoCreate: false)?.Dispatch(DelegateCommand.AfterOpenUI);
        UiAudio.Play("SFX_Common_UI_LevelReward");
    }

    private void OnGet()
    {
        if (piece is null || leaving)
            return;
        if (better)
        {
            Wear(closeForgeFirst: true);
            return;
        }
        Ui?.OpenPanel<DefaultConfirmView>(new DefaultConfirmData
        {
            content = GameUtils.GetText(EquipmentViewTexts.WearWorse, "This piece gives less than the one worn. Wear it anyway?"),
            showType = EConfirmType.Both,
            callBack = ok =>
            {
                if (ok && !leaving)
                    Wear(closeForgeFirst: false);
            },
        });
    }

    // the piece is worn once the view has finished closing, so the bag under it shows the change
    private void Wear(bool closeForgeFirst)
    {
        leaving = true;
        var ui = Ui;
        var id = piece!.UniqueId;
        var craft = GetSystem<IdleEquipmentCraftSystem>(autoCreate: false);
        if (!closeForgeFirst)
            craft?.EquipEquipment(id);
        ui?.ClosePanel<IdleEquipmentCraftView>();
        ui?.ClosePanel<RewardShowEquipmentView>(() =>
        {
            if (closeForgeFirst)
                craft?.EquipEquipment(id);
            ui.GetOpenedPanel<IdleEquipmentBagView>()?.FlyCraftExp();
        });
    }

    // the piece stays in the bag; the forge's exp icon flies (during a guide the forge closes and the bag's icon flies)
    private void OnKeep()
    {
        if (leaving)
            return;
        leaving = true;
        var ui = Ui;
        if (GuideManager.IsGuideIn(GetArchitecture()))
        {
            ui?.ClosePanel<IdleEquipmentCraftView>();
            ui?.GetOpenedPanel<IdleEquipmentBagView>()?.FlyCraftExp();
            ui?.ClosePanel<RewardShowEquipmentView>();
            return;
        }
        ui?.ClosePanel<RewardShowEquipmentView>();
        ui?.GetOpenedPanel<IdleEquipmentCraftView>()?.FlyCraftExp();
    }
}
