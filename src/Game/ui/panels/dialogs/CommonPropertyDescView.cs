/*
 * Fills a property bubble from its view data and fades it in. InitWithPanelData hides the canvas
 * group, places the bubble, writes name and rarity, matches the rows to the property list, then
 * starts the fade. Rows and the running animation are kept between calls, so a later call reuses
 * both fields' state.
 */
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.Tweening;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>A gear property bubble: name, rarity and one row per property; fades in after a short wait.</summary>
public sealed class CommonPropertyDescView : DescBubbleBase
{
    public CanvasGroup? canvasGroup;
    public Text? nameTxt;
    public Text? rarityTxt;
    public Transform? propertyNode;
    public ObjectTemplate? propertyItemPrefab;
    private readonly List<PropertyRow> _commonPropertyItems = new();
    private Sequence? _showAnimation;

    /// <summary>Rarity name and colour; the state utilities install the game's tables.</summary>
    public static Func<int, (string Name, Color Color)> RarityLook { get; set; } = r => ("R" + r, Color.White);

    public IReadOnlyList<PropertyRow> Rows => _commonPropertyItems;

    protected override float SideMargin => 350;

    protected override void CloseSelf() => (Owner ?? GetSystem<UISystem>()).ClosePanel<CommonPropertyDescView>();

    public override void InitWithPanelData(BasePanelData? data)
    {
        // Null or data of another type leaves the bubble exactly as it was.
        if (data is not CommonPropertyDescViewData d)
            return;
        // Hidden before anything changes, so the refill does not show during the wait below.
        if (canvasGroup is not null)
            canvasGroup.Alpha = 0;
        Place(d.targetPos);
        if (nameTxt is not null)
            nameTxt.Value = d.name;
        if (rarityTxt is not null)
        {
            var (n, c) = RarityLook(d.rarity);
            rarityTxt.Value = n;
            rarityTxt.Color = c;
        }
        var list = d.propertyList;
        // Too few rows: with 2 rows and 3 properties, indexes 0 and 1 are refilled and index 2 is
        // created first. If a row cannot be made, the remaining properties are not shown.
        if (_commonPropertyItems.Count < list.Count)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (i >= _commonPropertyItems.Count)
                {
                    if (propertyItemPrefab is null || propertyNode is null)
                        break;
                    var go = IdleGarrow.State.GameUtils.CreateDefaultObject(propertyItemPrefab, propertyNode, true, true, true);
                    if (go?.GetComponent<PropertyRow>() is not { } row)
                        break;
                    _commonPropertyItems.Add(row);
                }
                _commonPropertyItems[i].Fill(list[i].type, list[i].propertyValue);
            }
        }
        else
        {
            // Enough rows: with 3 rows and 1 property, row 0 is refilled and rows 1 and 2 are
            // deactivated but stay listed for reuse.
            for (var i = 0; i < _commonPropertyItems.Count; i++)
            {
                if (i < list.Count)
                    _commonPropertyItems[i].Fill(list[i].type, list[i].propertyValue);
                else
                    _commonPropertyItems[i].GameObject.SetActive(false);
            }
        }
        // Stops the earlier sequence so two fades never drive the same alpha; the new one ends
        // after 0.1 + 0.25 = 0.35 seconds.
        _showAnimation?.Kill();
        if (canvasGroup is not null)
        {
            _showAnimation = Tweens.Sequence();
            _showAnimation.AppendInterval(0.1f);
            _showAnimation.Append(canvasGroup.TweenFade(1, 0.25f));
        }
    }
}
