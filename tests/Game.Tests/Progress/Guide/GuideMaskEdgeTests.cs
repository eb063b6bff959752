using System.Numerics;
using Garrow.Engine;
using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.Progress;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Progress.Guide;

/// <summary>The click view's edges in a running level, one row each: the hole's shape and size, the hand, the tip.</summary>
[Collection(ProcessState.Name)]
public class GuideMaskEdgeTests
{
    [Theory]
    // target, tip id -> shape, hole width, hand turned, tip shown
    [InlineData("Furniture1/Pedestal", "", GuideHoleShape.Circle, 2 * GuideClickView.SceneRadius, false, false)]
    [InlineData("ResourcesView/Counter0", "47049", GuideHoleShape.Rect, -1f, false, true)]
    [InlineData("MainTopView", "", GuideHoleShape.Rect, -1f, true, false)]
    public void TheHoleTheHandAndTheTipFollowTheTarget(string target, string tipId, GuideHoleShape shape, float width, bool handTurned, bool tipShown)
    {
        using var data = new TempFolder();
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var guides = GuideWalk.Guides(shop);
        var model = GuideRig.Model(EGuideModel.TopTask, new GuideStepData { type = EGuideType.MaskClick, param = target, tipId = tipId });
        model.isValid = true;
        guides.SetConfig(new GuideConfig { guides = [model] });
        guides.StartModel(EGuideModel.TopTask);
        var view = GuideWalk.Hole(shop);
        Assert.Equal(shape, view.Shape);
        if (width > 0)
            Assert.Equal(width, view.HoleScreen.Width, 1);
        else
        {
            // a UI target's hole is its screen rectangle with the padding round it
            var rect = Garrow.Engine.UI.RectTransformUtility.GetScreenRect((Garrow.Engine.UI.RectTransform)GuideTargets.Find(target)!.Transform);
            Assert.Equal(rect.Width + 2 * GuideClickView.RectPadding, view.HoleScreen.Width, 1);
        }
        // the hole has shrunk onto its target and pulses by at most 25 pixels
        Assert.InRange(view.CurrentGrow, 0f, 25f);
        var hand = view.handObj!;
        Assert.True(hand.GameObject.ActiveSelf);
        Assert.Equal(handTurned, hand.LocalRotation != Quaternion.Identity);
        Assert.Equal(tipShown, view.tipText!.Value.Length > 0);
    }

    [Fact]
    public void ASecondRegistrationOfARelayKeepsOnlyTheSecondCallback()
    {
        using var host = new Garrow.Engine.Hosting.HeadlessHost();
        var go = new GameObject("Relay");
        var calls = new List<string>();
        EventHandle.RegistEvent<EventHandle.Click>(go.Transform, _ => calls.Add("first"));
        var relay = EventHandle.RegistEvent<EventHandle.Click>(go.Transform, _ => calls.Add("second"));
        Assert.Single(go.GetComponents<EventHandle.Click>());
        relay.callBack!(go);
        Assert.Equal(["second"], calls);
    }
}
