namespace Garrow.Engine.UI;

/// <summary>How a root canvas is placed and drawn.</summary>
public enum RenderMode
{
    /// <summary>Canvas units map straight to screen pixels (times the scale factor); the canvas covers the screen.</summary>
    ScreenSpaceOverlay,

    /// <summary>The canvas fills the view of <see cref="Canvas.WorldCamera"/> (the UI camera); elements have world positions in that camera's world.</summary>
    ScreenSpaceCamera,
}
