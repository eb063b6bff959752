namespace Garrow.Engine.Rendering;

/// <summary>
/// Something drawn straight in screen pixels after every camera, such as a UI canvas. Register it with
/// <see cref="RenderPipeline.AddOverlay"/> while it should show; overlays draw in increasing
/// <see cref="OverlayOrder"/>, ties in the order they were added.
/// </summary>
public interface IOverlayDrawer
{
    /// <summary>Lower orders draw first (further back).</summary>
    int OverlayOrder { get; }

    /// <summary>Adds this frame's triangles; <paramref name="list"/> has the screen size set.</summary>
    void DrawOverlay(DrawList list);
}
