using System.Numerics;

namespace Garrow.Engine.UI;

/// <summary>One object under the pointer, found by a raycaster.</summary>
public struct RaycastResult
{
    public GameObject? GameObject;

    /// <summary>The raycaster that found it.</summary>
    public BaseRaycaster? Module;

    /// <summary>Distance from the camera (0 for screen-space UI).</summary>
    public float Distance;

    /// <summary>The order the raycaster found it in.</summary>
    public float Index;

    /// <summary>Draw order inside its canvas (higher is in front).</summary>
    public int Depth;

    /// <summary>Sorting order of the canvas or renderer (higher is in front).</summary>
    public int SortingOrder;

    public Vector2 ScreenPosition;
    public Vector3 WorldPosition;

    public readonly bool IsValid => GameObject is not null && Module is not null;

    public void Clear() => this = default;

    public override readonly string ToString() => $"{GameObject?.Name ?? "none"} (order {SortingOrder}, depth {Depth})";
}
