using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace IdleGarrow.Store;

/// <summary>
/// The pop-up list of the resources the bar does not show (the item rows marked for it), each with its name and count.
/// The counters are the template's slots, filled in table order; a slot beyond the rows is hidden. A tap on a counter
/// opens the item-source panel of that item (its name, description and where it comes from) over the list.
/// </summary>
public sealed class OtherResourcesView : UiBaseView
{
    public CustomButton? closeButton, closeArea;
    public RectTransform? resourcesItemOtherRect;
    public List<ResourcesItem> resourcesItemOthers = [];
    public List<Text> names = [];
    public List<CustomButton> taps = [];

    private bool created;

    /// <summary>Where the list reads the item rows; unset, the loaded item table.</summary>
    public Func<IReadOnlyList<ItemTemplate>> Rows { get; set; } = static () => ItemTemplateByte.Instance?.Data ?? [];

    /// <summary>The ids listed now.</summary>
    public List<string> Shown { get; } = [];

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            closeButton?.OnClick.AddListener(() => UISystem.ClosePanel<OtherResourcesView>());
            closeArea?.OnClick.AddListener(() => UISystem.ClosePanel<OtherResourcesView>());
            for (var i = 0; i < taps.Count; i++)
            {
                var slot = i;
                taps[i].OnClick.AddListener(() => Tap(slot));
            }
        }
        resourcesItemOtherRect?.GameObject.SetActive(true);
        Shown.Clear();
        ShownRows.Clear();
        foreach (var row in Rows())
        {
            if (row.showInOther == 1)
            {
                Shown.Add(row.key);
                ShownRows.Add(row);
            }
        }
        if (Shown.Count > resourcesItemOthers.Count)
            LogWarning(Shown.Count + " resources for " + resourcesItemOthers.Count + " places; the rest are not listed");
        for (var i = 0; i < resourcesItemOthers.Count; i++)
        {
            var item = resourcesItemOthers[i];
            var show = i < Shown.Count;
            item.GameObject.SetActive(show);
            if (!show)
                continue;
            item.Init(Shown[i], CountOf(Shown[i]), null);
            if (i < names.Count)
                names[i].Value = NameOf(ShownRows[i]);
        }
    }

    /// <summary>
    /// The count text of <paramref name="key"/>: read where the item's owner keeps it (the pet panel's food, the
    /// vehicle panel's parts, the bag's materials ...), not the wallet's text, which knows only diamonds, coins and hammers.
    /// </summary>
    public string CountOf(string key) => GameUtils.GetOwnedCountText(GetArchitecture(), key, true);

    /// <summary>The rows listed now, in slot order.</summary>
    public List<ItemTemplate> ShownRows { get; } = [];

    /// <summary>The name a counter shows for <paramref name="row"/>: its text, or its key when the text is missing.</summary>
    public static string NameOf(ItemTemplate row)
    {
        ArgumentNullException.ThrowIfNull(row);
        return GameUtils.GetLanguage(row.itemName, row.key);
    }

    /// <summary>Taps the counter of slot <paramref name="slot"/>: the item-source panel of its item opens over the list.</summary>
    public bool Tap(int slot)
    {
        if (slot < 0 || slot >= ShownRows.Count)
            return false;
        var row = ShownRows[slot];
        var type = row.resourcesType is >= 0 and < 31 ? (ResourcesType)(1 << row.resourcesType) : ResourcesType.None;
        return UISystem.OpenPanel<ResourcesAccessView>(new ResourcesAccessViewData { resType = type, itemKey = row.key }) is not null;
    }
}
