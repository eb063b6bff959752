/*
 * Checks that text stays readable on what lies behind it, by building the real templates and
 * widgets and measuring the colours they end up with. Each contrast comes from
 * MainLayoutTests.Contrast and must reach 4.5, the usual accessibility minimum for normal text.
 * The first two tests spawn views under a main screen harness, while the last works on MainLook's
 * colour functions alone.
 */
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.LevelChange;
using IdleGarrow.Main;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Main;

/// <summary>Labels that stand on other views' backs: the loading view's level names and the counts over item icons.</summary>
public class LabelReadabilityTests
{
    [Fact]
    public void TheLoadingViewsLevelNamesAreLightOnItsDarkBackAndStandUnderTheirCircles()
    {
        using var h = new MainHarness(level: 2);
        LevelChangeTemplates.EnsureRegistered();
        var chapter = UiTemplates.Spawn(Templates.Get(LevelChangeTemplates.LoadingChapter1)!, h.Ui.UIRoot!);
        var names = chapter.GetComponentsInChildren<Text>().Where(t => t.GameObject.Name == "Name").ToList();
        // The count is fixed so that the loop below cannot pass by finding no labels.
        Assert.Equal(3, names.Count);
        // The dark back is written here by hand and not read from the spawned view, so it has to
        // follow a change of that colour.
        var back = (0.09, 0.14, 0.23);
        foreach (var name in names)
        {
            var c = name.Color;
            Assert.True(MainLayoutTests.Contrast((c.R, c.G, c.B), back) >= 4.5, name.Value + " reads at " + MainLayoutTests.Contrast((c.R, c.G, c.B), back));
            Assert.NotNull(name.GameObject.GetComponent<Outline>());
            // the name's top is below the circle's bottom
            var circle = (RectTransform)name.Transform.Parent!.Find("Bg")!;
            var label = name.RectTransform!;
            // Compares the label's top (centre plus half its height) with the circle's bottom,
            // allowing one unit. A circle 100 high at 0 ends at -50, so a label 40 high must be
            // centred at -69 or lower.
            Assert.True(label.AnchoredPosition.Y + label.SizeDelta.Y / 2 <= circle.AnchoredPosition.Y - circle.SizeDelta.Y / 2 + 1, name.Value + " runs into its circle");
        }
    }

    [Fact]
    public void AnItemIconsWhiteCountAndLevelCarryADarkOutline()
    {
        using var h = new MainHarness(level: 2);
        var b = UiBuilder.Create("Icon", h.Ui.UIRoot);
        var icon = ViewWidgets.ItemIconOn(b, 160);
        foreach (var text in new[] { icon.countText!, icon.levelText! })
        {
            var outline = text.GameObject.GetComponent<Outline>();
            Assert.NotNull(outline);
            var e = outline!.EffectColor;
            // The white text is measured against its own outline, because the picture under it
            // differs from item to item.
            Assert.True(MainLayoutTests.Contrast((1, 1, 1), (e.R, e.G, e.B)) >= 4.5);
        }
    }

    [Fact]
    public void AButtonsCaptionReadsOnItsColourWhiteOnDarkInkOnLight()
    {
        // the welcome-back panel's x2 (gold) and x3 (blue), Collect and Go (green), the close cross (red)
        foreach (var back in new[] { UiLook.Gold, MainScreenTemplates.DiamondBlue, UiLook.Accent, UiLook.Danger, new Color(1, 0.93f, 0.7f, 1), UiLook.Ink })
        {
            // The back is adjusted first and the caption chosen for the result, so the pair
            // measured is the pair shown.
            var shown = MainLook.ReadableBack(back);
            var caption = MainLook.CaptionOn(shown);
            var ratio = MainLayoutTests.Contrast((caption.R, caption.G, caption.B), (shown.R, shown.G, shown.B));
            Assert.True(ratio >= 4.5, $"{caption} on {shown} (from {back}) reads at {ratio:0.0}");
        }
        Assert.Equal(UiLook.Ink, MainLook.CaptionOn(UiLook.Gold));
        Assert.Equal(UiLook.Gold, MainLook.ReadableBack(UiLook.Gold));
        Assert.Equal(Color.White, MainLook.CaptionOn(UiLook.Ink));
    }
}
