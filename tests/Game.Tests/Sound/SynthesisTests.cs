/*
 * Checks the clip synthesiser against the recipes in content/sound/clips.json. Rendering has to be
 * repeatable, stay inside size, peak and DC limits, load in the engine, and loop without a jump.
 * The recipes are read once and shared by the tests that go through them, while the refusal test
 * parses two broken ones of its own.
 */
using System.Security.Cryptography;
using Garrow.ContentBuilder;
using Garrow.Game.Tests.Tables;

namespace Garrow.Game.Tests.Sound;

[CasesSideBySide]
public class SynthesisTests
{
    /// <summary>
    /// Lazy puts the read off until a test asks for it and runs it once, even with cases side by
    /// side.
    /// </summary>
    private static readonly Lazy<List<System.Text.Json.Nodes.JsonObject>> recipes = new(() =>
        ClipSynthesiser.ReadRecipes(File.ReadAllText(Path.Combine(ShippedContent.RepoRoot, "content", "sound", "clips.json"))));

    [Fact]
    public void Every_clip_renders_the_same_bytes_twice_within_its_limits()
    {
        foreach (var recipe in recipes.Value)
        {
            var a = ClipSynthesiser.Render(recipe);
            var b = ClipSynthesiser.Render(recipe);
            var wavA = ClipSynthesiser.ToWav(a);
            // Hashing the whole WAV covers the header as well as the samples.
            Assert.Equal(SHA256.HashData(wavA), SHA256.HashData(ClipSynthesiser.ToWav(b)));
            Assert.True(wavA.Length < 3 * 1024 * 1024, a.Name + " is too large");
            var peak = a.Samples.Max(MathF.Abs);
            // 0.8913 is -1 dBFS, and the lower bound of 0.5 is about -6 dBFS.
            Assert.True(peak <= 0.8913f, a.Name + " peaks at " + (20 * Math.Log10(peak)).ToString("0.00") + " dBFS");
            Assert.True(peak > 0.5f, a.Name + " is nearly silent");
            var dc = Math.Abs(a.Samples.Average(s => (double)s));
            Assert.True(dc < 0.01, a.Name + " has DC " + dc);
            Assert.Equal(a.Loop ? 22050 : 44100, a.Rate);
            // the engine reads what the build writes
            var clip = Garrow.Engine.Audio.AudioClip.FromWav(wavA, a.Name);
            Assert.Equal(a.Samples.Length, clip.Frames);
        }
    }

    [Fact]
    public void A_loop_has_no_step_at_its_seam()
    {
        // A recipe without "loop" yields null, which is not equal to true, so it is skipped.
        foreach (var recipe in recipes.Value.Where(r => r["loop"]?.GetValue<bool>() == true))
        {
            var clip = ClipSynthesiser.Render(recipe);
            var s = clip.Samples;
            var seam = Math.Abs(s[0] - s[^1]);
            // the join is no larger than the largest step anywhere inside the clip
            var largest = 0f;
            for (var i = 1; i < s.Length; i++)
                largest = Math.Max(largest, Math.Abs(s[i] - s[i - 1]));
            Assert.True(seam <= largest * 1.01f, clip.Name + " jumps " + seam + " at its seam (largest inner step " + largest + ")");
            // The relative bound alone would let a noisy clip with large inner steps jump just as
            // far at its seam; this caps the jump itself.
            Assert.True(seam < 0.1f, clip.Name + " jumps " + seam + " at its seam");
        }
    }

    [Fact]
    public void A_bad_recipe_is_refused()
    {
        var bad = (System.Text.Json.Nodes.JsonObject)System.Text.Json.Nodes.JsonNode.Parse("""{ "name": "x", "length": 0.1, "layers": [ { "wave": "kazoo" } ] }""")!;
        Assert.Throws<InvalidDataException>(() => ClipSynthesiser.Render(bad));
        var noLength = (System.Text.Json.Nodes.JsonObject)System.Text.Json.Nodes.JsonNode.Parse("""{ "name": "x", "layers": [] }""")!;
        Assert.Throws<InvalidDataException>(() => ClipSynthesiser.Render(noLength));
    }
}
