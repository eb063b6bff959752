using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Main;

/// <summary>The resource bar's list of counters, in display order ("1001:1000" coin, "1000:1000" diamonds, "1002:1000" hammers).</summary>
public sealed class ResourcesViewData : BasePanelData
{
    public List<string> resourcesIds;

    public ResourcesViewData(List<string> resourcesIds) => this.resourcesIds = resourcesIds;
}

/// <summary>
/// The resource bar at the top: coin, diamonds and hammers with their "+" buttons, and where flying reward icons
/// land. It re-lists its counters when the street fight or the diamonds unlock.
/// </summary>
public sealed class ResourcesView : AbstractBasePanel
{
    public const string Coin = "1001:1000", Diamond = "1000:1000", Hammer = "1002:1000";

    public List<ResourcesItem> resourcesItems = [];
    public GameObject? otherResources;
    public CustomButton? showOtherButton;
    public RectTransform? defaultStaminaPoint;

    private List<string> resourcesIds = [];
    private bool created;
    private UserDataSystem? userDataSystem;
    private Action<string>? onAdd;

    public IReadOnlyList<string> ResourcesIds => resourcesIds;

    private void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        onAdd = OnAdd;
        showOtherButton?.OnClick.AddListener(() => MainTargets.Open(GetArchitecture(), MainTarget.OtherResources, showOtherButton));
        Listen<ResourcesChangeEvent>(OnResourcesChange);
        Listen<FightTicketChangeEvent>(_ => Refresh());
        Listen<UnlockSystemEvent>(OnUnlockSystem);
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        EnsureCreated();
        userDataSystem = GetArchitecture().GetSystem<UserDataSystem>(autoCreate: false);
        if (data is not ResourcesViewData d)
            return;
        resourcesIds = [.. d.resourcesIds];
        Refresh();
    }

    private string CountOf(string reference) => userDataSystem?.GetResourcesCount(reference, true) ?? "0";

    public void Refresh()
    {
        for (var i = 0; i < resourcesItems.Count; i++)
        {
            var item = resourcesItems[i];
            if (i < resourcesIds.Count)
            {
                item.GameObject.SetActive(true);
                item.Init(resourcesIds[i], CountOf(resourcesIds[i]), onAdd);
            }
            else
                item.GameObject.SetActive(false);
        }
        otherResources?.SetActive(false);
        Relayout();
    }

    /// <summary>The bar's left edge, from its centre (canvas units).</summary>
    public const float BarLeft = -510;

    /// <summary>
    /// Lays the shown counters out left to right, each as wide as its number needs, so the icon, the number with
    /// its unit and the "+" never cover one another at any count the short-number format makes.
    /// </summary>
    public void Relayout()
    {
        var left = BarLeft;
        for (var i = 0; i < resourcesItems.Count; i++)
        {
            var item = resourcesItems[i];
            if (!item.GameObject.ActiveSelf || item.GameObject.GetComponent<RectTransform>() is not { } node)
                continue;
            var text = item.countText;
            var layout = CounterLayout.Of(text?.PreferredWidth ?? 0, item.addButton?.ActiveSelf ?? false);
            var icon = item.iconHolder?.GameObject.GetComponent<RectTransform>();
            left = layout.Apply(node, icon, text?.RectTransform, item.addButton?.GetComponent<RectTransform>(), left) + CounterLayout.Between;
        }
        // the other resources' "…" follows the last counter
        var other = showOtherButton?.GameObject.GetComponent<RectTransform>();
        if (other is not null)
            other.AnchoredPosition = new System.Numerics.Vector2(left + ShowOtherSize / 2, 0);
        // a row that would reach the player's head is drawn smaller, from its left edge, until it ends before it
        var scale = FitScale(left + ShowOtherSize);
        for (var i = 0; i < resourcesItems.Count; i++)
        {
            if (resourcesItems[i].GameObject.ActiveSelf && resourcesItems[i].GameObject.GetComponent<RectTransform>() is { } node)
                Fit(node, scale);
        }
        if (other is not null)
            Fit(other, scale);
    }

    /// <summary>Where the row must end (from the bar's centre): left of the player's head beside the gear.</summary>
    public const float RowRight = 265;

    /// <summary>The scale that brings a row ending at <paramref name="end"/> back to <see cref="RowRight"/>; 1 when it fits.</summary>
    public static float FitScale(float end) => end <= RowRight ? 1f : (RowRight - BarLeft) / (end - BarLeft);

    private static void Fit(RectTransform node, float scale)
    {
        var x = node.AnchoredPosition.X;
        node.AnchoredPosition = new System.Numerics.Vector2(BarLeft + (x - BarLeft) * scale, node.AnchoredPosition.Y);
        node.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
    }

    /// <summary>The side of the other resources' button.</summary>
    public const float ShowOtherSize = 70;

    // a change of one resource re-sets only its counter's text; other kinds refresh the whole bar
    private void OnResourcesChange(ResourcesChangeEvent e)
    {
        var type = e.type switch
        {
            ResourcesType.Coin => 1001,
            ResourcesType.Diamond => 1000,
            ResourcesType.Hammer => 1002,
            _ => 0,
        };
        if (type == 0)
        {
            Refresh();
            return;
        }
        for (var i = 0; i < resourcesItems.Count && i < resourcesIds.Count; i++)
        {
            if (GameUtils.GetEItemType(resourcesIds[i]) == type && resourcesItems[i].countText is { } text)
            {
                var count = CountOf(resourcesIds[i]);
                if (!ReferenceEquals(text.Value, count) && text.Value != count)
                {
                    text.Value = count;
                    Relayout();
                }
            }
        }
    }

    // before the shop opens the "+" says why it does nothing: the shop tab's own unlock text, at the "+"
    private void OnAdd(string reference)
    {
        if (GetArchitecture().GetSystem<ShopSystem>(autoCreate: false)?.CheckUnlock() ?? false)
        {
            SendEvent(new ToShopByFromViewEvent(EShopPage.Resources, true));
            return;
        }
        var at = resourcesItems.Find(r => r.ResourcesId == reference)?.addButton?.Transform;
        NotOpenYet.Show(at, MainTopView.LockTextIds[MainTarget.Shop]);
    }

    private void OnUnlockSystem(UnlockSystemEvent e)
    {
        var battle = GetArchitecture().GetSystem<CheckUnlockSystem>(autoCreate: false)?.BattleUnlock ?? false;
        List<string> ids;
        if (e.SystemType == ESystemType.Battle)
        {
            RedMarkSystem.TriggerType(MarkType.ShopRvPower);
            ids = [Coin];
            if ((userDataSystem?.GetCurrentLevelId() ?? 1) >= 2)
                ids.Add(Diamond);
        }
        else if (e.SystemType == ESystemType.Diamond)
            ids = [Coin, Diamond];
        else
            return;
        if (battle)
            ids.Add(Hammer);
        InitWithPanelData(new ResourcesViewData(ids));
    }

    /// <summary>The icon of the first counter showing items of <paramref name="type"/>, or null.</summary>
    public Transform? GetResourcesIcon(int type)
    {
        for (var i = 0; i < resourcesItems.Count && i < resourcesIds.Count; i++)
        {
            var item = resourcesItems[i];
            if (item.ResourcesId.Length > 0 && GameUtils.GetEItemType(item.ResourcesId) == type)
                return item.iconHolder is { } icon ? icon.Transform : item.Transform;
        }
        return null;
    }

    /// <summary>The list the scene flow opens the bar with: coin; diamonds above level 1 or from 10 furniture levels; hammers once the street fight is open.</summary>
    public static List<string> DefaultIds(IArchitecture architecture)
    {
        var ids = new List<string> { Coin };
        var level = architecture.GetModel<UserDataModel>()?.GetUserData().LevelId ?? 1;
        if (level > 1 || MainScreen.Of(architecture).Shop.GetAllFurnitureLevel() > 9)
            ids.Add(Diamond);
        if (architecture.GetSystem<CheckUnlockSystem>(autoCreate: false)?.BattleUnlock ?? false)
            ids.Add(Hammer);
        return ids;
    }
}

/// <summary>Flies reward icons to their counter on the bar.</summary>
public static class MainFly
{
    /// <summary>Flies <paramref name="count"/> icons of an item type from a world position to its counter (or the bar's default point).</summary>
    public static void Fly(IArchitecture architecture, int itemType, string sprite, System.Numerics.Vector3 from, int count = 8)
    {
        var bar = architecture.GetSystem<UISystem>(autoCreate: false)?.GetOpenedPanel<ResourcesView>();
        var target = bar?.GetResourcesIcon(itemType) ?? bar?.defaultStaminaPoint;
        if (target is null)
            return;
        FlyItem.ShowFly(sprite, from, target.Position, count);
    }
}
