using System.Globalization;
using Garrow.Engine;
using Keelwork;

namespace IdleGarrow.App;

/// <summary>
/// The entry scene's first component: fixes the culture the game formats numbers in and touches the first
/// registration root, so the timer and the host loop exist before anything else registers.
/// </summary>
public sealed class ApplicationScene : Component
{
    protected override void Awake()
    {
        // numbers, dates and sizes are formatted the same on every machine; texts come from the language table
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        _ = GameAOT.Interface;
        TaggedLog.Info(nameof(ApplicationScene), "entry scene ready");
    }
}
