using Garrow.Engine.Rendering;
using Garrow.Engine.Testing;

namespace Garrow.Engine.Tests.Rendering;

public sealed class GoldenImageTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "golden-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>A 10 × 10 grey picture.</summary>
    private static Texture2D Grey(int size = 10)
    {
        var t = new Texture2D(size, size);
        for (var i = 0; i < t.Pixels.Length; i++)
            t.Pixels[i] = (byte)(i % 4 == 3 ? 255 : 120);
        return t;
    }

    /// <summary>The grey picture with the first <paramref name="count"/> pixels' red channel moved by <paramref name="delta"/>.</summary>
    private static Texture2D Changed(int count, int delta)
    {
        var t = Grey();
        for (var p = 0; p < count; p++)
            t.Pixels[p * 4] = (byte)(120 + delta);
        return t;
    }

    [Theory]
    // changed pixels, by how much, allowed channel difference, allowed fraction -> matches, pixels counted as differing
    [InlineData(0, 0, 8, 0.0, true, 0)]
    [InlineData(5, 8, 8, 0.0, true, 0)] // within the channel room: not a difference at all
    [InlineData(1, 9, 8, 0.0, false, 1)] // one pixel past the room, none allowed
    [InlineData(2, 40, 8, 0.02, true, 2)] // 2 of 100 pixels, 2 % allowed
    [InlineData(3, 40, 8, 0.02, false, 3)]
    [InlineData(3, -100, 8, 0.02, false, 3)] // darker counts the same as lighter
    public void APictureMatchesWhileFewEnoughPixelsDifferByMoreThanTheChannelRoom(int count, int delta, int channel, double fraction, bool matches, int differing)
    {
        var r = GoldenImage.Compare(Changed(count, delta), Grey(), new ImageTolerance(channel, fraction));
        Assert.Equal((matches, differing, 100), (r.Matches, r.DifferingPixels, r.TotalPixels));
        Assert.False(r.SizesDiffer);
        // the diff marks exactly the differing pixels in red
        var red = Enumerable.Range(0, 100).Count(p => r.Diff!.Pixels[p * 4] == 255 && r.Diff.Pixels[p * 4 + 1] == 0);
        Assert.Equal(differing, red);
    }

    [Fact]
    public void PicturesOfAnotherSizeNeverMatch()
    {
        var r = GoldenImage.Compare(Grey(11), Grey(), ImageTolerance.Default);
        Assert.False(r.Matches);
        Assert.True(r.SizesDiffer);
        Assert.Null(r.Diff);
    }

    [Fact]
    public void IgnoredAreasAreNotCompared()
    {
        // pixels 0-9 are the top row: ignoring it leaves 90 compared pixels and no difference
        var tolerance = new ImageTolerance(0, 0, [new Garrow.Engine.RectInt(0, 0, 10, 1), new Garrow.Engine.RectInt(-5, 50, 3, 100)]);
        var r = GoldenImage.Compare(Changed(10, 50), Grey(), tolerance);
        Assert.True(r.Matches);
        Assert.Equal((0, 90), (r.DifferingPixels, r.TotalPixels));
        // one row further down is compared again
        Assert.False(GoldenImage.Compare(Changed(11, 50), Grey(), tolerance).Matches);
    }

    [Fact]
    public void CheckWritesTheActualAndTheDiffOnAMismatchAndTheGoldenOnlyWhenAsked()
    {
        var goldens = Path.Combine(folder, "golden");
        var output = Path.Combine(folder, "out");
        // no golden: a mismatch that names the way to write it, and nothing written into the golden folder
        var (ok, why) = GoldenImage.Check(Grey(), "view", goldens, output, ImageTolerance.Default, update: false);
        Assert.False(ok);
        Assert.Contains(GoldenImage.UpdateVariable, why, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(goldens, "view.png")));
        Assert.True(File.Exists(Path.Combine(output, "view.actual.png")));

        // asked to update: the shot becomes the golden, and then matches itself
        Assert.True(GoldenImage.Check(Grey(), "view", goldens, output, ImageTolerance.Default, update: true).Matches);
        Assert.Equal(Grey().Pixels, Png.Load(Path.Combine(goldens, "view.png")).Pixels);
        Assert.True(GoldenImage.Check(Grey(), "view", goldens, output, ImageTolerance.Default, update: false).Matches);

        // a changed shot: the actual and the diff beside the run's output, the golden untouched
        (ok, why) = GoldenImage.Check(Changed(50, 60), "view", goldens, output, ImageTolerance.Default, update: false);
        Assert.False(ok);
        Assert.StartsWith("50 of 100 pixels differ", why, StringComparison.Ordinal);
        Assert.Equal(Changed(50, 60).Pixels, Png.Load(Path.Combine(output, "view.actual.png")).Pixels);
        Assert.Equal(255, Png.Load(Path.Combine(output, "view.diff.png")).Pixels[0]);
        Assert.Equal(Grey().Pixels, Png.Load(Path.Combine(goldens, "view.png")).Pixels);
    }

    [Fact]
    public void AnUnreadableGoldenIsAMismatchNotACrash()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "broken.png"), "not a picture");
        var (ok, why) = GoldenImage.Check(Grey(), "broken", folder, folder, ImageTolerance.Default, update: false);
        Assert.False(ok);
        Assert.Contains("does not read", why, StringComparison.Ordinal);
    }
}
