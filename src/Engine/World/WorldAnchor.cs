using System.Numerics;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace Garrow.Engine.World;

/// <summary>
/// Pins the UI rect on its object over a world transform (<see cref="Target"/>) or point, seen through the world
/// camera, after the camera has moved in the frame (late update). <see cref="IsOnScreen"/> says whether the point is
/// within the screen shrunk by <see cref="Margin"/> pixels.
/// </summary>
public sealed class WorldAnchor : Component
{
    public Transform? Target { get; set; }

    /// <summary>The world point used when there is no target; also added to the target's position.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>The camera to see through; the main camera when null.</summary>
    public Camera? WorldCamera { get; set; }

    public float Margin { get; set; }

    public bool IsOnScreen { get; private set; }

    /// <summary>The anchored screen point of the last update.</summary>
    public Vector2 ScreenPoint { get; private set; }

    protected internal override void LateUpdate() => Refresh();

    /// <summary>Places the rect now.</summary>
    public void Refresh()
    {
        var cam = WorldCamera ?? Camera.Main;
        if (cam is null || Transform is not RectTransform rect)
            return;
        var world = (Target is { } t && !t.GameObject.IsDestroyed ? t.Position : Vector3.Zero) + Offset;
        var screen = cam.WorldToScreenPoint(world);
        ScreenPoint = screen;
        IsOnScreen = screen.X >= Margin && screen.Y >= Margin && screen.X <= cam.PixelWidth - Margin && screen.Y <= cam.PixelHeight - Margin;
        if (rect.Parent is RectTransform parent && RectTransformUtility.ScreenPointToWorldPointInRectangle(parent, screen, null, out var onCanvas))
            rect.Position = onCanvas with { Z = rect.Position.Z };
    }
}
