namespace Garrow.Engine.UI;

/// <summary>The stages of the UI update that runs once per frame after the late update pass.</summary>
public enum CanvasUpdate
{
    /// <summary>Before layout: elements settle values that layout depends on.</summary>
    Prelayout,

    /// <summary>Layout controllers size and place rects.</summary>
    Layout,

    /// <summary>After layout: scroll views read their final content bounds here.</summary>
    PostLayout,

    /// <summary>Before graphics rebuild their meshes.</summary>
    PreRender,
}

/// <summary>An object that takes part in the layout stages of the UI update (see <see cref="CanvasUpdateRegistry"/>).</summary>
public interface ICanvasElement
{
    /// <summary>Runs once per stage while the element is registered for the frame.</summary>
    void Rebuild(CanvasUpdate stage);

    /// <summary>The transform used to order elements (parents before children).</summary>
    Transform Transform { get; }

    /// <summary>Destroyed elements are dropped from the queue.</summary>
    bool IsDestroyed { get; }
}
