using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>A text bubble next to a point; any new touch closes it.</summary>
public sealed class CommonDescView : DescBubbleBase
{
    public Text? contentTxt;

    protected override void CloseSelf() => (Owner ?? GetSystem<UISystem>()).ClosePanel<CommonDescView>();

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (data is not CommonDescViewData d)
            return;
        Place(d.targetPos);
        if (contentTxt is not null)
            contentTxt.Value = d.content;
    }
}
