using System.Numerics;
using Garrow.Engine;
using IdleGarrow.Tables;

namespace IdleGarrow.Shop;

/// <summary>
/// A new hire that waits packed in its box ("PreBody") until the player taps it: shows either the box or the body,
/// and plays the unpack effect and sound when the body comes out. Employees and carriers share it.
/// </summary>
public sealed class PackedBody
{
    private Transform? model;
    private Transform? box;

    /// <summary>True while the box shows and a tap would unpack it.</summary>
    public bool Clickable { get; private set; }

    public void Bind(Transform? modelNode, Transform? boxNode)
    {
        model = modelNode;
        box = boxNode;
    }

    /// <summary>Hides the body in its box; the box can be tapped.</summary>
    public void ShowSeed(Vector3 soundAt)
    {
        Clickable = true;
        model?.GameObject.SetActive(false);
        box?.GameObject.SetActive(true);
        ShopFloorPlaces.PlaySound?.Invoke("SFX_Common_UI_FurnitureTip", soundAt);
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
        ShopFloorPlaces.PlaySound?.Invoke("SFX_Common_OpenChest", soundAt);
    }
}
