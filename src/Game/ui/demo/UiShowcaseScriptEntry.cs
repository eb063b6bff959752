using Garrow.Engine.Hosting;

namespace IdleGarrow.UI;

/// <summary>Runs the UI showcase's script in the window, step by step (desktop: --entry UiShowcaseScriptEntry).</summary>
public sealed class UiShowcaseScriptEntry : IGameEntry
{
    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Runtime.MakeCurrent();
        var scene = UiShowcase.CreateVisualTest();
        scene.Reporter = line => Garrow.Engine.Log.Info("[UiShowcase] " + line);
        scene.Attach(context.Runtime);
    }
}
