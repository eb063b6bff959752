using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using IdleGarrow.State;

namespace Garrow.Game.Tests.State.Rewards;

/// <summary>The grant in the whole state build: the wallet and the models answer for their items; the missing owners each log a line.</summary>
public sealed class BuildGrantTests : IDisposable
{
    private readonly WalletHarness h;

    // the owners are the harness container's own, so no earlier test's systems can answer for this build
    public BuildGrantTests()
    {
        h = new WalletHarness();
    }

    public void Dispose()
    {
        h.Dispose();
    }

    [Fact]
    public void One_entry_per_owner_credits_every_owner_in_the_build_and_logs_each_missing_one()
    {
        var diamonds = h.System.GetDiamond();
        using var log = new LogCapture();
        GameUtils.GetItemsByCommonData(h.Container, GameUtils.FullCommonItemDatas(
            "1000:1000:5,1002:1000:3,1003:1000:2,1003:1004:2,1003:1006:1,1004:1:4,1006:1:60,2000:1:50,2002:1:1,3002:1006:7"), EResourceFromType.TaskReward);

        Assert.Equal(diamonds + 5, h.System.GetDiamond());
        Assert.Equal(3, h.Container.GetModel<BattleModel>()!.GetCurrentHammerCount());
        Assert.Equal(2, h.Container.GetModel<PvpModel>()!.GetPvpTicketCount());
        Assert.Equal(1, h.Container.GetModel<ActorModel>()!.GetActorChangeTicketCount());
        Assert.Equal(150, h.Container.GetModel<PassModel>()!.Data.CurrenExp);
        Assert.True(h.Container.GetModel<SubscribeModel>()!.Data.EndTime > 0);
        Assert.Equal(7, h.Container.GetModel<IdleEquipmentModel>()!.Data.NormalMaterialCount);

        var missing = log.Lines.Where(l => l.Level == LogLevel.Warning && l.Text.Contains("not granted", StringComparison.Ordinal)).Select(l => l.Text).ToList();
        Assert.Equal(3, missing.Count);
        Assert.Contains(missing, l => l.Contains("no battle gear owner", StringComparison.Ordinal));
        Assert.Contains(missing, l => l.Contains("no talent owner", StringComparison.Ordinal));
        Assert.Contains(missing, l => l.Contains("no addition owner", StringComparison.Ordinal));
    }
}
