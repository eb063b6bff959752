namespace Garrow.Engine.World;

/// <summary>
/// Marks an object with a collider as pickable by the <see cref="TouchCamera"/>: a tap on it raises
/// <see cref="Tapped"/> and selects it (the previous one hears <see cref="Deselected"/>).
/// </summary>
public sealed class Pickable : Component
{
    public event Action? Tapped;

    public event Action? Selected;

    public event Action? Deselected;

    public bool IsSelected { get; private set; }

    internal void RaiseTap() => Safe(Tapped, "tap");

    /// <summary>Raises <see cref="Tapped"/> as a camera tap would, for a tap that reached the object another way (a guide's highlight).</summary>
    public void Tap() => RaiseTap();

    internal void SetSelected(bool selected)
    {
        if (IsSelected == selected)
            return;
        IsSelected = selected;
        Safe(selected ? Selected : Deselected, selected ? "select" : "deselect");
    }

    private void Safe(Action? handler, string what)
    {
        try
        {
            handler?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"{what} handler on '{GameObject.Name}' threw: {e}");
        }
    }
}

/// <summary>The object whose position the game's sounds are heard from (the world camera carries it).</summary>
public sealed class AudioListener : Component
{
    /// <summary>The enabled listener, or null.</summary>
    private static readonly HostValue<AudioListener?> currentValue = new();
    public static AudioListener? Current { get => currentValue.Value; private set => currentValue.Value = value; }

    protected internal override void OnEnable() => Current = this;

    protected internal override void OnDisable()
    {
        if (ReferenceEquals(Current, this))
            Current = null;
    }
}
