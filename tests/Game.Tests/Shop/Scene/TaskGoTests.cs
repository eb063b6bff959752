using System.Numerics;
using Garrow.Engine;
using IdleGarrow.Progress;
using IdleGarrow.Shop;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Shop.Scene;

/// <summary>The task bar's Go on the level-2 shop as the player has it: the real shop camera glides to each kind's target.</summary>
[StartsFirst]
public sealed class TaskGoTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose()
    {
        data.Dispose();
    }

    [Fact]
    public void EachKindsGoEndsTheShopCameraOverItsTarget()
    {
        using (var first = new ShopRun(data.Path))
        {
            first.StartShop();
            first.User.GetUserData().LevelId = 2;
            first.Seed(0);
        }
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        Assert.Equal(2, shop.User.GetUserData().LevelId);
        var view = shop.Container.GetSystem<UISystem>().GetOpenedPanel<TaskView>();
        Assert.NotNull(view);
        var pieces = shop.Furnitures.furnitures;
        var unlocked = pieces.First(p => shop.Record(p.furnitureId).Level > 0);
        var locked = pieces.First(p => shop.Record(p.furnitureId).Level <= 0);
        var firstToLevel = shop.Furnitures.GetFurnitureController(shop.Container.GetSystem<FurnitureSystem>().GetFirstCanLevelUpFurniture())!;
        var area = IdleEvents.Of(shop.Container).AreaFocus(1);
        Assert.NotNull(area);
        // a piece is looked at so that it and its card stand between the bands the views cover (FocusPoint, from
        // wherever the camera stands when the lead starts); an area is looked at straight
        Func<Vector3> Piece(Vector3 stand) => () => shop.CameraController.FocusPoint(stand);

        // (task kind, its first parameter, where the camera must end up looking, the thing that must be in view)
        var cases = new (string Kind, string Param, Func<Vector3> LookAt, Vector3 InView)[]
        {
            (TaskTypes.UpgradeSlot, unlocked.furnitureId, Piece(unlocked.pedestalController!.Transform.Position), unlocked.pedestalController.Transform.Position),
            (TaskTypes.UnlockSlot, locked.furnitureId, Piece(locked.unlockController!.Transform.Position), locked.unlockController.Transform.Position),
            (TaskTypes.MaxSlot, "", Piece(Stand(shop, firstToLevel).Position), Stand(shop, firstToLevel).Position),
            (TaskTypes.CaptureArea, "1", () => area.Value, area.Value),
        };
        var touch = shop.CameraController.Touch!;
        var cam = shop.Camera;
        foreach (var (kind, param, lookAtNow, inView) in cases)
        {
            // start from the far end of the floor, away from the target
            var far = inView.Y > 2 ? -100f : 100f;
            cam.Transform.Position = touch.ClampedPosition(new Vector3(0, far, cam.Transform.Position.Z));
            var start = cam.Transform.Position;
            var lookAt = lookAtNow();
            Assert.True(view.Lead(kind, param), kind + " led nowhere");
            shop.Host.RunFrames(60);
            // as near over the target as a view inside the level's bounds goes: nothing past the level's edges shows
            var expected = touch.FramedPosition(lookAt with { Z = start.Z });
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), new Vector2(cam.Transform.Position.X, cam.Transform.Position.Y)) < 0.05f,
                $"{kind}: the camera stands at {cam.Transform.Position}, not over {expected} (from {start})");
            Assert.True(cam.WorldView.Contains(new Vector2(inView.X, inView.Y)), $"{kind}: {inView} is not in view {cam.WorldView}");
            var view2 = cam.WorldView;
            var b = touch.Bounds;
            Assert.True(view2.XMin >= b.XMin - 0.01f && view2.XMax <= b.XMax + 0.01f && view2.YMin >= b.YMin - 0.01f && view2.YMax <= b.YMax + 0.01f,
                $"{kind}: the view {view2} passes the level's bounds {b}");
        }
    }

    private static Transform Stand(ShopRun shop, FurnitureController piece) =>
        shop.Record(piece.furnitureId).Level <= 0 ? piece.unlockController!.Transform : piece.pedestalController!.Transform;
}
