using Garrow.Engine.Rendering;
using IdleGarrow.App;

namespace Garrow.Engine.Tests.Desktop;

/// <summary>The launch view's small lines (the status and the player's id) over a level that shows through.</summary>
public sealed class LaunchLoadingCaptionTests
{
    private static readonly Lazy<Font> bold = new(() => new Font([FontFace.Load(RepoPaths.Content("fonts/DejaVuSans-Bold.ttf"))], "launch"));
    private const string PlayerId = "ID 5b2bcd2ae3ed41c2b34f80f6935e90e1";

    [Theory]
    [InlineData(540, 18)]  // the reference window: the id fits at its size
    [InlineData(372, 0)]   // a 1280x720 screen's window: shrunk to fit
    [InlineData(300, 0)]
    public void TheIdStaysInsideTheWindowOnItsPlate(int width, int expectedSize)
    {
        var list = new DrawList { ScreenWidth = width, ScreenHeight = 900 };
        LaunchLoadingView.AddCaption(list, bold.Value, PlayerId, width, 860);

        var vertices = list.Vertices;
        Assert.True(vertices.Length > 4, "nothing drawn");
        float left = float.MaxValue, right = float.MinValue;
        foreach (var v in vertices)
        {
            left = MathF.Min(left, v.Position.X);
            right = MathF.Max(right, v.Position.X);
        }
        Assert.InRange(left, 0, width);
        Assert.InRange(right, 0, width);
        // the plate comes first and holds every glyph
        var plateLeft = vertices[0].Position.X;
        foreach (var v in vertices[4..])
            Assert.True(v.Position.X >= plateLeft, $"a glyph at {v.Position.X} starts left of its plate at {plateLeft}");
        var size = LaunchLoadingView.FitSize(bold.Value, PlayerId, 18, width - 36);
        if (expectedSize > 0)
            Assert.Equal(expectedSize, size);
        else
            Assert.InRange(size, 8, 17);
    }
}
