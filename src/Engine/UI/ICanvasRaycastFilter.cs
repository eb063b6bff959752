using System.Numerics;

namespace Garrow.Engine.UI;

/// <summary>A component that refines where its graphic takes pointer hits (for example only on opaque pixels).</summary>
public interface ICanvasRaycastFilter
{
    /// <summary>Whether a hit at <paramref name="screenPoint"/> (screen pixels, y down) counts.</summary>
    bool IsRaycastLocationValid(Vector2 screenPoint, Canvas canvas);
}
