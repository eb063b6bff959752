/*
 * Checks that a headless host runs the engine repeatably, on clocks and input that the test moves
 * by hand. RunWorld plays a small scripted world for 1000 frames and returns a hash of the
 * rendered frames, a journal and the frame count, which one test compares between two runs. The
 * other tests follow the clocks and the input state step by step. Scripted input and size changes
 * are given to the host first and read after the next Step.
 */
using System.Collections;
using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.Input;
using Garrow.Engine.Rendering;
using Garrow.Engine.Tasks;

namespace Garrow.Engine.Tests.Hosting;

public class HeadlessHostTests
{
    /// <summary>Walks back and forth, spawns and destroys helpers and writes what it does to a journal.</summary>
    private sealed class Walker : Component
    {
        /// <summary>
        /// Set by RunWorld right after the component is added and before the first step, because
        /// Update and the coroutine write to it without a null check.
        /// </summary>
        public List<string> Journal = null!;
        private float speed = 1.5f;
        private int spawned;

        protected internal override void Start() => StartCoroutine(Routine());

        protected internal override void Update()
        {
            var p = Transform.LocalPosition;
            p.X += speed * EngineTime.DeltaTime;
            if (MathF.Abs(p.X) > 3f)
                speed = -speed;
            Transform.LocalPosition = p;
            // IsDown holds only in the frame of the press, so a press makes one journal line
            // however long it is held.
            if (InputSystem.Current.Pointer.IsDown)
                Journal.Add($"f{EngineTime.FrameCount} tap at {InputSystem.Current.Pointer.Position}");
            if (EngineTime.FrameCount % 97 == 0)
            {
                var helper = new GameObject($"helper{spawned++}");
                var sr = helper.AddComponent<SpriteRenderer>();
                sr.Sprite = ShapeTextures.Circle(8);
                sr.SortingOrder = spawned % 3;
                helper.Transform.LocalPosition = new Vector3(spawned % 5 - 2, 1, 0);
                // The counter has already gone up, so the third spawn removes helper0 and the two
                // newest helpers stay. The first two spawns look for helper-2 and helper-1, which
                // never exist.
                EngineObject.Destroy(GameObject.Find($"helper{spawned - 3}"));
            }
        }

        /// <summary>
        /// Chains a timed wait, a condition and an end-of-frame wait, so a change in when any of
        /// these resumes shifts the frame numbers in the journal.
        /// </summary>
        private IEnumerator Routine()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.75f);
                Journal.Add($"f{EngineTime.FrameCount} tick x={Transform.LocalPosition.X:F4}");
                yield return new WaitUntil(() => EngineTime.FrameCount % 10 == 0);
                yield return WaitForEndOfFrame.Instance;
            }
        }
    }

    /// <summary>
    /// Builds its own host, journal and objects, and the host is disposed on return, so the second
    /// run starts from a new world.
    /// </summary>
    private static (ulong Hash, List<string> Journal, int Frames) RunWorld()
    {
        using var host = new HeadlessHost();
        host.Renderer.HashesFrames = true;
        var journal = new List<string>();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 5;
        var walker = new GameObject("walker");
        walker.AddComponent<SpriteRenderer>().Sprite = ShapeTextures.RoundedRect(12);
        walker.AddComponent<Walker>().Journal = journal;
        for (var frame = 0; frame < 1000; frame++)
        {
            // Presses at frames 100, 350, 600 and 850 and releases one frame later; the x of the
            // tap wraps at 540, so frame 600 taps at 60.
            if (frame % 250 == 100)
                host.Input.Press(new Vector2(frame % 540, 300));
            if (frame % 250 == 101)
                host.Input.Release();
            host.Step();
        }
        // The closing line records the end state, so a drift after the last tick or tap still
        // makes the journals differ.
        journal.Add($"end x={walker.Transform.LocalPosition.X:F5} objects={host.Runtime.Scenes.ActiveScene.RootCount} time={EngineTime.Time:F6}");
        return (host.Renderer.RecordHash, journal, host.Renderer.FrameCount);
    }

    [Fact]
    public void AThousandFramesRunTheSameWayTwice()
    {
        var first = RunWorld();
        var second = RunWorld();
        Assert.Equal(1000, first.Frames);
        // Two empty journals would be equal as well, so these checks make sure that there is
        // something to compare.
        Assert.True(first.Journal.Count > 20, "the world did things worth comparing");
        Assert.Contains(first.Journal, l => l.Contains("tap", StringComparison.Ordinal));
        Assert.Equal(first.Journal, second.Journal);
        Assert.Equal(first.Hash, second.Hash);
        // A fresh renderer's hash is the value before any frame, so equal hashes cannot come from
        // two runs that hashed nothing.
        Assert.NotEqual(new HeadlessRenderer().RecordHash, first.Hash);
    }

    [Fact]
    public void FrameElapsedMeasuresTheRealTimeSpentInTheCurrentFrame()
    {
        using var host = new HeadlessHost();
        var seen = new List<double>();
        host.Runtime.AfterUpdate += () => seen.Add(EngineTime.FrameElapsed);
        host.Runtime.BeforeUpdate += () =>
        {
            // The real clock moves after frame 2 has begun and before AfterUpdate reads it, so
            // only the middle reading shows 0.05; frame 3 measures from its own start.
            if (EngineTime.FrameCount == 2)
                host.Realtime.Advance(0.05); // a slow frame
        };
        host.RunFrames(3);
        Assert.Equal([0.0, 0.05, 0.0], seen.Select(s => Math.Round(s, 6)));
        // Real time takes in the slow frame, 0.05 + 0.05 = 0.1 s, while unscaled time counts only
        // the three fixed steps, 0.05 s.
        Assert.Equal(3 / 60.0 + 0.05, EngineTime.RealtimeSinceStartup, 6);
        Assert.Equal(3 / 60.0, EngineTime.UnscaledTime, 6);
        Assert.Equal(3, EngineTime.FrameCount);
    }

    [Fact]
    public void ScriptedInputGivesPressesAndReleasesForOneFrameAndTheWindowSize()
    {
        using var host = new HeadlessHost(screenWidth: 400, screenHeight: 800);
        var input = host.Runtime.Input;
        // A step with the pointer at (10, 20) sets the position that the next delta is measured
        // from: (30, 40) less that is (20, 20).
        host.Input.MoveTo(10, 20);
        host.Step();
        host.Input.Press(new Vector2(30, 40));
        host.Input.Scroll(2);
        host.Input.SetKey(Key.Escape, true);
        host.Step();
        Assert.True(input.Pointer.IsDown);
        Assert.True(input.Pointer.IsHeld);
        Assert.Equal(new Vector2(20, 20), input.Pointer.Delta);
        Assert.Equal(2f, input.WheelDelta);
        Assert.True(input.GetKeyDown(Key.Escape));
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        // A step without new input clears what lasts one frame, the press, the key-down and the
        // wheel, while the held states stay.
        host.Step();
        Assert.False(input.Pointer.IsDown);
        Assert.True(input.Pointer.IsHeld);
        Assert.Equal(0f, input.WheelDelta);
        Assert.False(input.GetKeyDown(Key.Escape));
        Assert.True(input.GetKey(Key.Escape));
        host.Input.Release();
        host.Input.SetKey(Key.Escape, false);
        host.Step();
        Assert.True(input.Pointer.IsUp);
        Assert.True(input.GetKeyUp(Key.Escape));
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        // The ended touch is still listed in the frame of the release and is gone one step later.
        host.Step();
        Assert.Equal(0, input.TouchCount);

        Assert.Equal(400, Screen.Width);
        // With no safe area given, it covers the whole window; Resize below passes one of its own.
        Assert.Equal(new Rect(0, 0, 400, 800), Screen.SafeArea);
        host.Resize(300, 600, new Rect(0, 30, 300, 550));
        host.Step();
        Assert.Equal(300, Screen.Width);
        Assert.Equal(600, host.Runtime.Rendering.DrawList.ScreenHeight);
        Assert.Equal(30, Screen.SafeArea.Y);
    }
}
