/*
 * Drives the UI widgets through a headless host and checks their state, events and layout. A test
 * opens its host first, then builds a canvas and widgets with UiFixture. The slider and input
 * field tests go by the pointer, so they add an EventSystem to the scene and a GraphicRaycaster to
 * the canvas; the others set properties or call methods directly. Layout, tweens and simulated
 * input take effect during frames, so their results are read after host.Step or RunFrames.
 */
using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.Input;
using Garrow.Engine.Rendering;
using Garrow.Engine.Tweening;
using Garrow.Engine.UI;

namespace Garrow.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void ButtonStatesTintTheTargetAndDisabledButtonsDoNotClick()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var img = UiFixture.Add<Image>(canvas.Transform, "b", new Vector2(100, 100));
        img.Color = Color.Green;
        var button = img.GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The first press counts; the second comes after Interactable is cleared and must leave
        // the counter at 1.
        button.Press();
        button.Interactable = false;
        button.Press();
        host.RunFrames(10); // the fade to the disabled colour takes 0.1 s
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
        Assert.Equal(ColorBlock.Default.DisabledColor, img.CanvasTint);
        Assert.Equal(Color.Green, img.Color); // the graphic keeps its own colour

        // Both flags have to agree: the button's own is true again here, yet the group on its
        // parent canvas still turns it off until the group's flag is set back.
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        button.Interactable = true;
        group.Interactable = false;
        Assert.False(button.IsInteractable());
        group.Interactable = true;
        Assert.True(button.IsInteractable());
    }

    [Fact]
    public void SpriteSwapShowsTheStateSprite()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var img = UiFixture.Add<Image>(canvas.Transform, "b", new Vector2(100, 100));
        var normal = UiFixture.PlainSprite();
        var disabled = UiFixture.PlainSprite();
        img.Sprite = normal;
        var button = img.GameObject.AddComponent<Button>();
        button.Transition = Transition.SpriteSwap;
        // The fourth slot is the disabled sprite. No frame is run before the checks below, so the
        // swap has to happen within the Interactable setter, and it shows in ActiveSprite while
        // Sprite still holds the one to return to.
        button.SpriteState = new SpriteState(null, null, null, disabled);
        button.Interactable = false;
        Assert.Same(disabled, img.ActiveSprite);
        button.Interactable = true;
        Assert.Same(normal, img.ActiveSprite);
    }

    [Fact]
    public void ToggleGroupKeepsOneOnAndReportsChanges()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        // ToList runs the lazy factory once, so the same three toggles are set and read below;
        // enumerating the bare query again would build new ones.
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = UiFixture.Add<Image>(canvas.Transform, "t" + i, new Vector2(50, 50)).GameObject.AddComponent<Toggle>();
            t.Group = group;
            return t;
        }).ToList();
        var changes = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // The loop's closures share one i, which would read 3 by the time a listener runs; the
            // copy keeps 0, 1 and 2 apart.
            var n = i;
            toggles[i].OnValueChanged.AddListener(on => changes.Add($"{n}:{on}"));
        }
        toggles[0].IsOn = true;
        toggles[2].IsOn = true;
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        // Turning toggle 2 on makes the group switch toggle 0 off first, so 0's report comes
        // before 2's. Toggle 1 does not change and reports nothing.
        Assert.Equal(["0:True", "0:False", "2:True"], changes);

        toggles[2].IsOn = false; // the group does not allow switching the last one off
        Assert.True(toggles[2].IsOn);
        group.AllowSwitchOff = true;
        toggles[2].IsOn = false;
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void SliderFollowsThePointerAndDrivesItsFill()
    {
        using var host = new HeadlessHost();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFixture.Canvas();
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        var back = UiFixture.Add<Image>(canvas.Transform, "slider", new Vector2(200, 20));
        // The area spans the whole slider, which makes the fill's anchors fractions of the
        // slider's width: value 5 of 10 puts AnchorMax.X at 0.5.
        var fillArea = UiFixture.Child(back.Transform, "area", Vector2.Zero);
        fillArea.StretchToParent();
        var fill = UiFixture.Child(fillArea, "fill", Vector2.Zero);
        var slider = back.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        host.Step();

        // The slider is 200 wide and centred at x 270, so it spans 170 to 370. A press at 320
        // gives (320 - 170) / 200 = 0.75, or 7.5 of 10, which WholeNumbers rounds to 8. The move
        // to 170 is the left end, value 0.
        host.Input.Press(new Vector2(270 + 50, 480)); // three quarters along
        host.Step();
        host.Input.MoveTo(270 - 100, 480);
        host.Step();
        host.Input.Release();
        host.Step();
        Assert.Equal([8f, 0f], seen);
        Assert.Equal(0f, fill.AnchorMax.X);
        slider.Value = 5;
        Assert.Equal(0.5f, fill.AnchorMax.X);
    }

    [Fact]
    public void InputFieldTakesTypingEditingAndEndsOnEnter()
    {
        using var host = new HeadlessHost();
        var es = new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFixture.Canvas();
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        var back = UiFixture.Add<Image>(canvas.Transform, "field", new Vector2(300, 50));
        var text = UiFixture.Add<Text>(back.Transform, "text", new Vector2(280, 40));
        var field = back.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.ContentType = InputContentType.IntegerNumber;
        field.CharacterLimit = 5;
        var ended = new List<string>();
        var focused = 0;
        field.OnEndEdit.AddListener(ended.Add);
        field.OnSelectField.AddListener(_ => focused++);
        host.Step();

        // Focus comes from a full click: press and release get a frame apiece, and the field
        // reports its selection once.
        host.Input.Press(new Vector2(270, 480));
        host.Step();
        host.Input.Release();
        host.Step();
        Assert.True(field.IsFocused);
        Assert.Equal(1, focused);
        // The letter is dropped before the limit is applied: the digits 1234567 are cut at five,
        // giving 12345. Were the letter counted, 12a34 would leave 1234.
        host.Input.Type("12a34567");
        host.Step();
        Assert.Equal("12345", field.Value);
        Assert.Equal("12345", text.Value);
        // Each key is down for one frame so that it acts once. Backspace leaves 1234, Left puts
        // the caret before the 4, and the typed 9 goes in there: 12394.
        host.Input.SetKey(Key.Backspace, true);
        host.Step();
        host.Input.SetKey(Key.Backspace, false);
        host.Input.SetKey(Key.Left, true);
        host.Step();
        host.Input.SetKey(Key.Left, false);
        host.Input.Type("9");
        host.Step();
        Assert.Equal("12394", field.Value);
        host.Input.SetKey(Key.Enter, true);
        host.Step();
        host.Input.SetKey(Key.Enter, false);
        Assert.False(field.IsFocused);
        Assert.Equal(["12394"], ended);
        // Enter ends the edit and the focus, but the event system keeps the field's object
        // selected.
        Assert.Same(back.GameObject, es.CurrentSelectedGameObject);
    }

    [Fact]
    public void LayoutGroupsAndFitterPlaceChildren()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var column = UiFixture.Child(canvas.Transform, "column", new Vector2(300, 0));
        var vlg = column.GameObject.AddComponent<VerticalLayoutGroup>();
        vlg.Padding = new RectOffset(10, 10, 20, 20);
        vlg.Spacing = 5;
        vlg.ChildControlWidth = true;
        vlg.ChildForceExpandHeight = false;
        column.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var rows = Enumerable.Range(0, 3).Select(i => UiFixture.Add<Image>(column, "row" + i, new Vector2(50, 40)).RectTransform!).ToList();
        rows[1].GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        host.Step();

        // Row 1 ignores the layout, so two rows and a single gap count: 125. The column started at
        // height 0, so this height comes from the fitter.
        Assert.Equal(20 + 40 + 5 + 40 + 20, column.Rect.Height, 3);
        // The controlled width is the column's 300 less the side padding of 10 and 10, not the 50
        // the row was made with.
        Assert.Equal(280f, rows[0].Rect.Width, 3);
        // Positions are those of a row's centre, measured down from the column's top: -40 for row
        // 0 and -85 for row 2, which moves up into the place after row 0.
        Assert.Equal(-20f - 20f, rows[0].AnchoredPosition.Y, 3);
        Assert.Equal(-20f - 40 - 5 - 20, rows[2].AnchoredPosition.Y, 3);

        // A width of 230 holds exactly three columns: 3 * 70 + 2 * 10. Centres are 80 apart
        // starting at 35, so cell 2 is at x 195 and cell 3 wraps to the second row at y -115.
        var gridRt = UiFixture.Child(canvas.Transform, "grid", new Vector2(230, 230));
        var grid = gridRt.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(70, 70);
        grid.Spacing = new Vector2(10, 10);
        var cells = Enumerable.Range(0, 5).Select(i => UiFixture.Child(gridRt, "c" + i, Vector2.Zero)).ToList();
        host.Step();
        Assert.Equal(new Vector2(35, -35), cells[0].AnchoredPosition);
        Assert.Equal(new Vector2(195, -35), cells[2].AnchoredPosition);
        Assert.Equal(new Vector2(35, -115), cells[3].AnchoredPosition);

        // a new child is picked up by the next layout
        UiFixture.Child(gridRt, "c5", Vector2.Zero);
        host.RunFrames(2);
        // Index 5 falls in the third column of the second row.
        Assert.Equal(new Vector2(195, -115), gridRt.GetChild(5).As<RectTransform>().AnchoredPosition);
    }

    [Fact]
    public void UiTweensMoveFadeAndScroll()
    {
        using var host = new HeadlessHost(frameSeconds: 0.25);
        var canvas = UiFixture.Canvas();
        var img = UiFixture.Add<Image>(canvas.Transform, "img", new Vector2(10, 10));
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        img.RectTransform!.TweenAnchorPos(new Vector2(100, 0), 1f).SetEase(Ease.Linear);
        group.TweenFade(0, 1f).SetEase(Ease.Linear);
        img.TweenColor(Color.Red, 0.5f).SetEase(Ease.Linear);
        // Two frames of 0.25 s make 0.5 s. The linear one-second move and fade are half done, at
        // 50 and 0.5, while the half-second colour tween has just reached red.
        host.RunFrames(2);
        Assert.Equal(50f, img.RectTransform!.AnchoredPosition.X, 3);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Equal(Color.Red, img.Color);
        // The move still has half a second to run, so one live tween is found for this rect
        // transform.
        Assert.Equal(1, Tweens.Kill(img.RectTransform));
    }
}

internal static class TransformCast
{
    /// <summary>
    /// This is a plain cast: a transform of another type throws InvalidCastException, and null
    /// passes through.
    /// </summary>
    public static T As<T>(this Transform t) where T : Transform => (T)t;
}
