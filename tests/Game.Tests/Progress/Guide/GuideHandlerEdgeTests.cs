/*
 * Plays one-step guides in a started shop and watches whether the guide is still current. Each
 * case builds its step, hands it to the local Run, which installs a config holding just that guide
 * and starts it, then drives it with taps, frames or dispatched commands. As the guide has a
 * single step, completing the step ends the guide, and that is what running() reports. Taps and
 * the search for the highlighted hole come from GuideWalk.
 */
using Garrow.Engine;
using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.Progress;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Progress.Guide;

/// <summary>The step handlers' edges in a running level, one case a row, driven by taps, frames and commands.</summary>
[CasesSideBySide]
public class GuideHandlerEdgeTests
{
    private const string UiTarget = "ResourcesView/Counter0";

    /// <summary>
    /// With the complete command left at None the step ends by its own means, such as a tap or
    /// elapsed time; with a command set, dispatching that command ends it.
    /// </summary>
    private static GuideStepData Step(EGuideType type, string param = "", DelegateCommand complete = DelegateCommand.None) =>
        new() { type = type, param = param, completeEvent = complete };

    /// <summary>
    /// The row's text is also the switch key below, so both must be changed together, letter for
    /// letter.
    /// </summary>
    [Theory]
    [InlineData("a gift of two entries grants both and completes at once")]
    [InlineData("a tap beside the hole does nothing; a tap in it completes")]
    [InlineData("a tap in the hole of a command step closes the click view; the command completes")]
    [InlineData("a tip of 2.5 s ends after 2.5 s of real time at time scale 3")]
    [InlineData("a skip while a dialogue tree waits is refused; its command ends the step")]
    [InlineData("an end before the step's delay: the delayed highlight never comes")]
    public void EachHandlerEdgeBehavesAsItsRowSays(string edge)
    {
        using var data = new TempFolder();
        // Disposal runs in reverse order, so the shop is gone before the folder it was given.
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var guides = GuideWalk.Guides(shop);
        var ui = shop.Container.GetSystem<UISystem>();
        var delegates = shop.Container.GetSystem<DelegateManager>();
        var starts = 0;
        // Registered before a case starts its guide, so a step start during Run would be counted
        // too.
        shop.Container.RegisterEvent<GuideStepStartEvent>(_ => starts++);
        // Steps must be fully set up before they are passed in, since StartModel acts on them at
        // once. canSkip is true, so a refused skip cannot be put down to the model's own flag.
        void Run(params GuideStepData[] steps)
        {
            var model = GuideRig.Model(EGuideModel.TopTask, steps);
            model.isValid = true;
            model.canSkip = true;
            guides.SetConfig(new GuideConfig { guides = [model] });
            guides.StartModel(EGuideModel.TopTask);
        }
        var running = () => guides.CurModel == EGuideModel.TopTask;
        switch (edge)
        {
            case "a gift of two entries grants both and completes at once":
            {
                // Balances are read before Run because the gift is granted inside it; no frame
                // passes before the asserts. The last number of an entry is the amount: 100 coins,
                // 5 diamonds.
                var (coin, diamonds) = (shop.User.GetUserData().Coin, shop.User.GetDiamond());
                Run(Step(EGuideType.GivePlayerItem, "1001:1:100;1000:1000:5"));
                Assert.False(running());
                Assert.Equal((coin + 100, diamonds + 5), (shop.User.GetUserData().Coin, shop.User.GetDiamond()));
                break;
            }
            case "a tap beside the hole does nothing; a tap in it completes":
                Run(Step(EGuideType.MaskClick, UiTarget));
                GuideWalk.TapAt(shop, new System.Numerics.Vector2(600, 1200));
                shop.Host.RunFrames(3);
                Assert.True(running());
                GuideWalk.TapAt(shop, GuideWalk.Hole(shop).HoleCentre);
                Assert.False(running());
                break;
            case "a tap in the hole of a command step closes the click view; the command completes":
            {
                var step = Step(EGuideType.MaskClick, UiTarget, DelegateCommand.AfterOpenUI);
                // Here the tap just takes the click view away. The step goes on waiting for
                // AfterOpenUI, so the guide still runs until the dispatch.
                step.needHideGuideMask = true;
                Run(step);
                GuideWalk.TapAt(shop, GuideWalk.Hole(shop).HoleCentre);
                Assert.Null(ui.GetOpenedPanel<GuideClickView>());
                Assert.True(running());
                delegates.Dispatch(DelegateCommand.AfterOpenUI);
                Assert.False(running());
                break;
            }
            case "a tip of 2.5 s ends after 2.5 s of real time at time scale 3":
            {
                var step = Step(EGuideType.ShowTip, UiTarget);
                step.param1 = "2.5";
                var scale = EngineTime.TimeScale;
                EngineTime.TimeScale = 3;
                try
                {
                    Run(step);
                    var start = EngineTime.RealtimeSinceStartup;
                    var game = EngineTime.Time;
                    // Stops short of 2.5 s so the tip must still be up. Counted in game time at
                    // scale 3, it would have ended after about 0.83 s. By now about 2.4 x 3 = 7.2
                    // s of game time have gone by, above the 6.5 asked for below.
                    while (EngineTime.RealtimeSinceStartup - start < 2.4 && running())
                        shop.Host.Step();
                    Assert.True(running(), "ended after " + (EngineTime.RealtimeSinceStartup - start) + " s of real time");
                    // three times as much game time went by meanwhile
                    Assert.True(EngineTime.Time - game > 6.5, "game time " + (EngineTime.Time - game));
                    // The upper bound turns a tip that never ends into a failed assert instead of
                    // an endless loop.
                    while (EngineTime.RealtimeSinceStartup - start < 2.6 && running())
                        shop.Host.Step();
                    Assert.False(running());
                }
                finally
                {
                    // Restored even when an assert throws, so the tripled scale does not outlast
                    // the case.
                    EngineTime.TimeScale = scale;
                }
                break;
            }
            case "a skip while a dialogue tree waits is refused; its command ends the step":
            {
                var step = Step(EGuideType.DialogTree, "NoSuchScene", DelegateCommand.DialogueTreeEnd);
                // No frame runs in this case, so the delay is still pending both when the skip is
                // refused and when the command ends the step.
                step.delay = 5;
                Run(step);
                using (var log = new Garrow.Game.Tests.Framework.LogCapture())
                {
                    guides.SkipCurGuideModel();
                    Assert.True(log.Has(LogLevel.Error, "Cannot skip"));
                }
                Assert.True(running());
                delegates.Dispatch(DelegateCommand.DialogueTreeEnd);
                Assert.False(running());
                break;
            }
            case "an end before the step's delay: the delayed highlight never comes":
            {
                var step = Step(EGuideType.MaskClick, UiTarget);
                step.delay = 1;
                Run(step);
                // These frames must stay inside the delay: a step start by then would be counted
                // and fail the case. The 120 frames after the forced end give a leftover delayed
                // start time to show itself.
                shop.Host.RunFrames(20);
                guides.ForceCompleted();
                shop.Host.RunFrames(120);
                Assert.Equal(0, starts);
                Assert.Null(ui.GetOpenedPanel<GuideClickView>());
                break;
            }
            default:
                // A row whose text matches no case fails here instead of passing without an
                // assert.
                throw new ArgumentException(edge);
        }
    }
}
