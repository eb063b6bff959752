/*
 * Checks the guide's click view inside a ShopRun, where real panels, a camera and frames decide
 * the rectangles. Most tests follow one path: build a target under the UI root, give the guide
 * manager a config with a single MaskClick step naming that target, start the model, then read the
 * hole, hand, tip and skip rectangles in screen pixels. PanelAt540 and LightUp hold that path for
 * the tests that need a full panel. The area-mode test opens the view directly instead, and the
 * relay test needs only a headless host. Frames must run between building or changing UI and
 * measuring it.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.Progress;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Progress.Guide;

/// <summary>The click view's edges in a running level, one row each: the hole's shape and size, the hand, the tip.</summary>
[CasesSideBySide]
public class GuideMaskEdgeTests
{
    /// <summary>
    /// The first row is an object in the scene and gets a circle; the others are UI and get their
    /// own rectangle. An empty tip id must leave the tip text empty.
    /// </summary>
    [Theory]
    // target, tip id -> shape, tip shown
    [InlineData("Furniture1/Pedestal", "", GuideHoleShape.Circle, false)]
    [InlineData("ResourcesView/Counter0", "47049", GuideHoleShape.Rect, true)]
    [InlineData("MainTopView", "", GuideHoleShape.Rect, false)]
    [InlineData("MainView/Left/LevelBonus", "47015", GuideHoleShape.Rect, true)]
    public void TheHoleIsItsTargetsRectangleAndTheHandAndTipStayOffIt(string target, string tipId, GuideHoleShape shape, bool tipShown)
    {
        // Declared before the shop so that it is disposed after it: using declarations unwind in
        // reverse, and the shop works in this folder.
        using var data = new TempFolder();
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var guides = GuideWalk.Guides(shop);
        var model = GuideRig.Model(EGuideModel.TopTask, new GuideStepData { type = EGuideType.MaskClick, param = target, tipId = tipId });
        model.isValid = true;
        // The config has to be in place before the start, since a model without data is refused.
        guides.SetConfig(new GuideConfig { guides = [model] });
        guides.StartModel(EGuideModel.TopTask);
        var view = GuideWalk.Hole(shop);
        Assert.Equal(shape, view.Shape);
        // Looks the target up by the same path the step carries, so the expected rectangle comes
        // from the object the guide was told to light.
        var found = GuideTargets.Find(target)!;
        if (shape == GuideHoleShape.Rect)
        {
            // a UI target's hole is its own screen rectangle, no padding, no pulse
            var rect = Garrow.Engine.UI.RectTransformUtility.GetScreenRect((Garrow.Engine.UI.RectTransform)found.Transform);
            AssertRect(rect, view.HoleScreen);
        }
        else
        {
            // a scene target's hole sits on its tap area, a finger's size at least
            var area = view.SceneRect(found);
            // SceneRect is the view's own calculation, so the two checks after this one tie the
            // hole to outside facts: a share of the screen's width, less half a pixel for
            // rounding, and the collider's centre projected by the camera.
            AssertRect(area, view.HoleScreen);
            Assert.True(view.HoleScreen.Width >= Garrow.Engine.Input.Screen.Width * GuideClickView.SceneHoleShare - 0.5f, "hole " + view.HoleScreen);
            var collider = found.GetComponent<Garrow.Engine.Physics.Collider2D>()!;
            var centre = shop.Camera.WorldToScreenPoint(new Vector3(collider.Bounds.Center, 0));
            Assert.True(view.HoleScreen.Contains(centre), "the hole " + view.HoleScreen + " is off the tap area's centre " + centre);
        }
        Assert.Equal(0f, view.CurrentGrow);
        var hand = view.handObj!;
        Assert.True(hand.GameObject.ActiveSelf);
        Assert.Equal(Quaternion.Identity, hand.LocalRotation);
        Assert.False(view.HandScreen.Overlaps(view.HoleScreen), "the hand " + view.HandScreen + " covers the hole " + view.HoleScreen);
        Assert.Equal(tipShown, view.tipText!.Value.Length > 0);
        if (tipShown)
        {
            Assert.False(view.TipScreen.Overlaps(view.HoleScreen), "the tip " + view.TipScreen + " covers the hole " + view.HoleScreen);
            Assert.False(view.TipScreen.Overlaps(view.HandScreen), "the tip " + view.TipScreen + " is under the hand " + view.HandScreen);
            // the text lies on its plate
            var text = Garrow.Engine.UI.RectTransformUtility.GetScreenRect((Garrow.Engine.UI.RectTransform)view.tipText.Transform);
            // The far corner is pulled in by one pixel so that a text ending exactly on the
            // plate's edge still counts as inside. A text at (10, 10) sized 100 x 20 is tested at
            // (10, 10) and (109, 29).
            Assert.True(view.TipScreen.Contains(text.Position) && view.TipScreen.Contains(text.Position + text.Size - Vector2.One), "text " + text + " off its plate " + view.TipScreen);
        }
    }

    // a running shop at 540 x 960 with a full-screen panel of the given name over it, for a guide to light a part of
    private static Garrow.Engine.UI.UiBuilder PanelAt540(ShopRun shop, string name)
    {
        // The shop starts first, then the host is resized and three frames run, so the UI root has
        // its new size before the panel is stretched over it. Callers hang their children on the
        // returned builder's Rect, and the panel's name becomes the first part of the target path.
        shop.StartShop();
        shop.Host.Resize(540, 960);
        shop.Host.RunFrames(3);
        var ui = shop.Container.GetSystem<UISystem>();
        return Garrow.Engine.UI.UiBuilder.Create(name, ui.UIRoot).Stretch().Canvas(-40).Image(null, new Color(0.95f, 0.93f, 0.88f, 1f));
    }

    // a one-step guide lighting the target with a tip, settled: the hole, the hand, the tip and skip in their places
    private static GuideClickView LightUp(ShopRun shop, string target, bool canSkip)
    {
        // Lets the panel the caller has just built go through layout before the guide looks for
        // its target.
        shop.Host.RunFrames(2);
        var guides = GuideWalk.Guides(shop);
        var model = GuideRig.Model(EGuideModel.TopTask, new GuideStepData { type = EGuideType.MaskClick, param = target, tipId = "47038" });
        model.isValid = true;
        model.canSkip = canSkip;
        guides.SetConfig(new GuideConfig { guides = [model] });
        guides.StartModel(EGuideModel.TopTask);
        var view = GuideWalk.Hole(shop);
        // Callers compare rectangles as soon as this returns, so the view is given these frames to
        // settle; fewer could have them measure pieces still on their way to their places.
        shop.Host.RunFrames(40);
        return view;
    }

    [Fact]
    public void TheTipLeavesThePictureItsWordsSpeakOf()
    {
        using var data = new TempFolder();
        using var shop = new ShopRun(data.Path);
        // the enemy's panel: its picture right above the button the guide lights, where the tip would stand
        var panel = PanelAt540(shop, "Enemy");
        // Positions count upward from the centre: the picture spans -520 to -80 and the button
        // below it -655 to -545. The gap of 25 is too small for a tip, so one placed just above
        // the button would land on the picture.
        var picture = Garrow.Engine.UI.UiBuilder.Create("Picture", panel.Rect).Pos(0, -300).Size(440, 440);
        // This component is the mark that tells the guide to keep its tip off the picture.
        picture.GameObject.AddComponent<GuideKeepsClear>();
        Garrow.Engine.UI.UiBuilder.Create("Fight", panel.Rect).Pos(0, -600).Size(400, 110).Button(null, "Fight");
        var view = LightUp(shop, "Enemy/Fight", canSkip: false);
        var r = Garrow.Engine.UI.RectTransformUtility.GetScreenRect(picture.Rect);
        // Without this, a tip that was never shown could pass the overlap check below and prove
        // nothing.
        Assert.True(view.TipScreen.Width > 0, "no tip shown");
        Assert.False(view.TipScreen.Overlaps(r), $"the tip {view.TipScreen} covers the picture {r}");
    }

    [Fact]
    public void TheSkipButtonLeavesAPanelsCloseAndItsTopLineAndTheTipLeavesTheRows()
    {
        using var data = new TempFolder();
        using var shop = new ShopRun(data.Path);
        // a panel as the arena's lobby draws it: a line and a close at the top right, rows of names and buttons
        var panel = PanelAt540(shop, "Lobby");
        var ui = shop.Container.GetSystem<UISystem>();
        // With anchor and pivot both at the top right, offsets run down from that corner: the line
        // takes 140 to 200 and the close 210 to 310. Together they fill the right edge where the
        // skip button would first stand.
        var season = Garrow.Engine.UI.UiBuilder.Create("Season", panel.Rect).Anchor(TextAnchor.UpperRight).Pivot(1, 1).Pos(-20, -140).Size(520, 60).Label("Season ends in 4d 8h", 36);
        var close = Garrow.Engine.UI.UiBuilder.Create("Close", panel.Rect).Anchor(TextAnchor.UpperRight).Pivot(1, 1).Pos(-20, -210).Size(100, 100).Button(null, "X");
        var rows = new List<Garrow.Engine.UI.UiBuilder>();
        for (var i = 0; i < 6; i++)
        {
            // A row is 150 high and starts 170 below the one before, leaving a gap of 20. Row 0
            // spans 400 to 550 from the top and row 5 spans 1250 to 1400, so the free floor begins
            // at 1400.
            var row = Garrow.Engine.UI.UiBuilder.Create("Row" + i, panel.Rect).Anchor(TextAnchor.UpperCenter).Pivot(0.5f, 1).Pos(0, -400 - i * 170).Size(1000, 150);
            Garrow.Engine.UI.UiBuilder.Create("Name", row.Rect).Anchor(TextAnchor.MiddleLeft).Pivot(0, 0.5f).Pos(40, 0).Size(500, 80).Label("Opponent " + i, 40, Color.Black);
            Garrow.Engine.UI.UiBuilder.Create("Fight", row.Rect).Anchor(TextAnchor.MiddleRight).Pivot(1, 0.5f).Pos(-40, 0).Size(240, 110).Button(null, "Fight");
            rows.Add(row);
        }
        var view = LightUp(shop, "Lobby/Row0/Fight", canSkip: true);
        // The skip button is a panel of its own, apart from the click view, and is there because
        // the model was started with canSkip.
        var skip = ui.GetOpenedPanel<GuideSkipView>()!.ScreenRect;
        Rect R(Garrow.Engine.UI.UiBuilder b) => Garrow.Engine.UI.RectTransformUtility.GetScreenRect(b.Rect);
        Assert.False(skip.Overlaps(R(close)), $"skip {skip} covers the close {R(close)}");
        Assert.False(skip.Overlaps(R(season)), $"skip {skip} covers the season line {R(season)}");
        Assert.False(skip.Overlaps(view.HoleScreen) || skip.Overlaps(view.TipScreen) || skip.Overlaps(view.HandScreen), "skip on the guide's own pieces");
        // the tip keeps off the rows' names and buttons: there is free floor below the last row
        foreach (var row in rows)
        {
            // The children are the row's name and its button, so the lit button of row 0 is among
            // the rectangles the tip must miss.
            foreach (var child in row.Rect.Children)
            {
                var r = Garrow.Engine.UI.RectTransformUtility.GetScreenRect((Garrow.Engine.UI.RectTransform)child);
                Assert.False(view.TipScreen.Overlaps(r), $"the tip {view.TipScreen} is printed over {row.GameObject.Name}/{child.GameObject.Name} {r}");
            }
        }
    }

    /// <summary>
    /// Position and size may each differ by less than one pixel, which absorbs rounding in the
    /// conversion to screen pixels: 0.6 off passes, a full pixel fails.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 1 && MathF.Abs(expected.Y - actual.Y) < 1
            && MathF.Abs(expected.Width - actual.Width) < 1 && MathF.Abs(expected.Height - actual.Height) < 1, "expected " + expected + ", the hole is " + actual);
    }

    [Theory]
    // where the tap lands against the open area (screen pixels from its edges) -> the area's button, the button below
    [InlineData("centre", "area")]
    [InlineData("1 in from the left", "area")]
    [InlineData("1 in from the right", "area")]
    [InlineData("1 in from the top", "area")]
    [InlineData("1 in from the bottom", "area")]
    [InlineData("2 left of it", "")]
    [InlineData("2 right of it", "")]
    [InlineData("2 above it", "")]
    [InlineData("2 below it", "")]
    public void InAreaModeATapInsideTheAreaReachesWhatLiesBelowAndOneOutsideIsSwallowed(string where, string reached)
    {
        using var data = new TempFolder();
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var ui = shop.Container.GetSystem<UISystem>();
        var hits = new List<string>();
        // a screen-wide button under a smaller one, both below the guide's panels
        var below = Garrow.Engine.UI.UiBuilder.Create("Below", ui.UIRoot).Stretch().Canvas(-50).Button(() => hits.Add("below"));
        var area = Garrow.Engine.UI.UiBuilder.Create("Area", below.Rect).Size(300, 200).Pos(0, 0).Button(() => hits.Add("area"));
        // Opened without the guide manager, so no model or step reacts to the tap and the hits
        // come from the two buttons alone.
        var view = ui.OpenPanel<GuideClickView>(new GuideClickViewData())!;
        view.SetAreaTarget(area.Rect);
        shop.Host.RunFrames(30);
        Assert.True(view.AreaMode);
        Assert.False(view.handObj!.GameObject.ActiveSelf);

        var r = Garrow.Engine.UI.RectTransformUtility.GetScreenRect(area.Rect);
        Assert.Equal(r.Width, view.HoleScreen.Width, 1); // the dark goes round the area itself, no padding
        var c = r.Center;
        // Screen y runs down, so YMin is the top edge. The points lie on both sides of every edge:
        // for an area from x = 100 to 200, 101 and 199 must pass while 98 and 202 must not. The
        // last arm serves "2 below it".
        var point = where switch
        {
            "centre" => c,
            "1 in from the left" => new Vector2(r.XMin + 1, c.Y),
            "1 in from the right" => new Vector2(r.XMax - 1, c.Y),
            "1 in from the top" => new Vector2(c.X, r.YMin + 1),
            "1 in from the bottom" => new Vector2(c.X, r.YMax - 1),
            "2 left of it" => new Vector2(r.XMin - 2, c.Y),
            "2 right of it" => new Vector2(r.XMax + 2, c.Y),
            "2 above it" => new Vector2(c.X, r.YMin - 2),
            _ => new Vector2(c.X, r.YMax + 2),
        };
        // LetsThrough is asked first and the tap is then really sent, so the view's answer and the
        // actual routing of the touch must agree.
        Assert.Equal(reached.Length > 0, view.LetsThrough(point));
        GuideWalk.TapAt(shop, point);
        Assert.Equal(reached, string.Join(",", hits));

        // a highlight after the area takes every touch again
        view.SetUITarget(area.Rect, 0);
        // SetUITarget has to clear the area mode as well as move the hole; otherwise taps at the
        // centre would go on passing to the button beneath.
        Assert.False(view.AreaMode);
        Assert.False(view.LetsThrough(c));
    }

    [Theory]
    // whether the highlighted form gives way to the other form before the tap -> the button pressed
    [InlineData(false, "first")]
    [InlineData(true, "second")]
    public void ATargetThatGivesWayToItsOtherFormBeforeTheTapPressesWhatShowsNow(bool swap, string pressed)
    {
        using var data = new TempFolder();
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var ui = shop.Container.GetSystem<UISystem>();
        var hits = new List<string>();
        // two forms of one entry in the same place, as the level entry's progress and ready forms
        var holder = Garrow.Engine.UI.UiBuilder.Create("Entry", ui.UIRoot).Stretch().Canvas(-50);
        var first = Garrow.Engine.UI.UiBuilder.Create("FormA", holder.Rect).Size(200, 160).Pos(0, 0).Button(() => hits.Add("first"));
        var second = Garrow.Engine.UI.UiBuilder.Create("FormB", holder.Rect).Size(200, 160).Pos(0, 0).Button(() => hits.Add("second"));
        // Must be hidden before the start, so that the guide finds FormA showing and lights that
        // one.
        second.GameObject.SetActive(false);
        var guides = GuideWalk.Guides(shop);
        // The bar separates alternative paths for one target; the guide has to settle again on
        // whichever form is active when the tap comes.
        var model = GuideRig.Model(EGuideModel.TopTask, new GuideStepData { type = EGuideType.MaskClick, param = "Entry/FormA|Entry/FormB" });
        model.isValid = true;
        guides.SetConfig(new GuideConfig { guides = [model] });
        guides.StartModel(EGuideModel.TopTask);
        // Taken before the swap, as a player aims at what was lit at first.
        var hole = GuideWalk.Hole(shop).HoleCentre;
        if (swap)
        {
            first.GameObject.SetActive(false);
            second.GameObject.SetActive(true);
            // Gives the view frames in which to notice that its target has gone and the other form
            // has come.
            shop.Host.RunFrames(2);
        }
        using var log = new Garrow.Game.Tests.Framework.LogCapture();
        GuideWalk.TapAt(shop, hole);
        shop.Host.RunFrames(3);
        // The list must hold exactly one press: an empty one means the tap was swallowed, two mean
        // that it was delivered twice.
        Assert.Equal([pressed], hits);
        Assert.Equal(EGuideModel.None, guides.CurModel);
        Assert.False(log.Has(LogLevel.Error, "did not reach"));
    }

    [Theory]
    // a low target near either edge of the screen: its hand stays on the screen and off the target
    [InlineData(-300f)]
    [InlineData(380f)]
    public void ALowTargetGetsItsHandOnTheScreenAndOffTheTarget(float x)
    {
        using var data = new TempFolder();
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var ui = shop.Container.GetSystem<UISystem>();
        var holder = Garrow.Engine.UI.UiBuilder.Create("Low", ui.UIRoot).Stretch().Canvas(-50);
        // The target is 300 wide, so it spans -450 to -150 in one row and 230 to 530 in the other.
        // At a height of -860 to -740 there is little room under it, where the hand would
        // otherwise go.
        var target = Garrow.Engine.UI.UiBuilder.Create("Target", holder.Rect).Size(300, 120).Pos(x, -800).Button(() => { });
        var guides = GuideWalk.Guides(shop);
        var model = GuideRig.Model(EGuideModel.TopTask, new GuideStepData { type = EGuideType.MaskClick, param = "Low/Target" });
        model.isValid = true;
        guides.SetConfig(new GuideConfig { guides = [model] });
        guides.StartModel(EGuideModel.TopTask);
        var view = GuideWalk.Hole(shop);
        var hand = Garrow.Engine.UI.RectTransformUtility.GetScreenRect(view.handObj!);
        var hole = view.HoleScreen;
        // The view's own rectangle stands for the screen here, in the same pixels as the hand's.
        var screen = Garrow.Engine.UI.RectTransformUtility.GetScreenRect((Garrow.Engine.UI.RectTransform)view.Transform);
        Assert.True(hand.XMin >= screen.XMin && hand.XMax <= screen.XMax, "the hand " + hand + " leaves the screen " + screen);
        Assert.False(hand.Overlaps(hole), "the hand " + hand + " covers the target " + hole);
    }

    [Theory]
    // the target's place (reference pixels from the centre): a close in the upper right, the middle, the upper left
    [InlineData(490f, 760f)]
    [InlineData(0f, 0f)]
    [InlineData(-490f, 760f)]
    public void TheSkipButtonStandsClearOfTheHole(float x, float y)
    {
        using var data = new TempFolder();
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var ui = shop.Container.GetSystem<UISystem>();
        // a panel's close in the upper right, where the skip button lives
        var holder = Garrow.Engine.UI.UiBuilder.Create("Panel", ui.UIRoot).Stretch().Canvas(-50);
        // At 490 the close spans 445 to 535, hard against the right side; the row at -490 mirrors
        // it, and the one at 0 leaves the corner free.
        Garrow.Engine.UI.UiBuilder.Create("Close", holder.Rect).Size(90, 90).Pos(x, y).Button(() => { });
        var guides = GuideWalk.Guides(shop);
        var model = GuideRig.Model(EGuideModel.TopTask, new GuideStepData { type = EGuideType.MaskClick, param = "Panel/Close" });
        model.isValid = true;
        model.canSkip = true;
        guides.SetConfig(new GuideConfig { guides = [model] });
        guides.StartModel(EGuideModel.TopTask);
        var hole = GuideWalk.Hole(shop).HoleScreen;
        // The skip panel gets two frames to find its place round the hole before its rectangle is
        // read.
        shop.Host.RunFrames(2);
        var skip = ui.GetOpenedPanel<GuideSkipView>()!;
        Assert.False(Garrow.Engine.UI.RectTransformUtility.GetScreenRect((Garrow.Engine.UI.RectTransform)skip.Transform).Overlaps(hole));
    }

    /// <summary>
    /// Registering on a transform that already has the relay must reuse the component and replace
    /// its callback. If a second component were added, one click would run both.
    /// </summary>
    [Fact]
    public void ASecondRegistrationOfARelayKeepsOnlyTheSecondCallback()
    {
        // Game objects need a running engine, but no level, so a bare headless host is enough.
        using var host = new Garrow.Engine.Hosting.HeadlessHost();
        var go = new GameObject("Relay");
        var calls = new List<string>();
        EventHandle.RegistEvent<EventHandle.Click>(go.Transform, _ => calls.Add("first"));
        var relay = EventHandle.RegistEvent<EventHandle.Click>(go.Transform, _ => calls.Add("second"));
        Assert.Single(go.GetComponents<EventHandle.Click>());
        // Calls the relay's callback directly, which leaves touch routing out of the check.
        relay.callBack!(go);
        Assert.Equal(["second"], calls);
    }
}
