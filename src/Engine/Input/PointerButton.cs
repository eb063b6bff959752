namespace Garrow.Engine.Input;

/// <summary>Mouse buttons as bit flags; the primary button is the first touch.</summary>
[Flags]
public enum PointerButtons
{
    None = 0,
    Primary = 1,
    Secondary = 2,
    Middle = 4,
}
