using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Samples.Shop;
using IdleGarrow.App;
using IdleGarrow.Shop;
using IdleGarrow.Tables;
using Keelwork;

namespace Garrow.Game.Tests.Shop.Floor;

/// <summary>
/// The demo floor on a headless host with a 0.1 s frame: a four-place counter queue, a two-part self-service piece
/// ("3"), one born point; no clerk unless a test wants one. Records the inquiry events.
/// </summary>
internal sealed class FloorHarness : IDisposable
{
    public FloorHarness(int budget = 2, bool clerk = false, double frame = 0.1)
    {
        Host = new HeadlessHost(frame);
        Parts = ShopFloorDemo.Build(budget, drawFloor: false);
        Parts.Clerk.Enabled = clerk;
        Parts.Clerk.ItemSeconds = 0.1f;
        Parts.Architecture.RegisterEvent<InquireEvent>(e => Inquiries.Add(e.furnitureId + ":" + e.count));
        Parts.Architecture.RegisterEvent<InquireTotalFinishEvent>(_ => TotalFinishes++);
        Parts.Architecture.RegisterEvent<CustomerLeaveEvent>(_ => Leaves++);
    }

    public HeadlessHost Host { get; }

    public ShopFloorDemo.Parts Parts { get; }

    public CharacterSystem Characters => Parts.Characters;

    public DemoEconomy Economy => Parts.Economy;

    public List<string> Inquiries { get; } = new();

    public int TotalFinishes { get; set; }

    public int Leaves { get; set; }

    public IReadOnlyList<CustomerController> Customers => Characters.GetCustomerList();

    /// <summary>Runs frames until the time has passed (in 0.1 s frames).</summary>
    public void Run(double seconds) => Host.RunFrames((int)Math.Round(seconds / Host.FrameSeconds));

    public void Dispose()
    {
        PreloadResourceData.customerUnitDataDic.Remove("1");
        Architecture.CurrentArchitecture = null;
        Host.Dispose();
    }
}
