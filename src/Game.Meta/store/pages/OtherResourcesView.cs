using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace IdleGarrow.Store;

/// <summary>
/// The pop-up list of the resources the bar does not show (the item rows marked for it), each with its count.
/// The counters are the template's slots, filled in table order; a slot beyond the rows is hidden.
/// </summary>
public sealed class OtherResourcesView : UiBaseView
{
    public CustomButton? closeButton, closeArea;
    public RectTransform? resourcesItemOtherRect;
    public List<ResourcesItem> resourcesItemOthers = [];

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
        }
        resourcesItemOtherRect?.GameObject.SetActive(true);
        var user = GetSystem<UserDataSystem>(autoCreate: false);
        Shown.Clear();
        foreach (var row in Rows())
        {
            if (row.showInOther == 1)
                Shown.Add(row.key);
        }
        if (Shown.Count > resourcesItemOthers.Count)
            LogWarning(Shown.Count + " resources for " + resourcesItemOthers.Count + " places; the rest are not listed");
        for (var i = 0; i < resourcesItemOthers.Count; i++)
        {
            var item = resourcesItemOthers[i];
            var show = i < Shown.Count;
            item.GameObject.SetActive(show);
            if (show)
                item.Init(Shown[i], user?.GetResourcesCount(Shown[i], true) ?? "0", null);
        }
    }
}
