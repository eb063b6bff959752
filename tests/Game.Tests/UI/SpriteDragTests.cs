/*
 * Drives a draggable sprite with simulated pointer input and checks how it follows, refuses, finds
 * drop targets and returns. The constructor builds a camera, the sprite with its collider and the
 * drag component, and runs one frame before each test. Tests then queue a press, move or release
 * on the host input and call Step, because the drag reacts to input only when a frame runs. The
 * frame time of 0.1 s turns frame counts into tween times.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Physics;
using Garrow.Engine.Rendering;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI;

/// <summary>A draggable sprite at the origin of a world seen 100 pixels a unit on a 540 x 960 screen.</summary>
public sealed class SpriteDragTests : IDisposable
{
    private readonly HeadlessHost host = new(0.1, 540, 960);
    private readonly SpriteDrag drag;
    private readonly SpriteRenderer sprite;

    public SpriteDragTests()
    {
        var cam = new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        // Half the visible height is 4.8 units, so 960 pixels cover 9.6 units, which gives the 100
        // pixels per unit that Screen relies on. Change one and the other must follow.
        cam.OrthographicSize = 4.8f;
        cam.Transform.Position = new Vector3(0, 0, -10);
        var go = new GameObject("Piece");
        go.AddComponent<BoxCollider2D>().Size = Vector2.One;
        sprite = go.AddComponent<SpriteRenderer>();
        sprite.SortingOrder = 5;
        drag = go.AddComponent<SpriteDrag>();
        // While dragging, this is added to the sprite's own order: 5 + 10 = 15. On release the 5
        // has to come back.
        drag.dragChangeOrder = 10;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Converts world units to screen pixels around the centre (270, 480). Screen y grows
    /// downwards, hence the minus: (-1, 1) becomes (170, 380).
    /// </summary>
    private static Vector2 Screen(float x, float y) => new(270 + x * 100, 480 - y * 100);

    private Vector3 Pos => drag.Transform.Position;

    [Fact]
    public void TheTargetClosesThirtyOnePercentThenAPointMoreEachFrame()
    {
        drag.isDragOriginPoint = true; // the origin goes to the pointer, so the first frame's gap is the whole move
        host.Input.Press(Screen(0, 0));
        host.Step();
        Assert.True(drag.isPressed);
        host.Input.MoveTo(Screen(2, 0));
        host.Step(); // gap 2: 31 %
        Assert.Equal(0.62f, Pos.X, 3);
        Assert.Equal(15, sprite.SortingOrder);
        // The share is taken from what is left, not from the whole way: 0.62 + 1.38 * 0.32 =
        // 1.0616.
        host.Step(); // gap 1.38: 32 %
        Assert.Equal(0.62f + 1.38f * 0.32f, Pos.X, 3);
        // Going from 0.31 to 1 in steps of 0.01 takes 69 frames, so 80 are enough. They would also
        // carry the damping past 1 if it were not capped there.
        for (var i = 0; i < 80; i++)
            host.Step();
        Assert.Equal(1f, drag.Damp, 4);
        host.Input.MoveTo(Screen(-1, 1));
        host.Step();
        Assert.True(Vector3.Distance(new Vector3(-1, 1, 0), Pos) < 1e-4f); // follows exactly once the damping is 1
        host.Input.Release();
        host.Step();
        Assert.False(drag.isDragging);
        Assert.Equal(5, sprite.SortingOrder);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ACoverOnTopStopsThePressOnlyWhileTheTopIsIgnored(bool ignoreTop, bool pressed)
    {
        drag.dragIgnoreTop = ignoreTop;
        var cover = new GameObject("Cover");
        cover.AddComponent<BoxCollider2D>().Size = Vector2.One;
        // registered after the piece, so the query meets the cover second; make it the first hit by order
        var hits = new List<Collider2D>();
        Physics2D.OverlapPointAll(Vector2.Zero, hits);
        if (ReferenceEquals(hits[0].GameObject, drag.GameObject))
        {
            // Removing the piece's collider at once and adding a new one registers it after the
            // cover, which moves the cover to the front of the hits.
            EngineObject.DestroyImmediate(drag.GetComponent<BoxCollider2D>()!);
            drag.GameObject.AddComponent<BoxCollider2D>().Size = Vector2.One;
        }
        host.Input.Press(Screen(0, 0));
        host.Step();
        Assert.Equal(pressed, drag.isPressed);
    }

    [Fact]
    public void AFailingCheckKeepsTheObjectInPlaceAndEndsWithoutEndDrag()
    {
        var ends = 0;
        // With a check that returns false, the press is still taken and later released, but
        // canDrag turns false, the position stays put and the end event is not raised.
        drag.DragValidCheckEvent += () => false;
        drag.OnEndDragAction += _ => ends++;
        host.Input.Press(Screen(0, 0));
        host.Step();
        host.Input.MoveTo(Screen(2, 0));
        host.Step();
        host.Step();
        Assert.False(drag.canDrag);
        Assert.Equal(Vector3.Zero, Pos);
        host.Input.Release();
        host.Step();
        Assert.False(drag.isPressed);
        Assert.Equal(0, ends);
    }

    /// <summary>
    /// The target's circle starts at 0.8 - 0.1 = 0.7 above the trigger. Unturned, the range reaches
    /// 0.5 up and misses it; turned by 90 degrees the half extent of 1 points up and covers it.
    /// </summary>
    [Theory]
    // trigger turn in degrees, a collider 0.8 above the trigger -> found (half extents 1 wide, 0.5 high)
    [InlineData(0f, false)]
    [InlineData(90f, true)]
    public void ARangeTriggerTurnsWithItsTransform(float turn, bool found)
    {
        var trigger = new GameObject("Trigger");
        trigger.Transform.LocalEulerAngles = new Vector3(0, 0, turn);
        // At x = 5 the range spans 4 to 6 at most, well away from the dragged piece's own collider
        // at the origin.
        trigger.Transform.Position = new Vector3(5, 0, 0);
        var target = new GameObject("Slot");
        target.Transform.Position = new Vector3(5, 0.8f, 0);
        target.AddComponent<CircleCollider2D>().Radius = 0.1f;
        drag.triggerPos = trigger.Transform;
        drag.triggerType = TriggerType.Range;
        drag.triggerRange = new Vector2(1, 0.5f);
        Assert.Equal(found ? 1 : 0, drag.FindUnder());
    }

    /// <summary>
    /// The x value is compared only for objects that survive; for the destroyed ones it is just
    /// where the drag had left them.
    /// </summary>
    public static TheoryData<DragBackEffect, bool, bool, float> BackCases => new()
    {
        // effect -> component enabled during the back tween, object destroyed at the end, x after 1 s
        { DragBackEffect.Immediately, true, false, 0f },
        { DragBackEffect.TweenPosition, false, false, 0f },
        { DragBackEffect.TweenScale, false, false, 0f },
        { DragBackEffect.ScaleDestroy, false, true, 2f },
        { DragBackEffect.FadeOutDestroy, false, true, 2f },
        { DragBackEffect.Destroy, true, true, 2f },
    };

    [Theory]
    [MemberData(nameof(BackCases))]
    public void BackEffectsReturnFadeOrRemoveTheObject(DragBackEffect effect, bool enabledDuring, bool destroyed, float x)
    {
        drag.isDragOriginPoint = true;
        drag.releaseAutoBack = true;
        drag.backEffect = effect;
        drag.backDuring = 0.5f;
        var backs = 0;
        drag.OnTweenBackAction += _ => backs++;
        host.Input.Press(Screen(0, 0));
        host.Step();
        // After 120 frames the damping has reached 1 and the piece sits at x = 2, so a return to 0
        // is clearly a move.
        for (var i = 0; i < 120; i++)
        {
            host.Input.MoveTo(Screen(2, 0));
            host.Step();
        }
        host.Input.Release();
        // One frame is 0.1 s, so a tween of 0.5 s is still under way when the enabled flag and the
        // fading colour are read.
        host.Step();
        if (!drag.GameObject.IsDestroyed)
            Assert.Equal(enabledDuring, drag.Enabled);
        if (effect == DragBackEffect.FadeOutDestroy)
            Assert.True(sprite.Color.A < 1); // the sprites fade, not a canvas group
        // Ten frames make 1 s, past the end of the 0.5 s tween.
        host.RunFrames(10);
        Assert.Equal(destroyed, drag.GameObject.IsDestroyed);
        if (!destroyed)
        {
            Assert.Equal(x, Pos.X, 3);
            Assert.True(drag.Enabled);
            Assert.Equal(5, sprite.SortingOrder);
        }
        // Immediately and Destroy act without a tween, so they must not raise the tween event; the
        // other four raise it exactly once.
        var tweened = effect is DragBackEffect.TweenPosition or DragBackEffect.TweenScale or DragBackEffect.ScaleDestroy or DragBackEffect.FadeOutDestroy;
        Assert.Equal(tweened ? 1 : 0, backs);
    }
}
