using Garrow.Engine;
using Garrow.Engine.UI;

namespace IdleGarrow.Shop;

/// <summary>A "+value" resource label with a coin, until its owner hides it.</summary>
public sealed class ResTip : FloatBase
{
    public GameObject? coinNode;
    public Text? countTxt;

    public void SetValue(string text)
    {
        if (countTxt is not null)
            countTxt.Value = "+" + text;
    }
}
