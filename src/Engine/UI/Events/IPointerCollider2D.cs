using System.Numerics;

namespace Garrow.Engine.UI;

/// <summary>
/// A 2D shape in the scene that takes pointer events through a <see cref="Physics2DRaycaster"/> (shop furniture,
/// characters). Scene colliders implement it and register with <see cref="Physics2DRaycaster.Register"/> while enabled.
/// </summary>
public interface IPointerCollider2D
{
    /// <summary>The object that receives the events.</summary>
    GameObject GameObject { get; }

    /// <summary>Whether the world point lies inside the shape.</summary>
    bool OverlapPoint(Vector2 worldPoint);

    /// <summary>Higher orders are in front when shapes overlap.</summary>
    int SortingOrder { get; }

    /// <summary>Whether the shape takes hits now (enabled and active).</summary>
    bool IsActive { get; }
}
