using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>The equipped piece the detail shows.</summary>
public sealed class GearDetailViewData : BasePanelData
{
    public BattleNormalUnitItem? item;
}

/// <summary>One equipped piece in detail (a tap on its HUD slot); the layout is rebuilt a frame after it fills.</summary>
public sealed class GearDetailView : AnimationViewBase
{
    public GearDetailItem? gearDetailItem;
    public CustomButton? closeBtn;
    public RectTransform? rebuildTransform;

    private bool created;
    private bool rebuildNextFrame;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            closeBtn?.OnClick.AddListener(() => (Owner ?? GetSystem<UISystem>()).ClosePanel<GearDetailView>());
        }
        if (data is not GearDetailViewData { item: { } item })
        {
            LogError("the gear detail opened without a piece; it shows nothing");
            return;
        }
        gearDetailItem?.RefreshDetail(item);
        rebuildNextFrame = true;
    }

    // the layout is rebuilt one frame after the card is filled
    protected override void Update()
    {
        base.Update();
        StepFrame();
    }

    /// <summary>The frame's work: the pending layout rebuild, once.</summary>
    internal void StepFrame()
    {
        if (!rebuildNextFrame)
            return;
        rebuildNextFrame = false;
        if (rebuildTransform is not null)
            LayoutRebuilder.ForceRebuildLayoutImmediate(rebuildTransform);
    }
}

/// <summary>Where gear comes from: the street fight or the store's box page (the main screen goes there).</summary>
public sealed class GearFromTipView : AbstractBasePanel
{
    public CustomButton? closeBtn;
    public CustomButton? gotoBattle;
    public CustomButton? gotoShopBox;

    private bool created;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (created)
            return;
        created = true;
        closeBtn?.OnClick.AddListener(Close);
        gotoBattle?.OnClick.AddListener(() =>
        {
            Close();
            SendEvent(new ToBattleByFromViewEvent(true));
        });
        gotoShopBox?.OnClick.AddListener(() =>
        {
            Close();
            SendEvent(new ToShopByFromViewEvent(EShopPage.Box, true));
        });
    }

    private void Close() => (Owner ?? GetSystem<UISystem>()).ClosePanel<GearFromTipView>();
}

/// <summary>The supplies a chest draw gave, in draw order, and the hero's old power.</summary>
public sealed class GetSupplyShowViewData : BasePanelData
{
    public List<string> idList = [];
    public float oldPower;
}

/// <summary>One supply of the obtained panel: background by colour band, icon, one or two stars.</summary>
public sealed class SupplyGetShowItem : Component
{
    public DynamicTextureHolder? iconBg;
    public DynamicTextureHolder? icon;
    public List<GameObject> starList = [];

    public string Id { get; private set; } = string.Empty;

    public void Refresh(string id)
    {
        GameObject.SetActive(true);
        Id = id;
        var row = BattleSupplyEquipmentTemplateByte.Instance?.Tem(id);
        if (row is null)
        {
            TaggedLog.Error(nameof(SupplyGetShowItem), "no supply row " + id + "; its cell shows no icon");
            return;
        }
        UiUtils.SetSprite(iconBg, "icon_bg0" + ((row.rarity - 1) / 2 + 1).ToString(CultureInfo.InvariantCulture));
        UiUtils.SetSprite(icon, row.icon);
        var stars = 2 - row.rarity % 2;
        for (var i = 0; i < starList.Count; i++)
            starList[i].SetActive(i < stars);
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>
/// The supplies just drawn from a supply chest and the hero's power with its rise. Rows are made as a draw needs
/// them and reused; a smaller draw hides the rows it does not fill.
/// </summary>
public sealed class GetSupplyShowView : AbstractBasePanel
{
    public Text? currentPowerTxt;
    public Text? deltaCountTxt;
    public CustomButton? getButton;
    public Transform? itemContent;
    public ObjectTemplate? itemPrefab;

    public readonly List<SupplyGetShowItem> _supplyGetShowItems = [];

    private bool created;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            getButton?.OnClick.AddListener(() => (Owner ?? GetSystem<UISystem>()).ClosePanel<GetSupplyShowView>());
        }
        if (data is not GetSupplyShowViewData d)
        {
            LogError("the supply panel opened without a draw; it shows nothing");
            return;
        }
        var ids = d.idList;
        if (_supplyGetShowItems.Count < ids.Count)
        {
            for (var i = 0; i < ids.Count; i++)
            {
                if (i >= _supplyGetShowItems.Count && MakeRow() is null)
                    break;
                _supplyGetShowItems[i].Refresh(ids[i]);
            }
        }
        else
        {
            for (var i = 0; i < _supplyGetShowItems.Count; i++)
            {
                if (i < ids.Count)
                    _supplyGetShowItems[i].Refresh(ids[i]);
                else
                    _supplyGetShowItems[i].Hide();
            }
        }
        var power = GetSystem<BattleSystem>().GetActorPropertyInfo()?.GetPower() ?? 0;
        if (currentPowerTxt is not null)
            currentPowerTxt.Value = Tools.GetNumberSampleStr(power);
        if (deltaCountTxt is not null)
            deltaCountTxt.Value = "(+" + Tools.GetNumberSampleStr(power - d.oldPower) + ")";
        UiAudio.Play("SFX_Common_UI_FurnitureUpgrade");
    }

    private SupplyGetShowItem? MakeRow()
    {
        if (itemPrefab is null || itemContent is null)
        {
            LogError("the supply panel has no row template; the draw is not shown whole");
            return null;
        }
        var go = UiUtils.CreateDefaultObject(itemPrefab, itemContent, true, true, true);
        if (go?.GetComponent<SupplyGetShowItem>() is not { } row)
        {
            LogError("the supply row template has no SupplyGetShowItem");
            return null;
        }
        _supplyGetShowItems.Add(row);
        return row;
    }

    /// <summary>
    /// Opens the panel from the arguments of <c>FeatureUtils.ShowGet</c> (the drawn ids and the old power); false for
    /// arguments of another shape (logged) or without a UI.
    /// </summary>
    public static bool OpenFromShowGet(IArchitecture architecture, object? args)
    {
        if (architecture.GetSystem<UISystem>(autoCreate: false) is not { } ui)
            return false;
        switch (args)
        {
            case (List<string> ids, long power):
                return Open(ui, ids, power) is not null;
            case GetSupplyShowViewData data:
                return Open(ui, data.idList, data.oldPower) is not null;
            default:
                TaggedLog.Error(nameof(GetSupplyShowView), "the supply panel was asked to open with " + (args?.GetType().Name ?? "nothing") + "; it stays closed");
                return false;
        }
    }

    /// <summary>Opens the panel on a draw (the reward grant's "show what was got").</summary>
    public static GetSupplyShowView? Open(UISystem ui, List<string> idList, float oldPower)
    {
        LootViewTemplates.EnsureRegistered();
        return ui.OpenPanel<GetSupplyShowView>(new GetSupplyShowViewData { idList = idList, oldPower = oldPower });
    }
}
