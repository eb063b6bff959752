/*
 * Checks the static helpers of SceneTools, FeatureUtils and UiUtils with small inputs whose
 * results can be worked out by hand. The pure geometry cases need no engine, while those that
 * build game objects first open a HeadlessHost for the length of the test. Sound is observed
 * through a recording player in a container that is made current for the calls, and the neighbour
 * search runs over plain Npc records.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.State;
using Keelwork;

namespace Garrow.Game.Tests.Shop.Scene;

/// <summary>The scene and geometry helpers' rules, as tables, and the scene helpers' edge cases.</summary>
public sealed class SceneHelpersTests
{
    /// <summary>
    /// The offset (3, 4, 12) gives a different whole number for each choice of axes: without z it
    /// is the root of 9 + 16, which is 5, with all three it is 13, and with x alone it is 3.
    /// </summary>
    [Theory]
    [InlineData(false, true, 5f)]
    [InlineData(false, false, 13f)]
    [InlineData(true, true, 3f)]
    public void DistancesLeaveOutTheAxesAsked(bool ignoreY, bool ignoreZ, float expected) =>
        Assert.Equal(expected, SceneTools.GetDis(Vector3.Zero, new Vector3(3, 4, 12), ignoreY, ignoreZ), 4);

    /// <summary>
    /// Swapping the two vectors flips the sign, as rows 1 and 2 show. A zero vector has no
    /// direction and gives 0. The last row differs only in length and y, 5 against -3, so its 0
    /// shows that y is left out.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 0, 1, 90f)]
    [InlineData(0, 0, 1, 1, 0, 0, -90f)]
    [InlineData(0, 0, 0, 1, 0, 0, 0f)]
    [InlineData(1, 5, 0, 1, -3, 0, 0f)]
    public void TheXzAngleIsSignedFromXTowardsZ(float ax, float ay, float az, float bx, float by, float bz, float expected) =>
        Assert.Equal(expected, SceneTools.VectorAngle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);

    [Fact]
    public void CirclePointsStartAtTheTopAndTurnCounterClockwise()
    {
        var p = SceneTools.GetCirclePoints(Vector2.Zero, 1, 4);
        Vector2[] expected = [new(0, 1), new(-1, 0), new(0, -1), new(1, 0)];
        // Compared by distance, because points computed on a circle can miss an exact 0 or 1 by a
        // rounding error.
        for (var i = 0; i < 4; i++)
            Assert.True(Vector2.Distance(expected[i], p[i]) < 1e-4f, i + ": " + p[i]);
    }

    /// <summary>
    /// From height 5 the direction (1, -1, 0) needs 5 steps down to reach height 0 and moves 5
    /// along x meanwhile, hence x = 5. A horizontal ray never gets there, and the helper answers
    /// with the zero vector.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 0, 0, 0)]
    [InlineData(1, -1, 0, 5, 0)]
    [InlineData(1, 0, 0, 0, 0)] // horizontal: no intersection
    public void APlaneIntersectionFollowsTheRayToTheHeight(float dx, float dy, float dz, float x, float z)
    {
        var hit = SceneTools.GetPlaneInteractivePointByPoint(new Vector3(0, 5, 0), new Vector3(dx, dy, dz), 0);
        Assert.Equal(dy == 0 ? Vector3.Zero : new Vector3(x, 0, z), hit);
    }

    [Fact]
    public void CurvesRiseAtTheirMiddle()
    {
        // The straight middle between the ends is (2, 1, 0). The expected point keeps that x but
        // has y 4, above both ends.
        var curve = SceneTools.GetCurveArray(new Vector3(0, 0, 0), new Vector3(4, 2, 0), 3);
        Assert.Equal(new Vector3(2, 4, 0), curve[1]);
    }

    [Fact]
    public void AnchorsOutsideTheUnitRangeChangeNothing()
    {
        using var host = new HeadlessHost();
        var rt = UiBuilder.Create("R").Size(200, 100).Rect;
        var before = (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta);
        // One component out of range, 1.2, is enough to refuse the whole call: the valid minimum
        // is not applied either.
        SceneTools.SetRtAnchorSafe(rt, new Vector2(0, 0), new Vector2(1.2f, 1));
        Assert.Equal(before, (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta));
        SceneTools.SetRtAnchorSafe(rt, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        Assert.Equal(new Vector2(0.5f, 0.5f), rt.AnchorMin);
        // Moving the anchors must not resize the rectangle, so the width is still the 200 it was
        // built with.
        Assert.Equal(200, rt.Rect.Width, 3);
    }

    /// <summary>
    /// maxStar says how many of the five stars show and starCount how many of those are lit. 5 lit
    /// of 3 shown is cut to 3, and -1 shows none.
    /// </summary>
    [Theory]
    [InlineData(5, 2, "11111", "11000")]
    [InlineData(3, 5, "11100", "11100")]
    [InlineData(-1, 2, "00000", "00000")]
    public void StarRowsShowTheirLitAndEmptyStars(int maxStar, int starCount, string shown, string lit)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Stars").Transform;
        for (var i = 0; i < 5; i++)
        {
            var child = new GameObject("S" + i).Transform;
            child.SetParent(parent, false);
            // The order matters: On is child 0 and Off is child 1, and the asserts below reach
            // them by index.
            new GameObject("On").Transform.SetParent(child, false);
            new GameObject("Off").Transform.SetParent(child, false);
        }
        Assert.True(SceneTools.SetStar(parent, maxStar, starCount));
        var children = SceneTools.GetChilds(parent);
        Assert.Equal(shown, string.Concat(children.Select(c => c.GameObject.ActiveSelf ? '1' : '0')));
        // A hidden star's On object may still be active in itself, so a star counts as lit only if
        // the star shows too.
        Assert.Equal(lit, string.Concat(children.Select(c => c.GameObject.ActiveSelf && c.GetChild(0).GameObject.ActiveSelf ? '1' : '0')));
        // Each star shown has exactly one of its two pictures on.
        Assert.All(children.Where(c => c.GameObject.ActiveSelf), c => Assert.NotEqual(c.GetChild(0).GameObject.ActiveSelf, c.GetChild(1).GameObject.ActiveSelf));
        Assert.False(SceneTools.SetStar(null, 3, 1));
    }

    [Fact]
    public void TouchFeedbackOffDoesNothingNotEvenTheLog()
    {
        using var log = new Framework.LogCapture();
        // the player's switch is off in a preferences folder of the test's own
        using var prefs = new Garrow.Game.Tests.UI.PrefsScope();
        IdleGarrow.UI.Voice.SetTouchFeedback(false);
        SceneTools.Impact(3, 0.1f);
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("GetTouchFeedback", StringComparison.Ordinal));
    }

    /// <summary>
    /// The count leaves out the given one: with maxCount 1 the result is self and one neighbour.
    /// Radius 0 still returns self.
    /// </summary>
    [Theory]
    [InlineData(0f, 5, new[] { "self" })]
    [InlineData(2f, 1, new[] { "self", "near" })]
    [InlineData(2f, 5, new[] { "self", "near", "nearToo" })]
    public void ANeighbourSearchStartsWithTheGivenOneAndStopsAtTheCount(float radius, int maxCount, string[] expected)
    {
        var self = new Npc("self", 0, 0);
        // Each entry tests one rule. far is 5 away, beyond the radius of 2. dead is nearest but
        // cannot be found. nearToo is 1.5 away in x and y, and its z of 9 must not count. self is
        // second in the list yet comes first in the result.
        List<Npc> all = [new("far", 5, 0), self, new("near", 1, 0), new("dead", 0.5f, 0, false), new("nearToo", 0, 1.5f, true, 9)];
        Assert.Equal(expected, FeatureUtils.GetInAreaIdleEnemy(self, radius, maxCount, all).Select(n => n.Name));
    }

    [Fact]
    public void RenderingIntoTheUiReleasesTheTextureTheCallBeforeMade()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Cam").AddComponent<Camera>();
        var image = UiBuilder.Create("Raw").Rect.GameObject.AddComponent<RawImage>();
        var first = UiUtils.RednderInUI(image, camera, 64, 64);
        var second = UiUtils.RednderInUI(image, camera, 64, 64);
        // Repeated calls must not pile up textures: the first is released, and camera and image
        // both move on to the second.
        Assert.True(first.IsReleased);
        Assert.False(second.IsReleased);
        Assert.Same(second, camera.TargetTexture);
        Assert.Same(second, image.Texture);
    }

    [Fact]
    public void PlacedSoundsPlayOnlyOnScreenAndUnplacedOnesAlways()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        cam.Transform.Position = new Vector3(0, 0, -10);
        host.Step();
        var played = new List<string>();
        var container = new Architecture();
        container.RegisterUtility<VARNIX.Sound.ISoundEventPlayer>(new Played(played));
        // PlayAudio takes no container, so the recording player has to be reachable through the
        // static current one. The finally block clears it again, even if a call throws.
        Architecture.CurrentArchitecture = container;
        try
        {
            FeatureUtils.PlayAudio("on", new GameObject("On").Transform);
            var off = new GameObject("Off").Transform;
            // 50 units to the side is far outside the view of a camera at x 0 with an orthographic
            // size of 5.
            off.Position = new Vector3(50, 0, 0);
            FeatureUtils.PlayAudio("off", off);
            FeatureUtils.PlayAudio("free", null);
            FeatureUtils.PlayAudio("", null);
        }
        finally
        {
            Architecture.CurrentArchitecture = null;
        }
        // The last call adds no entry although, like "free", it has no place.
        Assert.Equal(["on", "free"], played);
    }

    /// <summary>
    /// Notes the name and ignores the place, so an entry means that the helper decided to play the
    /// sound.
    /// </summary>
    private sealed class Played(List<string> played) : VARNIX.Sound.ISoundEventPlayer
    {
        public void ExecuteEvent(string eventName, Transform? parent) => played.Add(eventName);
    }

    /// <summary>
    /// alive and z come last with defaults, so a plain entry needs just a name, x and y.
    /// </summary>
    private sealed class Npc(string name, float x, float y, bool alive = true, float z = 0) : IAreaCharacter
    {
        public string Name => name;
        public Vector3 Position => new(x, y, z);
        public bool CanBeFound => alive;
    }
}
