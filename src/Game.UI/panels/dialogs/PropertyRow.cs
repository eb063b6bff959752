using Garrow.Engine;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>A property row of the property bubble, written by the container's <see cref="IGearPropertyLook"/>.</summary>
public sealed class PropertyRow : Component
{
    public Text? label;

    public void Fill(int type, float value)
    {
        GameObject.SetActive(true);
        if (label is not null)
            label.Value = GearPropertyLook.Of(Keelwork.ArchitectureScope.Of(this)).Format(type, value);
    }
}
