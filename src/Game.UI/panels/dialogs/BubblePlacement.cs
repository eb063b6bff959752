using System.Numerics;

namespace IdleGarrow.UI;

/// <summary>Where a description bubble opens next to a screen point: its pivot, offset and arrow.</summary>
public readonly record struct BubblePlacement(Vector2 Pivot, Vector2 BackgroundPosition, float ArrowRotationZ, float ArrowY)
{
    /// <summary>
    /// The placement for a point (x, y up from the bottom) on a W x H screen with side margin m: a point in the upper
    /// half opens the bubble downward with the arrow turned up; near a side it shifts 60 units inward.
    /// </summary>
    public static BubblePlacement Choose(float x, float y, float w, float h, float m)
    {
        var upper = y >= h / 2;
        var px = x < m ? 0f : x > w - m ? 1f : 0.5f;
        var bx = x < m ? -60f : x > w - m ? 60f : 0f;
        return upper
            ? new BubblePlacement(new Vector2(px, 1), new Vector2(bx, -22), 180, -10)
            : new BubblePlacement(new Vector2(px, 0), new Vector2(bx, 27.5f), 0, 16);
    }
}
