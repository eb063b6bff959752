using Garrow.Engine;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>A property row of the property bubble; the battle feature's property texts fill it through <see cref="Format"/>.</summary>
public sealed class PropertyRow : Component
{
    public Text? label;

    /// <summary>The row text of a property kind and value; the battle subsystem installs its named form.</summary>
    public static Func<int, float, string> Format { get; set; } = (type, value) => "#" + type + "  +" + UIFonts.Format(value, "0.##");

    public void Fill(int type, float value)
    {
        GameObject.SetActive(true);
        if (label is not null)
            label.Value = Format(type, value);
    }
}
