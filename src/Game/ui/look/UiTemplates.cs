namespace IdleGarrow.UI;

/// <summary>The stored templates of the UI itself, registered once with the engine's template registry.</summary>
public static partial class UiTemplates
{
    private static bool registered;

    public static void EnsureRegistered()
    {
        if (registered && Garrow.Engine.Templates.Exists(UISystem.UiRootPath))
            return;
        registered = true;
        RegisterAll();
    }

    static partial void RegisterAll();
}
