using IdleGarrow.State;
using IdleGarrow.UI;

namespace IdleGarrow.Shop;

/// <summary>A sprite over a character (an employee out of ammunition) until its owner hides it.</summary>
public sealed class NormalTip : FloatBase
{
    public DynamicTextureHolder? sp;

    public void ShowTip(string spriteName)
    {
        if (sp is not null && sp.SpriteName != spriteName)
            UiUtils.SetSprite(sp, spriteName);
        ShowTip();
    }
}
