/*
 * Turns the data handed over on opening into icon, name and text, while DescBubbleBase supplies
 * the placement and the close on touch.
 */
using System.Numerics;
using Garrow.Engine.UI;
using IdleGarrow.State;

namespace IdleGarrow.UI;

/// <summary>An item bubble: icon, name and description next to a point.</summary>
public sealed class CommonItemDescView : DescBubbleBase
{
    public DynamicTextureHolder? icon;
    public Text? nameTxt;
    public Text? descTxt;

    protected override void CloseSelf() => (Owner ?? GetSystem<UISystem>()).ClosePanel<CommonItemDescView>();

    public override void InitWithPanelData(BasePanelData? data)
    {
        if (data is not CommonItemDescViewData d)
            return;
        Place(d.targetPos);
        if (icon is not null)
        {
            // The sheet is loaded again only when its name differs from the one already held, and
            // it is set before the sprite name that belongs to it.
            if (icon.DynamicTextureAsset?.name != d.atlasName)
                icon.DynamicTextureAsset = UiUtils.LoadDyn(d.atlasName);
            icon.SpriteName = d.icon;
            icon.Transform.LocalScale = new Vector3(d.scale, d.scale, d.scale);
        }
        if (nameTxt is not null)
            nameTxt.Value = d.name;
        if (descTxt is not null)
            descTxt.Value = d.desc;
    }
}
