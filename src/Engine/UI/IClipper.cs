using System.Numerics;

namespace Garrow.Engine.UI;

/// <summary>A component that clips the graphics below it to a screen rectangle (a scroll view's viewport).</summary>
public interface IClipper
{
    /// <summary>Whether it clips now (enabled and active).</summary>
    bool IsClipping { get; }

    /// <summary>The clip rectangle in screen pixels (y down), given the canvas's world-to-screen matrix.</summary>
    Rect GetScreenClipRect(in Matrix4x4 worldToScreen);
}
