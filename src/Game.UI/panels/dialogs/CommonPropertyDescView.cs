/*
 * Fills a property bubble from its data and fades it in, with DescBubbleBase handling placement
 * and closing. InitWithPanelData hides the group, places the bubble, writes name and rarity, then
 * brings the row list in line with the data. Rows outlive one filling, so a later call on the same
 * view refills them before creating more.
 */
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.Tweening;
using Garrow.Engine.UI;
using IdleGarrow.State;

namespace IdleGarrow.UI;

/// <summary>A gear property bubble: name, rarity and one row per property; fades in after a short wait.</summary>
public sealed class CommonPropertyDescView : DescBubbleBase
{
    public CanvasGroup? canvasGroup;
    public Text? nameTxt;
    public Text? rarityTxt;
    public Transform? propertyNode;
    public ObjectTemplate? propertyItemPrefab;
    private readonly List<PropertyRow> commonPropertyItems = new();
    private Sequence? showAnimation;

    public IReadOnlyList<PropertyRow> Rows => commonPropertyItems;

    protected override float SideMargin => 350;

    protected override void CloseSelf() => (Owner ?? GetSystem<UISystem>()).ClosePanel<CommonPropertyDescView>();

    public override void InitWithPanelData(BasePanelData? data)
    {
        if (data is not CommonPropertyDescViewData d)
            return;
        if (canvasGroup is not null)
            canvasGroup.Alpha = 0;
        Place(d.targetPos);
        if (nameTxt is not null)
            nameTxt.Value = d.name;
        if (rarityTxt is not null)
        {
            var (n, c) = GearPropertyLook.Of(GetArchitecture()).RarityLook(d.rarity);
            rarityTxt.Value = n;
            rarityTxt.Color = c;
        }
        var list = d.propertyList;
        // Rows are created only for the shortfall: with 2 rows and 3 entries, rows 0 and 1 are
        // refilled and a third is added. With 3 rows and 1 entry, row 0 is filled and the other
        // two are deactivated; Fill activates a row again when it is needed.
        if (commonPropertyItems.Count < list.Count)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (i >= commonPropertyItems.Count)
                {
                    if (propertyItemPrefab is null || propertyNode is null)
                        break;
                    var go = UiUtils.CreateDefaultObject(propertyItemPrefab, propertyNode, true, true, true);
                    if (go?.GetComponent<PropertyRow>() is not { } row)
                        break;
                    commonPropertyItems.Add(row);
                }
                commonPropertyItems[i].Fill(list[i].type, list[i].propertyValue);
            }
        }
        else
        {
            for (var i = 0; i < commonPropertyItems.Count; i++)
            {
                if (i < list.Count)
                    commonPropertyItems[i].Fill(list[i].type, list[i].propertyValue);
                else
                    commonPropertyItems[i].GameObject.SetActive(false);
            }
        }
        // A fade left from an earlier filling must stop first, or two would drive the same alpha.
        // Full opacity comes after 0.1 + 0.25 = 0.35 s.
        showAnimation?.Kill();
        if (canvasGroup is not null)
        {
            showAnimation = Tweens.Sequence();
            showAnimation.AppendInterval(0.1f);
            showAnimation.Append(canvasGroup.TweenFade(1, 0.25f));
        }
    }
}
