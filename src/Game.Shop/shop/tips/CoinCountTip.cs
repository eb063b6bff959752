using Garrow.Engine.UI;
using IdleGarrow.State;

namespace IdleGarrow.Shop;

/// <summary>The coin count over a drop; it only follows its anchor (never culled) until its owner hides it.</summary>
public sealed class CoinCountTip : FloatBase
{
    public Text? countTxt;

    public void ShowTip(double count) => SetCount(count);

    public void SetCount(double count)
    {
        if (countTxt is not null)
            countTxt.Value = Tools.GetNumberSampleStr(count);
    }
}
