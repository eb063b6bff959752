/*
 * Property setters pass their backing field by ref; the new value is stored only when it differs,
 * and the returned bool tells the setter whether to mark its graphic dirty.
 */
namespace IdleGarrow.UI.Graphics;

/// <summary>Compare-and-set helpers: store a new value and report whether it changed.</summary>
public static class SetPropertyUtility
{
    public static bool SetColor(ref Garrow.Engine.Rendering.Color current, Garrow.Engine.Rendering.Color value)
    {
        if (current == value)
            return false;
        current = value;
        return true;
    }

    public static bool SetStruct<T>(ref T current, T value) where T : struct
    {
        if (EqualityComparer<T>.Default.Equals(current, value))
            return false;
        current = value;
        return true;
    }

    public static bool SetClass<T>(ref T? current, T? value) where T : class
    {
        // The null checks come first, which keeps Equals from being called on a null current.
        if ((current is null && value is null) || (current is not null && current.Equals(value)))
            return false;
        current = value;
        return true;
    }
}
