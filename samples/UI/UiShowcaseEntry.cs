using Garrow.Engine.Hosting;
using IdleGarrow.UI;

namespace Garrow.Samples.UI;

/// <summary>Starts the UI showcase in the window (desktop: --entry UiShowcaseEntry).</summary>
public sealed class UiShowcaseEntry : IGameEntry
{
    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Runtime.MakeCurrent();
        UiShowcase.Build().OpenConfirm();
    }
}
