/*
 * Answers size queries by scanning the components on a rect's object anew at each call and keeping
 * no state. The axis methods choose a width or height method, and these pass a property reader to
 * Get, which settles on one value. Nothing here triggers a calculation, so a layout group's sizes
 * are those from its last calculate pass. IgnoresLayout is the filter LayoutGroup applies while
 * collecting children.
 */
namespace Garrow.Engine.UI;

/// <summary>Reads the layout sizes of a rect from the layout elements on its object (highest priority wins).</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Axis 0 is horizontal; every other value is treated as vertical.
    /// </summary>
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, static e => e.MinWidth, 0);

    /// <summary>
    /// The minimum is a floor: min 50 with preferred 30 gives 50, even when different elements
    /// supply the two.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(Get(rect, static e => e.MinWidth, 0), Get(rect, static e => e.PreferredWidth, 0));

    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, static e => e.FlexibleWidth, 0);

    public static float GetMinHeight(RectTransform rect) => Get(rect, static e => e.MinHeight, 0);

    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(Get(rect, static e => e.MinHeight, 0), Get(rect, static e => e.PreferredHeight, 0));

    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, static e => e.FlexibleHeight, 0);

    /// <summary>
    /// The value of the highest-priority enabled element that sets it (negative values mean "not set");
    /// among equal priorities the largest value wins.
    /// </summary>
    public static float Get(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        var result = defaultValue;
        var best = int.MinValue;
        var components = rect.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || !components[i].IsActiveAndEnabled)
                continue;
            var value = property(e);
            // Skipped before its priority counts, so -1 at priority 1 still lets 40 at priority 0
            // win.
            if (value < 0)
                continue;
            var priority = e.LayoutPriority;
            if (priority > best)
            {
                // A higher priority replaces even a larger value: 80 at priority 0, then 20 at
                // priority 1, gives 20.
                best = priority;
                result = value;
            }
            else if (priority == best && value > result)
            {
                result = value;
            }
        }
        return result;
    }

    /// <summary>Whether the object asks layout groups to skip it.</summary>
    public static bool IgnoresLayout(RectTransform rect)
    {
        var components = rect.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // One enabled ignorer is enough; a disabled one has no effect.
            if (components[i] is ILayoutIgnorer { IgnoreLayout: true } && components[i].IsActiveAndEnabled)
                return true;
        }
        return false;
    }
}
