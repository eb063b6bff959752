/*
 * Forwards each call on a label to the TypeTextHelper found or added on that label's object, and
 * keeps no state itself.
 */
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>The typewriter as functions on a label (the helper component is added when missing).</summary>
public static class TypeTextComponentUtility
{
    public static void TypeText(this Text label, string text, float speed = -1, Action? onComplete = null)
    {
        var helper = Helper(label);
        helper.SetText(text, speed);
        helper.SetOnComplete(onComplete);
    }

    /// <summary>
    /// Even this query adds the helper when the object has none.
    /// </summary>
    public static bool IsSkippable(this Text label) => Helper(label).IsSkippable();

    public static void SkipTypeText(this Text label) => Helper(label).SkipTypeText();

    private static TypeTextHelper Helper(Text label)
    {
        var h = label.GameObject.GetOrAddComponent<TypeTextHelper>();
        // Fills only an unset label; one the helper already holds stays.
        h.label ??= label;
        return h;
    }
}
