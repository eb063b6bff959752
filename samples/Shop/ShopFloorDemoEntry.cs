using Garrow.Engine;
using Garrow.Engine.Hosting;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Samples.Shop;

/// <summary>
/// The demo shop floor with --entry ShopFloorDemoEntry: customers walk in, queue at the counter and are served by a
/// clerk, serve themselves at the self-service piece under progress bars, pay with rising coin tips and walk out.
/// </summary>
public sealed class ShopFloorDemoEntry : IGameEntry
{
    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Runtime.MakeCurrent();
        if (!TableLoader.LoadLanguageTable())
            Log.Warning("[ShopFloorDemoEntry] language table not loaded; the tips show their ids");
        var parts = ShopFloorDemo.Build();
        var economy = parts.Economy;
        var next = 30.0;
        parts.Architecture.RegisterEvent<Keelwork.UpdateEvent>(_ =>
        {
            if (EngineTime.Time < next)
                return;
            next += 30.0;
            Log.Info($"[ShopFloorDemoEntry] {EngineTime.Time:0}s: coin {economy.Coin:0}, payments {economy.Payments}, on the floor {parts.Characters.GetCustomerList().Count}, served at the counter {parts.Clerk.Served}");
        });
    }
}
