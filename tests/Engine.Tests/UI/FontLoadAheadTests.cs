using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace Garrow.Engine.Tests.UI;

/// <summary>What the default font's getter takes from a load started ahead on a worker, and when it loads the font itself.</summary>
public class FontLoadAheadTests
{
    private static readonly Lazy<Font> face = new(() => new Font([FontFace.Load(RepoPaths.Content("fonts/DejaVuSans.ttf"))], "ahead"));

    [Theory]
    [InlineData("none started", false, false)]
    [InlineData("threw", false, false)]
    [InlineData("found no face", true, false)]
    [InlineData("loaded", true, true)]
    public void TheGetterTakesAFinishedLoadAndLoadsItselfWhenNoneRanOrItThrew(string load, bool taken, bool gotFont)
    {
        var warnings = new List<string>();
        using var sink = Log.AddSink((level, text) =>
        {
            if (level == LogLevel.Warning && text.Contains("load ahead", StringComparison.Ordinal))
            {
                lock (warnings)
                    warnings.Add(text);
            }
        });
        Task<Font?>? ahead = load switch
        {
            "threw" => Task.FromException<Font?>(new InvalidOperationException("the worker failed")),
            "found no face" => Task.FromResult<Font?>(null),
            "loaded" => Task.Run<Font?>(() => face.Value),
            _ => null,
        };

        Assert.Equal(taken, UIFonts.TryTake(ahead, out var font));
        Assert.Equal(gotFont, font is not null);
        if (gotFont)
            Assert.Same(face.Value, font);
        // a load that threw says so once; the getter's own load then reports what is wrong with the files
        lock (warnings)
            Assert.Equal(load == "threw" ? 1 : 0, warnings.Count(w => w.Contains("the worker failed", StringComparison.Ordinal)));
    }
}
