using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;
using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.Main;
using IdleGarrow.Progress;
using IdleGarrow.Shop;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Main;

/// <summary>On a level-2 shop the camera's limits follow the floor the standing views leave free.</summary>
[CasesSideBySide]
public sealed class FloorCoverTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose()
    {
        data.Dispose();
    }

    [Fact]
    public void TheFloorsTopRowComesOutFromUnderTheTaskCardAndItsBottomFromBehindTheTabs()
    {
        using (var first = new ShopRun(data.Path))
        {
            first.StartShop();
            first.User.GetUserData().LevelId = 2;
            first.Seed(0);
        }
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        shop.Host.RunFrames(3);
        var ui = shop.Container.GetSystem<UISystem>();
        var task = ui.GetOpenedPanel<TaskView>()!;
        var top = ui.GetOpenedPanel<MainTopView>()!;
        var cover = ui.GetOpenedPanel<MainView>()!.GameObject.GetComponent<FloorCover>()!;
        Assert.True(task.cardNode!.ActiveInHierarchy, "no task card on level 2");
        var touch = shop.CameraController.Touch!;
        Assert.True(cover.Covered.Top > 0.2f && cover.Covered.Bottom > 0.1f, "covered " + cover.Covered);
        Assert.Equal(cover.Covered, (touch.CoveredTop, touch.CoveredBottom));

        var cam = shop.Camera;
        var bounds = touch.Bounds;
        var card = RectTransformUtility.GetScreenRect((RectTransform)task.cardNode.Transform);
        var tabs = RectTransformUtility.GetScreenRect((RectTransform)(top.rvButton!.GameObject.ActiveInHierarchy ? top.rvButton : top.rvLockButton!).Transform);
        // dragged to the top: the floor's top edge stands at the card's lower edge, not under the card
        cam.Transform.Position = touch.ClampedPosition(cam.Transform.Position with { Y = 1000 });
        var floorTop = cam.WorldToScreenPoint(new Vector3(0, bounds.YMax, 0)).Y;
        Assert.True(MathF.Abs(floorTop - card.YMax) < 3, $"the floor's top is at {floorTop}, the card ends at {card.YMax}");
        // dragged to the bottom: the floor's bottom edge stands over the boost strip
        cam.Transform.Position = touch.ClampedPosition(cam.Transform.Position with { Y = -1000 });
        var floorBottom = cam.WorldToScreenPoint(new Vector3(0, bounds.YMin, 0)).Y;
        Assert.True(MathF.Abs(floorBottom - tabs.YMin) < 3, $"the floor's bottom is at {floorBottom}, the strip starts at {tabs.YMin}");
    }

    // a portrait window, and a landscape one whose letterbox bars cover the window's sides beyond the shop's column
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void APieceUnderASideColumnCanBeDraggedOutFromUnderIt(int width, int height)
    {
        using (var first = new ShopRun(data.Path))
        {
            first.StartShop();
            first.User.GetUserData().LevelId = 2;
            first.Seed(0);
        }
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        shop.Host.Resize(width, height);
        shop.Host.RunFrames(3);
        var ui = shop.Container.GetSystem<UISystem>();
        var main = ui.GetOpenedPanel<MainView>()!;
        var cover = main.GameObject.GetComponent<FloorCover>()!;
        var touch = shop.CameraController.Touch!;
        var level = main.changeLevelNormalItem!;
        Assert.True(level.GameObject.ActiveInHierarchy && main.profitStatisticsButton!.GameObject.ActiveInHierarchy, "no side entries on level 2");
        Assert.True(cover.CoveredSides.Left > 0.1f && cover.CoveredSides.Right > 0.1f, "covered sides " + cover.CoveredSides);
        Assert.Equal(cover.CoveredSides, (touch.CoveredLeft, touch.CoveredRight));

        var cam = shop.Camera;
        var bounds = touch.Bounds;
        var entry = RectTransformUtility.GetScreenRect((RectTransform)level.Transform);
        var profit = RectTransformUtility.GetScreenRect((RectTransform)main.profitStatisticsButton.Transform);
        // dragged as far as it goes one way, the floor's right edge stands left of the next-level entry
        cam.Transform.Position = touch.ClampedPosition(cam.Transform.Position with { X = 1000 });
        var floorRight = cam.WorldToScreenPoint(new Vector3(bounds.XMax, 0, 0)).X;
        Assert.True(floorRight <= entry.XMin + 3, $"the floor's right edge is at {floorRight}, the entry starts at {entry.XMin}");
        // and the other way, its left edge stands right of the left column
        cam.Transform.Position = touch.ClampedPosition(cam.Transform.Position with { X = -1000 });
        var floorLeft = cam.WorldToScreenPoint(new Vector3(bounds.XMin, 0, 0)).X;
        Assert.True(floorLeft >= profit.XMax - 3, $"the floor's left edge is at {floorLeft}, the column ends at {profit.XMax}");
    }
}
