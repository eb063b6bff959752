using Garrow.Engine.Hosting;

namespace IdleGarrow.UI;

/// <summary>Starts the UI showcase in the window (desktop: --entry UiShowcaseEntry; add --ui-showcase-script to run its script).</summary>
public sealed class UiShowcaseEntry : IGameEntry
{
    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Runtime.MakeCurrent();
        if (context.Args.Contains("--ui-showcase-script"))
            UiShowcase.CreateVisualTest().Attach(context.Runtime);
        else
            UiShowcase.Build().OpenConfirm();
    }
}
