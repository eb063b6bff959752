using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.Tests.Rendering;

public class RetainedFrameTests
{
    /// <summary>A small frame: a clear, a quad of one texture, a block drawn into a target, a light over the picture.</summary>
    public sealed class Frame
    {
        public Texture2D Art = new(4, 4, null, "art");
        public readonly Texture2D Other = new(4, 4, null, "other");
        public readonly RenderTexture Target = new(8, 8, "target");
        public readonly LightOverlay Light = new() { Gain = new Vector3(1f, 1f, 1f) };
        public int Width = 540;
        public int Height = 960;
        public Vector2 Offset;
        public Color32 Colour = Color32.White;
        public BlendMode Blend = BlendMode.Alpha;
        public RectInt? Scissor;
        public bool Extra;

        public DrawList Draw(DrawList list)
        {
            list.Clear();
            list.ScreenWidth = Width;
            list.ScreenHeight = Height;
            list.AddClear(Color32.Black);
            list.Blend = Blend;
            if (Scissor is { } box)
                list.PushScissor(box);
            list.AddRect(Art, new Rect(10 + Offset.X, 10 + Offset.Y, 4, 4), Rect.Unit, Colour);
            if (Scissor is not null)
                list.PopScissor();
            list.Blend = BlendMode.Alpha;
            list.BeginTarget(Target, Color32.Clear);
            list.AddRect(Other, new Rect(0, 0, 8, 8), Rect.Unit, Color32.White);
            list.EndTarget();
            list.AddRect(Target, new Rect(20, 20, 8, 8), Rect.Unit, Color32.White);
            list.Overlay = Light;
            list.AddRect(null, new Rect(0, 0, 30, 30), Rect.Unit, Color32.White);
            list.Overlay = null;
            if (Extra)
                list.AddRect(Other, new Rect(40, 40, 4, 4), Rect.Unit, Color32.White);
            return list;
        }
    }

    public static TheoryData<string, Action<Frame>, bool> Changes => new()
    {
        { "nothing", _ => { }, true },
        { "a quad moved by a pixel", f => f.Offset = new Vector2(1, 0), false },
        { "a vertex colour", f => f.Colour = new Color32(255, 255, 255, 254), false },
        { "another texture", f => f.Art = f.Other, false },
        { "the texture's pixels", f => { f.Art.SetPixel(0, 0, Color32.Black); f.Art.MarkChanged(); }, false },
        { "the texture's sampling", f => f.Art.Smooth = false, false },
        { "the window resized", f => f.Width = 600, false },
        { "one more quad", f => f.Extra = true, false },
        { "the blend mode", f => f.Blend = BlendMode.Additive, false },
        { "a scissor box", f => f.Scissor = new RectInt(0, 0, 12, 12), false },
        { "the factor of a light drawn over the picture", f => f.Light.Gain = new Vector3(2f, 1f, 1f), false },
        { "the target's draw scale", f => f.Target.DrawScale = 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void OnlyTheVeryFrameOnTheScreenIsLeftOut(string name, Action<Frame> change, bool skipped)
    {
        var frame = new Frame();
        var retained = new RetainedFrame();
        var list = new DrawList();
        Assert.False(retained.TrySkip(frame.Draw(list)), "the first frame is drawn");
        retained.Keep(list);
        change(frame);
        Assert.True(retained.TrySkip(frame.Draw(list)) == skipped, name);
    }

    [Fact]
    public void AFrameWithAFilterIsAlwaysDrawn()
    {
        var list = new DrawList();
        var retained = new RetainedFrame();
        for (var i = 0; i < 3; i++)
        {
            list.Clear();
            list.AddClear(Color32.Black);
            list.AddFilter(new FilterPass(FilterKind.BloomDown));
            Assert.False(retained.TrySkip(list));
            retained.Keep(list);
        }
        Assert.False(retained.HasFrame);
    }

    [Fact]
    public void AfterAnInvalidationOrTooManyFramesLeftOutTheNextIsDrawn()
    {
        var frame = new Frame();
        var list = frame.Draw(new DrawList());
        var retained = new RetainedFrame(redrawAfter: 3);
        retained.Keep(list);
        // a screenshot or a restored window asks for the next frame whatever its list; the one after is left out again
        retained.Invalidate();
        Assert.False(retained.TrySkip(list));
        retained.Keep(list);
        Assert.True(retained.TrySkip(list));

        // left out at most three in a row, then one is drawn (pixels the window lost without a word come back)
        var drawn = new List<bool>();
        retained.Invalidate();
        for (var i = 0; i < 8; i++)
        {
            var skip = retained.TrySkip(list);
            if (!skip)
                retained.Keep(list);
            drawn.Add(!skip);
        }
        Assert.Equal([true, false, false, false, true, false, false, false], drawn);
        Assert.Equal(7, retained.Skipped);
    }

    [Fact]
    public void ComparingAndKeepingSteadyFramesAllocatesNothing()
    {
        var frame = new Frame();
        var list = frame.Draw(new DrawList());
        var retained = new RetainedFrame(redrawAfter: 2);
        retained.Keep(list);
        // left out, left out, drawn and kept again: every path of a still window's frames
        var allocated = SteadyAllocation.LeastOf(3, () =>
        {
            for (var i = 0; i < 30; i++)
            {
                if (!retained.TrySkip(list))
                    retained.Keep(list);
            }
        });
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void AStillLitSceneIsLeftOutAndAMovedSpriteIsDrawn()
    {
        // the pipeline must build a still scene into the very same list every frame, lights over the picture included
        using var host = new HeadlessHost(screenWidth: 32, screenHeight: 32);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 16;
        cam.LightPass = new LightPass2D { GlobalColor = LitSceneFixture.Night };
        LitSceneFixture.Quad("floor", new Color32(180, 160, 120, 255), -16, -16, 32, 32, BlendMode.Alpha);
        LitSceneFixture.Lamp(0, 0, 8);
        var walker = new GameObject("walker").AddComponent<SpriteRenderer>();
        walker.Sprite = Sprite.Create(new Texture2D(2, 2, null, "walker"), 1);
        var retained = new RetainedFrame();
        var list = host.Runtime.Rendering.DrawList;
        host.Step();
        Assert.Contains(list.CommandSpan.ToArray(), c => c.Overlay is not null);
        retained.Keep(list);
        host.Step();
        Assert.True(retained.TrySkip(list));
        walker.Transform.Position += new Vector3(1, 0, 0);
        host.Step();
        Assert.False(retained.TrySkip(list));
    }
}
