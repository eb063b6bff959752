using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace Garrow.Samples.UI;

/// <summary>A row of the showcase list: an icon from the icon sheets, a name and a price.</summary>
public sealed class ShowcaseCell : RecycleViewItem
{
    private static readonly string[] icons = ["item_coin", "item_diamond", "item_hammer", "box_1", "pet_1", "vehicle_1", "item_food", "item_honor", "gear_1001", "item_boost"];

    public DynamicTextureHolder? icon;
    public Text? label;
    public Text? price;

    public void UpdateIndex(int i)
    {
        UiUtils.SetSprite(icon, icons[i % icons.Length]);
        if (label is not null)
            label.Value = "Crate #" + (i + 1).ToString(UIFonts.NumberCulture);
        if (price is not null)
            price.Value = UIFonts.Format((i + 1) * 125.5, "N1");
    }
}
