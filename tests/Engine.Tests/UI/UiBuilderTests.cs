/*
 * Builds one nested shop view with UiBuilder's chained calls and checks the objects that come out:
 * names usable as paths, a button that runs its callback, a progress fill, anchored placement and
 * a list that grows with its rows. Child runs its callback during the chain, so the out values are
 * set by the time the rows are added.
 */
using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.UI;

namespace Garrow.Engine.Tests.UI;

public class UiBuilderTests
{
    [Fact]
    public void BuilderMakesATreeThatReadsLikeItsLayout()
    {
        using var host = new HeadlessHost();
        var closed = 0;
        UiBuilder content = null!;
        Image fill = null!;
        var root = UiBuilder.Create("ShopView").RootCanvas()
            .Child("Panel", p => p.Size(900, 1200).Panel()
                .Child("Title", t => t.Anchor(TextAnchor.UpperCenter).Pos(0, -60).Size(800, 90).Label("Shop", 60, bold: true))
                .Child("Close", b => b.Anchor(TextAnchor.UpperRight).Pos(-20, -20).Size(80, 80).Button(() => closed++, "X"))
                .Child("Red", r => r.Anchor(TextAnchor.UpperLeft).Size(40, 40).Badge("3"))
                .Child("Bar", b => b.Size(600, 40).Pos(0, 300).ProgressBar(0.25f, out fill))
                .Child("List", l => l.Size(800, 600).Pos(0, -200).ScrollView(out content)));
        for (var i = 0; i < 12; i++)
            content.Child("Row " + i, r => r.LayoutSize(preferredHeight: 80).Panel().Child("Text", t => t.Stretch().Label("row " + i)));
        // The content's height comes from layout, so frames have to run before it is read.
        host.RunFrames(2);

        var view = root.GameObject;
        Assert.NotNull(view.Transform.Find("Panel/Title")!.GameObject.GetComponent<Text>());
        var close = view.Transform.Find("Panel/Close")!.GameObject.GetComponent<Button>()!;
        close.Press();
        Assert.Equal(1, closed);
        Assert.Equal("X", view.Transform.Find("Panel/Close/Label")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(0.25f, fill.FillAmount);
        var closeRect = (RectTransform)close.Transform;
        // Anchor sets the pivot as well, which is why Pos is measured from corner to corner: 450 -
        // 20 = 430 and 600 - 20 = 580.
        Assert.Equal(new Vector2(1, 1), closeRect.Pivot);
        Assert.Equal(new Vector2(430, 580), new Vector2(closeRect.LocalPosition.X, closeRect.LocalPosition.Y)); // its top-right pivot 20 in from the corner (450, 600)
        // the list's content grew to hold every row: 12 x 80 + 11 gaps of 12 + 32 padding
        Assert.Equal(12 * 80 + 11 * 12 + 32, content.Rect.Rect.Height, 1);
    }
}
