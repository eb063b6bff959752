namespace Garrow.Engine.UI;

/// <summary>Something with a minimum, preferred and flexible size that layout groups and fitters read.</summary>
public interface ILayoutElement
{
    /// <summary>Computes the horizontal sizes (children are already computed).</summary>
    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();

    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }

    /// <summary>When several elements on one object answer, the highest priority wins.</summary>
    int LayoutPriority { get; }
}

/// <summary>Something that sizes or places rects during layout.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that places its children.</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>A controller that sizes its own rect.</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>An element that layout groups may be told to skip.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
