using Garrow.Game.Tests.App.Startup;
using Garrow.Game.Tests.Shop.Scene;
using Garrow.Samples.Progress;
using IdleGarrow.App;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Main;

/// <summary>
/// The main screen as the game draws it over the real level-2 floor (the task showcase's save), rendered headless:
/// every shown label of every open view, the floor's world tips among them, reads at 4.5:1 against the median of
/// the pixels behind it, or brings its own outline.
/// </summary>
[StartsFirst]
public class MainScreenContrastTests
{
    [Fact]
    public void OnTheRealLevelTwoFloorEveryShownLabelReadsAtFourAndAHalfToOne()
    {
        using var data = new TempFolder();
        using var shop = new ShopRun(data.Path, new TaskViewShowcase(demoSave: true, script: false));
        shop.StartShop();
        // the welcome-back panel and the first tips come and settle
        shop.Host.RunFrames(180);
        var ui = shop.Container.GetSystem<UISystem>();
        var shot = shop.Host.Renderer.CaptureScreen();
        Assert.NotNull(shot);
        var views = ui.OpenedPanels.Where(p => !p.IsClosing).ToList();
        Assert.Contains(views, v => v is IdleGarrow.Main.MainView);
        var (weak, checkedLabels, outlined) = MainLayoutTests.WeakLabels(shot!, views.SelectMany(v => v.GameObject.GetComponentsInChildren<Garrow.Engine.UI.Text>()));
        Assert.True(checkedLabels >= 10, "only " + checkedLabels + " labels checked");
        Assert.True(weak.Count == 0, "labels under 4.5:1 (" + outlined + " kept by their outline):\n" + string.Join("\n", weak));
        if (Environment.GetEnvironmentVariable("LOOK_SHOT") is { } dir)
            Garrow.Engine.Rendering.Png.Save(shot!, Path.Combine(dir, "real.png"));
    }
}
