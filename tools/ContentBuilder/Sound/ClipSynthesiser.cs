using System.Buffers.Binary;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Garrow.ContentBuilder;

/// <summary>
/// The in-house synthesiser of the game's clips. A recipe (one entry of content/sound/clips.json) sums layers of
/// basic waves (sine, square, saw, triangle) or seeded noise, each shaped by an ADSR envelope, optionally swept
/// in frequency, played as one tone or as a list of notes, through an optional biquad filter; a short feedback
/// delay follows. The result is freed of DC, normalised to -1.5 dBFS and written as 16-bit PCM mono WAV. Looping
/// clips are rendered over two passes and the second kept, so filter and delay tails run across the seam.
/// Every step is plain double arithmetic on the recipe and its seeds: the same recipe gives the same bytes.
/// </summary>
internal static class ClipSynthesiser
{
    public const int EffectRate = 44100;
    public const int BedRate = 22050;
    public const double PeakTarget = 0.8414; // -1.5 dBFS

    public sealed record Clip(string Name, int Rate, bool Loop, float[] Samples)
    {
        public double Length => (double)Samples.Length / Rate;
    }

    public static Clip Render(JsonObject recipe)
    {
        var name = recipe["name"]?.GetValue<string>() ?? throw new InvalidDataException("a clip recipe without a name");
        var loop = recipe["loop"]?.GetValue<bool>() ?? false;
        var rate = recipe["rate"]?.GetValue<int>() ?? (loop ? BedRate : EffectRate);
        var length = recipe["length"]?.GetValue<double>() ?? throw new InvalidDataException(name + ": no length");
        if (!(length > 0) || length > 30)
            throw new InvalidDataException(name + ": length must be above 0 and at most 30 s");
        var n = (int)Math.Round(length * rate);
        var passes = loop ? 2 : 1;
        var buffer = new double[n * passes];
        foreach (var layer in (recipe["layers"] as JsonArray ?? []).OfType<JsonObject>())
            RenderLayer(layer, buffer, rate, n, passes, name);
        if (recipe["delay"] is JsonObject delay)
            ApplyDelay(buffer, rate, delay);
        var samples = new double[n];
        Array.Copy(buffer, (passes - 1) * n, samples, 0, n);
        if (loop)
        {
            var mean = samples.Average();
            for (var i = 0; i < n; i++)
                samples[i] -= mean;
        }
        else
        {
            // a gentle DC block; effects start and end in silence, so no step appears
            var dc = new Biquad("highpass", 20, 0.707, rate);
            for (var i = 0; i < n; i++)
                samples[i] = dc.Process(samples[i]);
        }
        var peak = samples.Max(Math.Abs);
        var scale = peak > 1e-9 ? PeakTarget / peak : 0;
        var result = new float[n];
        for (var i = 0; i < n; i++)
            result[i] = (float)(samples[i] * scale);
        return new Clip(name, rate, loop, result);
    }

    private static void RenderLayer(JsonObject layer, double[] buffer, int rate, int n, int passes, string clip)
    {
        var wave = layer["wave"]?.GetValue<string>() ?? "sine";
        var gain = layer["gain"]?.GetValue<double>() ?? 0.5;
        var adsr = (layer["adsr"] as JsonArray)?.Select(static v => v!.GetValue<double>()).ToArray() ?? [0.005, 0.1, 0.5, 0.1];
        if (adsr.Length != 4)
            throw new InvalidDataException(clip + ": adsr is [attack, decay, sustain, release]");
        var seed = layer["seed"]?.GetValue<int>() ?? 1;
        var filter = layer["filter"] as JsonObject;
        var freqs = (layer["freqs"] as JsonArray)?.Select(static v => v!.GetValue<double>()).ToArray();
        var notes = new List<(double Start, double Freq, double Dur)>();
        if (layer["notes"] is JsonArray list)
        {
            var i = 0;
            foreach (var note in list.OfType<JsonArray>())
            {
                var midi = note[1]!.GetValue<double>();
                var f = freqs is not null && i < freqs.Length ? freqs[i] : 440.0 * Math.Pow(2, (midi - 69) / 12.0);
                notes.Add((note[0]!.GetValue<double>(), f, note[2]!.GetValue<double>()));
                i++;
            }
        }
        else
        {
            var start = layer["start"]?.GetValue<double>() ?? 0;
            var dur = layer["dur"]?.GetValue<double>() ?? (double)n / rate - start - adsr[3];
            notes.Add((start, layer["freq"]?.GetValue<double>() ?? 440, Math.Max(dur, 0.001)));
        }
        var to = layer["to"]?.GetValue<double>();
        var layerBuffer = new double[buffer.Length];
        for (var pass = 0; pass < passes; pass++)
        {
            var offset = pass * n;
            for (var k = 0; k < notes.Count; k++)
            {
                var (start, freq, dur) = notes[k];
                var first = (int)Math.Round(start * rate);
                var count = (int)Math.Round((dur + adsr[3]) * rate);
                var phase = 0.0;
                for (var j = 0; j < count; j++)
                {
                    var at = offset + first + j;
                    if (at >= buffer.Length)
                        break;
                    var t = (double)j / rate;
                    var f = to is { } end ? freq * Math.Pow(end / freq, Math.Min(t / Math.Max(dur, 1e-6), 1.0)) : freq;
                    phase += f / rate;
                    phase -= Math.Floor(phase);
                    // noise repeats with the clip's length, so a loop's noise is the same on every pass
                    var s = wave switch
                    {
                        "sine" => Math.Sin(2 * Math.PI * phase),
                        "square" => phase < 0.5 ? 1.0 : -1.0,
                        "saw" => 2 * phase - 1,
                        "triangle" => 4 * Math.Abs(phase - 0.5) - 1,
                        "noise" => Noise(seed, (first + j) % n + k * 7919),
                        _ => throw new InvalidDataException(clip + ": unknown wave \"" + wave + "\""),
                    };
                    layerBuffer[at] += s * gain * Envelope(t, dur, adsr);
                }
            }
        }
        if (filter is not null)
        {
            var bq = new Biquad(filter["type"]?.GetValue<string>() ?? "lowpass", filter["freq"]?.GetValue<double>() ?? 1000, filter["q"]?.GetValue<double>() ?? 0.707, rate);
            for (var i = 0; i < layerBuffer.Length; i++)
                layerBuffer[i] = bq.Process(layerBuffer[i]);
        }
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] += layerBuffer[i];
    }

    /// <summary>Attack to 1, decay to the sustain level, held to the note's end, then released to 0.</summary>
    private static double Envelope(double t, double dur, double[] adsr)
    {
        double a = adsr[0], d = adsr[1], s = adsr[2], r = adsr[3];
        double Level(double x) => x < a ? x / a : x < a + d ? 1 - (1 - s) * (x - a) / d : s;
        if (t < dur)
            return Level(t);
        var held = Level(dur);
        return r <= 0 ? 0 : Math.Max(0, held * (1 - (t - dur) / r));
    }

    /// <summary>White noise in -1..1 from a seed and a sample index (an integer hash, no shared random state).</summary>
    private static double Noise(int seed, int index)
    {
        var x = (uint)(index * 747796405 + seed * 2891336453u + 12345u);
        x ^= x >> 16;
        x *= 0x7feb352d;
        x ^= x >> 15;
        x *= 0x846ca68b;
        x ^= x >> 16;
        return x / (double)uint.MaxValue * 2 - 1;
    }

    /// <summary>A feedback delay; over a loop's two passes the echo of the first runs into the kept second.</summary>
    private static void ApplyDelay(double[] buffer, int rate, JsonObject delay)
    {
        var time = delay["time"]?.GetValue<double>() ?? 0.1;
        var feedback = Math.Clamp(delay["feedback"]?.GetValue<double>() ?? 0.3, 0, 0.9);
        var mix = Math.Clamp(delay["mix"]?.GetValue<double>() ?? 0.2, 0, 1);
        var d = Math.Max(1, (int)Math.Round(time * rate));
        var line = new double[buffer.Length];
        for (var i = 0; i < buffer.Length; i++)
        {
            var back = i - d;
            var echo = back >= 0 ? line[back] : 0;
            line[i] = buffer[i] + echo * feedback;
            buffer[i] += echo * mix;
        }
    }

    /// <summary>An RBJ biquad (low-pass, high-pass or band-pass).</summary>
    private sealed class Biquad
    {
        private readonly double b0, b1, b2, a1, a2;
        private double x1, x2, y1, y2;

        public Biquad(string type, double freq, double q, int rate)
        {
            var w0 = 2 * Math.PI * Math.Min(freq, rate * 0.45) / rate;
            var alpha = Math.Sin(w0) / (2 * q);
            var cos = Math.Cos(w0);
            double nb0, nb1, nb2;
            switch (type)
            {
                case "lowpass":
                    nb0 = (1 - cos) / 2; nb1 = 1 - cos; nb2 = (1 - cos) / 2;
                    break;
                case "highpass":
                    nb0 = (1 + cos) / 2; nb1 = -(1 + cos); nb2 = (1 + cos) / 2;
                    break;
                case "bandpass":
                    nb0 = alpha; nb1 = 0; nb2 = -alpha;
                    break;
                default:
                    throw new InvalidDataException("unknown filter \"" + type + "\"");
            }
            var a0 = 1 + alpha;
            b0 = nb0 / a0; b1 = nb1 / a0; b2 = nb2 / a0;
            a1 = -2 * cos / a0; a2 = (1 - alpha) / a0;
        }

        public double Process(double x)
        {
            var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }

    /// <summary>16-bit PCM mono WAV bytes of a clip.</summary>
    public static byte[] ToWav(Clip clip)
    {
        var data = clip.Samples.Length * 2;
        var bytes = new byte[44 + data];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.Rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        for (var i = 0; i < clip.Samples.Length; i++)
        {
            var v = (int)Math.Round(Math.Clamp(clip.Samples[i], -1f, 1f) * 32767.0);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)v);
        }
        return bytes;
    }

    /// <summary>The recipes of a clips.json document.</summary>
    public static List<JsonObject> ReadRecipes(string json)
    {
        var doc = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
            ?? throw new InvalidDataException("clips.json is not an object");
        return (doc["clips"] as JsonArray ?? []).OfType<JsonObject>().ToList();
    }

    /// <summary>A recipe's length in seconds (without rendering it).</summary>
    public static float LengthOf(JsonObject recipe) => (float)(recipe["length"]?.GetValue<double>() ?? 0);
}
