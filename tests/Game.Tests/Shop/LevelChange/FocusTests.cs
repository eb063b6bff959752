/*
 * Reports focus losses and gains to an offline handler on a fake clock and checks which returns
 * pay coins. The constructor starts each case at level 2 with zero coins, so a positive balance
 * can only be the payment. A recording task check writes down the balance at the moment it is
 * called, which shows whether the payment came before it.
 */
using Garrow.Game.Tests.State;
using IdleGarrow.App;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Shop.LevelChange;

/// <summary>Returns to the app on a fake clock: the wallet harness's clock, models and offline-earnings host.</summary>
public sealed class FocusTests : IDisposable
{
    private readonly WalletHarness w = new();
    private readonly OfflineFocusHandler focus;
    private readonly List<string> checks = [];
    private bool busy;

    public FocusTests()
    {
        OfflineEarnCommand.ResetForTests();
        w.Container.RegisterSystem(new GlobalConfigSystem());
        w.User.GetUserData().LevelId = 2;
        w.User.SetTempCoin(0);
        w.User.ApplyCoin();
        // The delegate reads the field at each call, so a test can switch busy on and off after
        // the handler is built.
        focus = new OfflineFocusHandler(w.Container) { IsBusy = () => busy };
        w.Container.RegisterUtility<ITaskEventCheck>(new TaskCheck(() => checks.Add("task event check at " + w.User.GetUserData().Coin)));
    }

    public void Dispose()
    {
        w.Dispose();
    }

    private double Coin => w.User.GetUserData().Coin;

    [Fact]
    public void AReturnAfterTenMinutesPaysOnceAndChecksTheTaskEventAfterThePayment()
    {
        focus.OnApplicationFocus(false);
        w.Clock.Advance(600);
        focus.OnApplicationFocus(true);
        var paid = Coin;
        Assert.True(paid > 0);
        // the task event check runs as the earnings view closes, with the coins already paid
        Assert.Equal(["task event check at " + paid], checks);
        w.Clock.Advance(600);
        focus.OnApplicationFocus(true); // a second gain without a loss
        Assert.Equal(paid, Coin);
        Assert.Single(checks);
    }

    /// <summary>
    /// Each row spoils one condition of a return that would otherwise pay: no loss first, level 1,
    /// busy, or 30 seconds away instead of 600. The actions take the test instance because static
    /// data can't reach its fields.
    /// </summary>
    public static TheoryData<string, Action<FocusTests>> Unpaid => new()
    {
        { "a gain without a loss", t => { t.w.Clock.Advance(600); t.focus.OnApplicationFocus(true); } },
        { "level 1", t => { t.w.User.GetUserData().LevelId = 1; t.LossThenGain(); } },
        { "a gain while loading", t => { t.busy = true; t.LossThenGain(); } },
        { "a short absence", t => { t.focus.OnApplicationFocus(false); t.w.Clock.Advance(30); t.focus.OnApplicationFocus(true); } },
    };

    private void LossThenGain()
    {
        focus.OnApplicationFocus(false);
        w.Clock.Advance(600);
        focus.OnApplicationFocus(true);
    }

    [Theory]
    [MemberData(nameof(Unpaid))]
    public void ReturnsThatPayNothing(string name, Action<FocusTests> play)
    {
        play(this);
        Assert.True(Coin == 0, name);
    }

    [Fact]
    public void ALossIsStampedEvenWhileBusySoTheNextReturnPays()
    {
        busy = true;
        focus.OnApplicationFocus(false);
        // The gain has to come while not busy, since a busy gain pays nothing; only the loss is
        // under test here.
        busy = false;
        w.Clock.Advance(600);
        focus.OnApplicationFocus(true);
        Assert.True(Coin > 0);
    }
}

internal sealed class TaskCheck(Action check) : ITaskEventCheck
{
    public void CheckTaskEventHappen() => check();
}
