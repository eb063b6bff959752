/*
 * Counts the bytes allocated while a camera drag and trigger contacts run frame after frame, and
 * expects none. The scene is built once; Cycle then plays the same 30 frames each time, first
 * twice to warm up and then inside the measured action. The drag and contact counters at the end
 * show that the measured frames had real work in them.
 */
using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.Physics;
using Garrow.Engine.Rendering;
using Garrow.Engine.World;

namespace Garrow.Engine.Tests.World;

/// <summary>The shop floor's world passes run every frame: after warm-up they allocate nothing.</summary>
public class WorldFrameAllocationTests
{
    private sealed class Counter : Component, ITriggerHandler
    {
        public int Enters, Stays, Exits;

        public void OnTriggerEnter2D(Collider2D other) => Enters++;

        public void OnTriggerStay2D(Collider2D other) => Stays++;

        public void OnTriggerExit2D(Collider2D other) => Exits++;
    }

    [Fact]
    public void TouchCameraDragsAndTriggerContactsAllocateNothingPerFrame()
    {
        using var host = new HeadlessHost();
        host.Runtime.Rendering.Renderer = null; // the recorder is test machinery
        var cam = new GameObject("cam") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().OrthographicSize = 4.8f;
        cam.Transform.Position = new Vector3(0, 0, -10);
        var touch = cam.AddComponent<TouchCamera>();
        touch.Bounds = new Rect(-20, -20, 40, 40);
        cam.AddComponent<FocusController>();
        var drags = 0;
        touch.DragStarted += (_, _) => drags++;
        var door = new GameObject("door");
        var box = door.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1, 1);
        box.IsTrigger = true;
        var counter = door.AddComponent<Counter>();
        // Eight still pairs, a circle inside a trigger box, keep contacts going in every frame.
        // They stand at y 5, away from the door and the walker, so they do not add to the door's
        // counter.
        for (var i = 0; i < 8; i++)
        {
            var other = new GameObject("stander" + i);
            other.Transform.Position = new Vector3(i * 3f - 12f, 5f, 0);
            var t = other.AddComponent<BoxCollider2D>();
            t.Size = new Vector2(1, 1);
            t.IsTrigger = true;
            var inside = new GameObject("in" + i);
            inside.Transform.Position = other.Transform.Position;
            inside.AddComponent<CircleCollider2D>().Radius = 0.2f;
        }
        var walker = new GameObject("walker");
        walker.AddComponent<CircleCollider2D>().Radius = 0.25f;

        // one 30-frame cycle: a press dragged across the screen and let go, the walker through the door and out
        void Cycle()
        {
            for (var f = 0; f < 30; f++)
            {
                // The release on frame 29 leaves the pointer up, so the next cycle's press starts
                // a new drag.
                if (f == 0)
                    host.Input.Press(new Vector2(270, 480));
                else if (f < 29)
                    host.Input.MoveTo(270 - f * 4, 480 + f * 2);
                else
                    host.Input.Release();
                // The walker's circle of radius 0.25 meets the door, which reaches 0.5 each way,
                // from x -0.7 on frame 0 to 0.7 on frame 14. The jump to 3 on frame 15 takes it
                // out, making one enter and one exit.
                walker.Transform.Position = new Vector3(f < 15 ? 0.1f * f - 0.7f : 3f, 0.2f, 0);
                host.Step();
            }
        }

        Cycle();
        Cycle();
        var allocated = SteadyAllocation.LeastOf(3, () =>
        {
            Cycle();
            Cycle();
        });
        Assert.Equal(0, allocated);
        // the passes did run: one drag and one enter and exit per cycle
        Assert.Equal(8, drags);
        Assert.Equal(8, counter.Enters);
        Assert.Equal(8, counter.Exits);
    }
}
