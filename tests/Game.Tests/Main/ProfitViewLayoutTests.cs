/*
 * Measures the profit statistics panel by the world corners of its parts instead of comparing it
 * with a picture. The one test opens the view with and without a worn piece, lets two frames
 * settle the layout, and then checks the area names against the track, the parts against the panel
 * and each other, and the boost bar. Box turns a transform into a rectangle and Overlap compares
 * two of them.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.Main;
using IdleGarrow.State;

namespace Garrow.Game.Tests.Main;

/// <summary>The profit statistics' layout: area names over the track, no empty band where the equipment is hidden, the boost bar only with its time.</summary>
public class ProfitViewLayoutTests
{
    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so they are enough for an upright rectangle; taking
    /// minimum and maximum makes the result independent of which one comes first.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(Transform t)
    {
        var c = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(c);
        return (new Vector2(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y)), new Vector2(MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y)));
    }

    /// <summary>
    /// Both axes must share more than one unit, so edges that only touch or differ by rounding do
    /// not count.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X) > 1 && MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y) > 1;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheAreaNamesStandClearOfTheTrackAndThePanelsPartsNeitherOverlapNorLeaveAGap(bool wearing)
    {
        using var h = new MainHarness(level: 2);
        h.Enemies.TotalAreaCount = 3;
        h.Shop.AreasCaptured = 1;
        if (wearing)
            h.C.GetModel<IdleEquipmentModel>()!.GetAlreadyEquiped().Add(new IdleEquipmentDataT { UniqueId = 1, TempId = "1011", Level = 2, ForgeState = true });
        var view = h.Open<ProfitStatisticsView>();
        h.Host.RunFrames(2);
        // The view closes up its layout exactly when nothing is worn and the equipment part is
        // hidden.
        Assert.Equal(!wearing, view.IsCompacted);

        // each name sits over its own stretch of the track, above it, and the names do not touch one another
        var areas = view.areaCaptureAddition!;
        var track = Box(areas.contentNode!.Find("Track")!);
        var names = areas.Items.Select(i => Box(i.nameTxt!.Transform)).ToList();
        Assert.Equal(3, names.Count);
        foreach (var name in names)
        {
            Assert.False(Overlap(name, track), $"a name {name} lies on the track {track}");
            Assert.True(name.Min.Y >= track.Max.Y - 1, "a name stands below the track");
        }
        // Comparing neighbours is enough, since the items are expected in order from left to
        // right.
        for (var i = 1; i < names.Count; i++)
            Assert.True(names[i].Min.X >= names[i - 1].Max.X, "two names overlap");
        Assert.True(names[0].Min.X >= track.Min.X - 1 && names[^1].Max.X <= track.Max.X + 1, "a name runs past the track's ends");

        // the shown parts of the panel are inside it, apart, and stacked without an empty band between them
        var panel = view.EquipmentAddition!.Transform.Parent!;
        var panelBox = Box(panel);
        // A part is an active child with an image and no button, which leaves out the buttons
        // lying on the panel. Sorting by upper edge, highest first, lets the loop below compare
        // each part with the one right above it.
        var parts = panel.Children.Where(c => c.GameObject.ActiveSelf && c.GameObject.GetComponent<Image>() is not null && c.GameObject.GetComponent<Button>() is null)
            .Select(c => (c.GameObject.Name, Box: Box(c))).OrderByDescending(p => p.Box.Max.Y).ToList();
        // Guards the loops below, which would pass without checking anything if the filter found
        // no part.
        Assert.Contains(parts, p => p.Name == "Areas");
        foreach (var (name, box) in parts)
            Assert.True(box.Min.X >= panelBox.Min.X && box.Max.X <= panelBox.Max.X && box.Min.Y >= panelBox.Min.Y && box.Max.Y <= panelBox.Max.Y, name + " leaves the panel");
        // The panel counts as 1000 units wide, so the gap limit of 60 holds at any screen size.
        var scale = (panelBox.Max.X - panelBox.Min.X) / 1000f;
        for (var i = 1; i < parts.Count; i++)
        {
            // Y grows upwards: the upper part's lower edge minus the lower part's upper edge. A
            // negative gap is an overlap.
            var gap = (parts[i - 1].Box.Min.Y - parts[i].Box.Max.Y) / scale;
            Assert.True(gap >= 0, parts[i - 1].Name + " and " + parts[i].Name + " overlap");
            Assert.True(gap <= 60, $"an empty band of {gap} units between {parts[i - 1].Name} and {parts[i].Name}");
        }
        var getMore = Box(view.GetMoreButton!.Transform);
        Assert.True(getMore.Min.Y >= panelBox.Min.Y && !parts.Any(p => Overlap(p.Box, getMore)), "Get more covers a part or leaves the panel");

        // no boost running: its bar is not shown
        Assert.False(view.RVTimePorgress!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal("", view.rvTimeText!.Value);
    }
}
