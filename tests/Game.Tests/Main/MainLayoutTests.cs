using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.Main;
using IdleGarrow.Progress;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Main;

/// <summary>
/// The main screen's layout on a level-2 screen with every strip shown (task strip and card, next level, both video
/// offers, the idle event, every side button, saved boxes, the boost strip and the four tabs), at 540x960, at the
/// smallest window and in a landscape window: no two controls overlap and no text leaves its parent.
/// </summary>
public class MainLayoutTests
{
    // pairs of controls that may share screen space: a badge drawn on its own button's corner
    private static readonly HashSet<(string, string)> mayTouch = [];

    private sealed record Box(string Name, Vector2 Min, Vector2 Max, Transform Node)
    {
        public float Overlap(Box o) =>
            MathF.Max(0, MathF.Min(Max.X, o.Max.X) - MathF.Max(Min.X, o.Min.X)) * MathF.Max(0, MathF.Min(Max.Y, o.Max.Y) - MathF.Max(Min.Y, o.Min.Y));

        public bool Inside(Box o, float slack) =>
            Min.X >= o.Min.X - slack && Min.Y >= o.Min.Y - slack && Max.X <= o.Max.X + slack && Max.Y <= o.Max.Y + slack;
    }

    private static Box BoxOf(RectTransform rt, string name)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var min = new Vector2(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y));
        var max = new Vector2(MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
        return new Box(name, min, max, rt);
    }

    private static string PathOf(Transform t)
    {
        var parts = new List<string>();
        for (var at = t; at is not null && at.GameObject.GetComponent<AbstractBasePanel>() is null; at = at.Parent)
            parts.Insert(0, at.GameObject.Name);
        return string.Join('/', parts);
    }

    private static bool IsAncestor(Transform a, Transform b)
    {
        for (var at = b.Parent; at is not null; at = at.Parent)
        {
            if (ReferenceEquals(at, a))
                return true;
        }
        return false;
    }

    /// <summary>Opens the four standing views of the main screen and shows every entry a level-2 screen can show.</summary>
    internal static (MainHarness H, AbstractBasePanel[] Views) EverythingShown(int width, int height)
    {
        var h = new MainHarness(level: 2);
        h.Host.Resize(width, height);
        TaskViewTemplate.EnsureRegistered();
        var main = h.Open<MainView>();
        var top = h.Open<MainTopView>();
        var bar = h.Open<ResourcesView>(new ResourcesViewData([ResourcesView.Coin, ResourcesView.Diamond, ResourcesView.Hammer]));
        var task = h.Open<TaskView>();
        h.Coins = 738_700_000;
        foreach (var go in new[]
        {
            main.sceneBounsButton!.GameObject, main.profitStatisticsButton!.GameObject, main.IdleAbilityButton!.GameObject,
            main.signInButton!.GameObject, main.tarotButton!.GameObject, main.boxSaveButton!.GameObject, main.durationRewardButton!.GameObject,
            main.changeLevelNormalItem!.GameObject, main.coinRvItem!.GameObject, main.otherRvItem!.GameObject,
            main.idleEventItem!.GameObject, main.rvBtnNode!, main.idleEventNode!,
            task.taskRoot!, task.stripNode!, task.cardNode!, top.rvButton!.GameObject,
            // the store's offers: the wheel, the pass and the bonus bank beside the left column, the subscription
            main.luckyWheelButton!.GameObject, main.offerButtons!.passButton!.GameObject, main.levelBounsBankButton!.GameObject,
            main.offerButtons.subscribeButton!.GameObject,
        })
            go.SetActive(true);
        main.changeLevelEnoughItem!.GameObject.SetActive(false);
        // the offer buttons decide their own showing each frame: held shown for the measure
        main.offerButtons.Enabled = false;
        top.rvLockButton!.GameObject.SetActive(false);
        main.coinRvItem.countTxt!.Value = "+" + IdleGarrow.State.Tools.GetNumberSampleStr(738.7e6);
        main.idleEventItem.rewardCountTxt!.Value = "+60";
        main.changeLevelNormalItem.levelCurrentText!.Value = "1-2";
        main.changeLevelNormalItem.areaProgressText!.Value = "10/10";
        main.textTarotCd!.Value = "23:59:59";
        main.boxSaveCountText!.Value = "12";
        task.descText!.Value = "Upgrade Plain Burger to level 25";
        task.progressText!.Value = "12/25";
        task.rewardText!.Value = "x60";
        bar.Refresh();
        h.Host.RunFrames(3);
        return (h, [main, top, bar, task]);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(270, 480)]
    [InlineData(1280, 720)]
    public void NoTwoControlsOverlapAndNoTextLeavesItsParent(int width, int height)
    {
        var (h, views) = EverythingShown(width, height);
        using var _ = h;
        var controls = new List<Box>();
        var texts = new List<(Box Text, Box Parent)>();
        foreach (var view in views)
        {
            foreach (var s in view.GameObject.GetComponentsInChildren<Selectable>())
            {
                if (s.GameObject.ActiveInHierarchy && s.GameObject.GetComponent<RectTransform>() is { } rt)
                    controls.Add(BoxOf(rt, view.GetType().Name + ":" + PathOf(rt)));
            }
            foreach (var t in view.GameObject.GetComponentsInChildren<Text>())
            {
                if (!t.GameObject.ActiveInHierarchy || t.Value.Length == 0 || t.RectTransform is not { } rt || rt.Parent is not RectTransform parent)
                    continue;
                if (parent.GameObject.GetComponent<AbstractBasePanel>() is not null)
                    continue;
                texts.Add((BoxOf(rt, PathOf(rt)), BoxOf(parent, PathOf(parent))));
            }
        }
        Assert.True(controls.Count >= 23, "only " + controls.Count + " controls shown");
        // the entries a new player met overlapping others are among them
        foreach (var name in new[] { "MainView:Left/SignIn", "MainView:Right/IdleEventNode/IdleEvent", "MainView:Right/ChangeLevelNormal", "MainView:Left2/Subscribe", "MainView:Left/Profit" })
            Assert.Contains(controls, c => c.Name == name);

        var overlaps = new List<string>();
        for (var i = 0; i < controls.Count; i++)
        {
            for (var j = i + 1; j < controls.Count; j++)
            {
                var (a, b) = (controls[i], controls[j]);
                if (IsAncestor(a.Node, b.Node) || IsAncestor(b.Node, a.Node) || mayTouch.Contains((a.Name, b.Name)) || mayTouch.Contains((b.Name, a.Name)))
                    continue;
                if (a.Overlap(b) > 1)
                    overlaps.Add(a.Name + " x " + b.Name);
            }
        }
        Assert.Empty(overlaps);

        // every text stays inside its parent (two pixels of slack for rounding)
        var outside = texts.Where(p => !p.Text.Inside(p.Parent, 2)).Select(p => p.Text.Name + " " + p.Text.Min + ".." + p.Text.Max + " in " + p.Parent.Min + ".." + p.Parent.Max).ToList();
        Assert.Empty(outside);

        // and none is cut: its lines fit its rectangle's height (a line that does not fit is not drawn), and no word
        // is wider than the rectangle ("Subscription" lost its last letter at the box's edge)
        var cut = views.SelectMany(v => v.GameObject.GetComponentsInChildren<Text>())
            .Where(t => t.GameObject.ActiveInHierarchy && t.Value.Length > 0 && t.RectTransform is { } r && !FitsByShrinking(t)
                && (t.PreferredHeight > r.Rect.Height + 1 || (t.HorizontalOverflow == HorizontalWrapMode.Wrap && t.Measure(r.Rect.Width).X > r.Rect.Width + 1)))
            .Select(t => PathOf(t.Transform) + " '" + t.Value + "'").ToList();
        Assert.Empty(cut);

        // and every control is on the screen
        var off = controls.Where(c => c.Min.X < -1 || c.Min.Y < -1 || c.Max.X > width + 1 || c.Max.Y > height + 1).Select(c => c.Name).ToList();
        Assert.Empty(off);
    }

    // a best-fit text fits once it found a size above its least one (measures go by the set size)
    private static bool FitsByShrinking(Text t) => t.ResizeTextForBestFit && t.ResolvedFontSize > t.ResizeTextMinSize;

    private static double Luminance(double r, double g, double b)
    {
        static double Channel(double c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(r) + 0.7152 * Channel(g) + 0.0722 * Channel(b);
    }

    /// <summary>The contrast ratio of two colours (1 to 21).</summary>
    internal static double Contrast((double R, double G, double B) a, (double R, double G, double B) b)
    {
        var la = Luminance(a.R, a.G, a.B);
        var lb = Luminance(b.R, b.G, b.B);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// Renders the screen headless over a plain floor of the given colour (the world behind the views is a light tiled
    /// shop, a mid one or a dark street): each shown label's colour against the median colour of the rendered pixels
    /// in its rectangle (the glyphs cover the lesser part, so the median is what is behind them) reads at 4.5:1, or the
    /// label carries an outline or shadow that reads against its colour at 4.5:1 (it then brings its own back).
    /// </summary>
    [Theory]
    [InlineData("light floor", 0.86f, 0.80f, 0.68f)]
    [InlineData("dark floor", 0.16f, 0.20f, 0.17f)]
    [InlineData("mid floor", 0.45f, 0.50f, 0.45f)]
    public void EveryLabelOfTheScreenReadsAtAContrastOfAtLeastFourAndAHalf(string name, float r, float g, float b)
    {
        const int width = 540, height = 960;
        var (h, views) = EverythingShown(width, height);
        using var _ = h;
        UiBuilder.Create("Floor", h.Ui.UIRoot).Stretch().Canvas(-1000).Image(null, new Color(r, g, b, 1), raycastTarget: false);
        h.Host.RunFrames(2);
        var shot = h.Host.Renderer.CaptureScreen();
        Assert.NotNull(shot);
        var (weak, checkedLabels, outlined) = WeakLabels(shot!, views.SelectMany(v => v.GameObject.GetComponentsInChildren<Text>()));
        Assert.True(checkedLabels >= 15, "only " + checkedLabels + " labels checked");
        Assert.True(weak.Count == 0, name + ": labels under 4.5:1 (" + outlined + " kept by their outline):\n" + string.Join("\n", weak));
    }

    /// <summary>
    /// The labels among <paramref name="labels"/> (the shown ones with a text) that read under 4.5:1 on
    /// <paramref name="shot"/>: the label's colour against the median colour of the rendered pixels in its rectangle,
    /// unless it carries an outline or shadow in a colour that reads against its own at 4.5:1.
    /// </summary>
    internal static (List<string> Weak, int Checked, int Outlined) WeakLabels(Texture2D shot, IEnumerable<Text> labels)
    {
        int width = shot.Width, height = shot.Height;
        var weak = new List<string>();
        var checkedLabels = 0;
        var outlined = 0;
        var rs = new List<double>();
        var gs = new List<double>();
        var bs = new List<double>();
        foreach (var t in labels)
        {
            if (!t.GameObject.ActiveInHierarchy || t.Value.Trim().Length == 0 || t.RectTransform is not { } rt || t.Color.A < 0.5f)
                continue;
            var box = BoxOf(rt, PathOf(rt));
            rs.Clear();
            gs.Clear();
            bs.Clear();
            for (var y = (int)MathF.Max(0, box.Min.Y); y < (int)MathF.Min(height, box.Max.Y); y++)
            {
                for (var x = (int)MathF.Max(0, box.Min.X); x < (int)MathF.Min(width, box.Max.X); x++)
                {
                    var p = shot.GetPixel(x, height - 1 - y);
                    rs.Add(p.R / 255.0);
                    gs.Add(p.G / 255.0);
                    bs.Add(p.B / 255.0);
                }
            }
            if (rs.Count < 20)
                continue;
            static double Median(List<double> v)
            {
                v.Sort();
                return v[v.Count / 2];
            }
            var behind = (Median(rs), Median(gs), Median(bs));
            var text = (t.Color.R, t.Color.G, t.Color.B);
            var ratio = Contrast(text, behind);
            checkedLabels++;
            if (ratio >= 4.5)
                continue;
            // an outline or a shadow drawn in a colour that reads against the text is the text's own back
            if (t.GameObject.GetComponents<Shadow>().Any(e => e.Enabled && e.EffectColor.A >= 0.5f
                && Contrast(text, (e.EffectColor.R, e.EffectColor.G, e.EffectColor.B)) >= 4.5))
            {
                outlined++;
                continue;
            }
            weak.Add(box.Name + " '" + t.Value + "' " + ratio.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)
                + " against " + behind);
        }
        return (weak, checkedLabels, outlined);
    }
}
