using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.World;
using IdleGarrow.Tables;

namespace IdleGarrow.Shop;

/// <summary>
/// A new hire that waits packed in its box ("PreBody") until the player taps it: shows either the box or the body,
/// and plays the unpack effect and sound when the body comes out. Employees and carriers share it. The box carries
/// the click area (a collider with a <see cref="Pickable"/>): the shop camera's tap reaches <c>onTap</c> through it,
/// and it is live only while the box shows.
/// </summary>
public sealed class PackedBody
{
    private Transform? model;
    private Transform? box;
    private Pickable? clickArea;
    private Action? tapped;

    /// <summary>True while the box shows and a tap would unpack it.</summary>
    public bool Clickable { get; private set; }

    /// <summary>The floor services that play the box's sounds (the owner's container's); none: silent.</summary>
    public IShopFloorServices? Sounds { get; set; }

    /// <summary>The box's click area, when its template has one.</summary>
    public Pickable? ClickArea => clickArea;

    public void Bind(Transform? modelNode, Transform? boxNode, Action? onTap = null)
    {
        model = modelNode;
        box = boxNode;
        if (clickArea is not null && tapped is not null)
            clickArea.Tapped -= tapped;
        clickArea = boxNode?.GameObject.GetComponent<Pickable>();
        tapped = onTap;
        if (clickArea is not null && tapped is not null)
            clickArea.Tapped += tapped;
    }

    /// <summary>Hides the body in its box; the box can be tapped.</summary>
    public void ShowSeed(Vector3 soundAt)
    {
        Clickable = true;
        model?.GameObject.SetActive(false);
        box?.GameObject.SetActive(true);
        Sounds?.PlaySound("SFX_Common_UI_FurnitureTip", soundAt);
    }

    /// <summary>Shows the body; with <paramref name="showEffect"/> the box bursts open where it stood.</summary>
    public void ShowBorn(bool showEffect, Transform owner, Vector3 soundAt)
    {
        Clickable = false;
        model?.GameObject.SetActive(true);
        box?.GameObject.SetActive(false);
        if (!showEffect)
            return;
        StaffEffects.Play(PreloadResourceData.openEffectPrefab, (box ?? owner).Position);
        Sounds?.PlaySound("SFX_Common_OpenChest", soundAt);
    }
}
