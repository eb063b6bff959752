using Garrow.Engine;

namespace IdleGarrow.UI;

/// <summary>The stored templates of the UI itself, registered once with the engine's template registry.</summary>
public static partial class UiTemplates
{
    private static readonly HostValue<bool> registeredValue = new();
    private static bool registered { get => registeredValue.Value; set => registeredValue.Value = value; }

    public static void EnsureRegistered()
    {
        if (registered && Garrow.Engine.Templates.Exists(UISystem.UiRootPath))
            return;
        registered = true;
        RegisterAll();
    }

    static partial void RegisterAll();
}
