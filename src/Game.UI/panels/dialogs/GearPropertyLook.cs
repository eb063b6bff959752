using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using Keelwork;

namespace IdleGarrow.UI;

/// <summary>
/// How the property bubble writes a gear piece: its rarity's quality name and colour, and one property row. The
/// battle feature registers its named form in the container; without it the bubble shows plain numbers.
/// </summary>
public interface IGearPropertyLook
{
    /// <summary>The quality name and colour of a gear rarity 1..10.</summary>
    (string Name, Color Color) RarityLook(int rarity);

    /// <summary>The row text of a property kind and its value.</summary>
    string Format(int type, float value);
}

/// <summary>No battle feature: "R" and the rarity in white, "#" and the kind with the raw value.</summary>
public sealed class PlainGearPropertyLook : IGearPropertyLook
{
    public static readonly PlainGearPropertyLook Instance = new();

    public (string Name, Color Color) RarityLook(int rarity) => ("R" + rarity, Color.White);

    public string Format(int type, float value) => "#" + type + "  +" + UIFonts.Format(value, "0.##");
}

/// <summary>The container's gear look, or the plain one.</summary>
public static class GearPropertyLook
{
    public static IGearPropertyLook Of(IArchitecture? architecture) =>
        architecture?.GetUtility<IGearPropertyLook>() ?? PlainGearPropertyLook.Instance;
}
