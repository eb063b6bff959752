/*
 * Opens dialogs, bubbles, busy views and toasts through a UiHarness and checks what the player
 * would see and which callbacks run. Panels are opened by type with a data object, their buttons
 * are pressed from code, and the harness's host runs frames where a closing animation or a delay
 * has to pass. Toasts are created through static methods and share a static layer counter, so
 * those tests depend on the counter starting at 3000. UiTemplateTests opens the common views
 * without data to check that their templates are fully wired.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI;

public class DialogTests
{
    /// <summary>
    /// With both buttons shown the OK button is the one pressed, so the expected answer equals the
    /// ok column: true for Both and OnlyOk, false for OnlyCancel.
    /// </summary>
    [Theory]
    [InlineData(EConfirmType.Both, true, true)]
    [InlineData(EConfirmType.OnlyOk, true, false)]
    [InlineData(EConfirmType.OnlyCancel, false, true)]
    public void ConfirmShowsItsButtonsAndCallsBackOnce(EConfirmType show, bool ok, bool cancel)
    {
        using var h = new UiHarness();
        var answers = new List<bool>();
        var view = h.Ui.OpenPanel<DefaultConfirmView>(new DefaultConfirmData { content = "Sell it?", showType = show, callBack = answers.Add })!;
        Assert.Equal((ok, cancel), (view.okBtn!.GameObject.ActiveSelf, view.cancelBtn!.GameObject.ActiveSelf));
        Assert.Equal("Sell it?", view.contentTxt!.Value);
        Assert.Equal("OK", view.okText!.Value); // no language table loaded: the English fallback
        var button = ok ? view.okBtn : view.cancelBtn;
        button.Press();
        // The second press comes before the close animation has run, while the button still
        // exists; the answer must not be given twice.
        button.Press();
        Assert.Equal([ok], answers);
        h.Host.RunFrames(5); // its close animation
        Assert.Null(h.Ui.GetOpenedPanel<DefaultConfirmView>());
    }

    /// <summary>
    /// needOverturn swaps the button order by moving OK to the last place among its siblings. The
    /// flag starts off, and one press both shows the mark and reports true.
    /// </summary>
    [Fact]
    public void ToggleConfirmFlipsItsFlagAndPutsOkLastWhenOverturned()
    {
        using var h = new UiHarness();
        var toggles = new List<bool>();
        var view = h.Ui.OpenPanel<ToggleConfirmView>(new ToggleConfirmData { title = "T", toggleDesc = "Don't ask again", toggleCallBack = toggles.Add, needOverturn = true })!;
        Assert.False(view.selectFlag!.ActiveSelf);
        view.toggleBtn!.Press();
        Assert.True(view.selectFlag.ActiveSelf);
        Assert.Equal([true], toggles);
        var parent = view.okBtn!.Transform.Parent!;
        Assert.Equal(parent.ChildCount - 1, view.okBtn.Transform.GetSiblingIndex());
    }

    /// <summary>
    /// The pivot goes to the side the point is near, so the bubble grows towards the middle: x 100
    /// gives pivot 0, x 1000 gives 1 and x 540 stays centred at 0.5 with no sideways shift. At y
    /// 1500 the pivot is at the top, so the bubble hangs below the point and its arrow turns by 180
    /// degrees.
    /// </summary>
    [Theory]
    // x, y (up from the bottom) on 1080 x 1920 -> pivot, background position, arrow turn and height
    [InlineData(100, 500, 0, 0, -60, 27.5f, 0, 16)]
    [InlineData(100, 1500, 0, 1, -60, -22, 180, -10)]
    [InlineData(1000, 500, 1, 0, 60, 27.5f, 0, 16)]
    [InlineData(540, 1500, 0.5f, 1, 0, -22, 180, -10)]
    public void BubblesOpenAwayFromTheEdges(float x, float y, float px, float py, float bx, float by, float rot, float ay)
    {
        var p = BubblePlacement.Choose(x, y, 1080, 1920, 200);
        Assert.Equal(new BubblePlacement(new Vector2(px, py), new Vector2(bx, by), rot, ay), p);
    }

    [Fact]
    public void PropertyBubbleReusesItsRowsAndHidesTheSpareOnes()
    {
        using var h = new UiHarness();
        // Builds n rows with types 1 to n and values of ten times the type.
        List<PropertyUnitData> Rows(int n) => Enumerable.Range(1, n).Select(i => new PropertyUnitData { type = i, propertyValue = i * 10 }).ToList();
        var view = h.Ui.OpenPanel<CommonPropertyDescView>(new CommonPropertyDescViewData { name = "Knife", propertyList = Rows(5) })!;
        Assert.Equal(5, view.Rows.Count);
        // Opening the panel again while it is open refreshes the same view, so the first reference
        // still shows the result: five rows exist and only the first three are active.
        h.Ui.OpenPanel<CommonPropertyDescView>(new CommonPropertyDescViewData { name = "Knife", propertyList = Rows(3) });
        Assert.Equal(5, view.Rows.Count);
        Assert.Equal([true, true, true, false, false], view.Rows.Select(r => r.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Five frames fall short of the one-second delay and eleven pass it. Until then the view is
    /// open but fully transparent, so a short wait doesn't flash a spinner.
    /// </summary>
    [Fact]
    public void BusyViewShowsItsSpinnerOnlyAfterASecond()
    {
        using var h = new UiHarness();
        var view = h.Ui.OpenPanel<IapWaitingView>()!;
        h.Host.RunFrames(5);
        Assert.False(view.IsShowingWait);
        Assert.Equal(0, view.group!.Alpha);
        h.Host.RunFrames(6);
        Assert.True(view.IsShowingWait);
        Assert.Equal(1, view.group.Alpha);
    }

    /// <summary>
    /// A toast takes the current DefaultLayer as its sorting order and raises it by one, so two
    /// toasts get 3000 and 3001 and leave 3002. Each gives one back when its tween ends or is
    /// killed; a missed return would push later toasts ever higher.
    /// </summary>
    [Fact]
    public void ToastsStackFrom3000AndGiveTheirLayerBackEvenWhenKilledEarly()
    {
        using var h = new UiHarness();
        var a = MessageBox.Create("one")!;
        var b = MessageBox.Create("two")!;
        Assert.Equal(3000, a.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal(3001, b.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal("one", a.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(400, a.Transform.LocalPosition.Y, 3);
        b.MoveTween!.Kill();
        Assert.Equal(3001, MessageBox.DefaultLayer);
        // Long enough for the first toast to finish by itself, which brings the counter back to
        // its start.
        h.Host.RunFrames(16);
        Assert.Equal(3000, MessageBox.DefaultLayer);
        Assert.False(a.GameObject.ActiveSelf); // back in the pool
        var again = MessageBox.Create("three")!;
        Assert.Same(a, again);
        // The pooled toast had moved during its first run, so its start height must be set again
        // on reuse.
        Assert.Equal(400, again.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// Passing null for the item hides the reward line. A count of 25.7 is shown as +25, so the
    /// fraction is dropped and not rounded up.
    /// </summary>
    [Fact]
    public void ExtendedToastShowsItsRewardLineOnlyWithAnItem()
    {
        using var h = new UiHarness();
        var plain = MessageBoxExtend.Create("hello", null)!;
        Assert.True(plain.normalNode!.ActiveSelf);
        Assert.False(plain.rewardNode!.ActiveSelf);
        var reward = MessageBoxExtend.Create("coins", new IdleGarrow.Tables.RewardItem { type = 1001, id = "1000", count = 25.7f })!;
        Assert.True(reward.rewardNode!.ActiveSelf);
        Assert.Equal("+25", reward.rewardCountTxt!.Value);
        Assert.Equal(3002, MessageBoxExtend.DefaultLayer);
    }
}

public class ToastTextTests
{
    /// <summary>
    /// {5} has no matching argument, which makes string.Format throw; the result is then the bare
    /// "10 (+2)", so a bad translation can't stop the toast.
    /// </summary>
    [Theory]
    [InlineData("Profit {0} (+{1})", "Profit 10 (+2)")]
    [InlineData("Profit {0} {5}", "10 (+2)")]
    public void ProfitTextSurvivesABrokenTranslation(string format, string expected) =>
        Assert.Equal(expected, MessageBox.FormatProfit(format, "10", "2"));
}

public class BubbleTests
{
    /// <summary>
    /// The touch at (10, 10) is held while the frames run, and none runs after Release, so the
    /// press alone closes the bubble. The check before it shows that the bubble doesn't close by
    /// itself in the first frames.
    /// </summary>
    [Fact]
    public void AnyNewTouchClosesABubble()
    {
        using var h = new UiHarness();
        h.Ui.OpenPanel<CommonDescView>(new CommonDescViewData { content = "A tip", targetPos = System.Numerics.Vector3.Zero });
        h.Host.RunFrames(2);
        Assert.NotNull(h.Ui.GetOpenedPanel<CommonDescView>());
        h.Host.Input.Press(new System.Numerics.Vector2(10, 10));
        h.Host.RunFrames(6);
        h.Host.Input.Release();
        Assert.Null(h.Ui.GetOpenedPanel<CommonDescView>());
    }

    /// <summary>
    /// The levels go from 3 to 4 while both ranks are 1, so the other two panels stay hidden. Parts
    /// are looked up by path, so renaming an object in the toast breaks these checks.
    /// </summary>
    [Fact]
    public void CraftToastWithEqualRanksShowsOnlyTheLevels()
    {
        using var h = new UiHarness();
        var box = MessageBox.CreateCraftLevel("3", "4", "1", "1")!;
        Assert.Equal("4", box.Transform.Find("LevelPanel/Level_2")!.GameObject.GetComponent<Garrow.Engine.UI.Text>()!.Value);
        Assert.False(box.Transform.Find("OfflinePanel")!.GameObject.ActiveSelf);
        Assert.False(box.Transform.Find("ProfitPanel")!.GameObject.ActiveSelf);
        Assert.Contains(MessageBox.LevelUpSound, h.Sounds);
    }
}

public class UiTemplateTests
{
    /// <summary>
    /// OpenPanel needs its type at compile time, while a theory row can carry only a constant,
    /// hence the switch from name to call. A row without an arm here returns null and fails the
    /// first assertion.
    /// </summary>
    private static AbstractBasePanel? Open(UISystem ui, string name) => name switch
    {
        nameof(DefaultConfirmView) => ui.OpenPanel<DefaultConfirmView>(),
        nameof(ToggleConfirmView) => ui.OpenPanel<ToggleConfirmView>(),
        nameof(CommonDescView) => ui.OpenPanel<CommonDescView>(),
        nameof(CommonItemDescView) => ui.OpenPanel<CommonItemDescView>(),
        nameof(CommonPropertyDescView) => ui.OpenPanel<CommonPropertyDescView>(),
        nameof(IapWaitingView) => ui.OpenPanel<IapWaitingView>(),
        nameof(IapWaitingFixView) => ui.OpenPanel<IapWaitingFixView>(),
        nameof(TapView) => ui.OpenPanel<TapView>(),
        _ => null,
    };

    [Theory]
    [InlineData(nameof(DefaultConfirmView))]
    [InlineData(nameof(ToggleConfirmView))]
    [InlineData(nameof(CommonDescView))]
    [InlineData(nameof(CommonItemDescView))]
    [InlineData(nameof(CommonPropertyDescView))]
    [InlineData(nameof(IapWaitingView))]
    [InlineData(nameof(IapWaitingFixView))]
    [InlineData(nameof(TapView))]
    public void EveryCommonViewOpensFromItsTemplateWithItsPartsWired(string name)
    {
        using var h = new UiHarness();
        var panel = Open(h.Ui, name);
        Assert.NotNull(panel);
        Assert.Equal(name, panel!.GameObject.Name);
        Assert.Same(h.Ui.UIRoot, panel.Transform.Parent);
        Assert.IsType<Garrow.Engine.UI.RectTransform>(panel.Transform);
        // every public reference field the template should have set is set
        var missing = panel.GetType().GetFields().Where(f => !f.IsStatic && f.FieldType.IsClass && f.FieldType != typeof(string)
            && !f.FieldType.IsGenericType && f.GetValue(panel) is null).Select(f => f.Name).ToList();
        Assert.Empty(missing);
        // Runs the opened view for two frames, so an exception in its early updates would also
        // fail the test.
        h.Host.RunFrames(2);
    }
}
