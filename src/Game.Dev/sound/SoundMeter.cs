/*
 * Meters and records the mixer's output for a run started with developer options. InstallIfAsked
 * reads the arguments and adds the component only for a meter or a capture; Start then builds the
 * overlay, and Update refreshes it and moves newly mixed frames into a list in memory. When the
 * run quits or the component is destroyed, that list is turned into a WAV and a picture and
 * written once. Describe, Wav and Waveform are static and keep no state between calls.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Garrow.Engine;
using Garrow.Engine.Audio;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.UI;

namespace VARNIX.Sound;

/// <summary>
/// The developer options of the mixer. "--game-sound-meter": an overlay with the voice counts, a peak bar per group
/// and the last events, and every 2 s a log line with the groups' peak and RMS (dBFS) and the voice counts.
/// "--game-sound-capture PATH": the run's master mix written as a 16-bit stereo WAV at PATH and its waveform as a PNG
/// beside it (PATH with ".png"), with or without an audio device. "--game-sound-log": the sound log on for the run.
/// </summary>
public sealed class SoundMeter : Component
{
    public const string MeterOption = "--game-sound-meter";
    public const string CaptureOption = "--game-sound-capture";
    public const string LogOption = "--game-sound-log";

    private const double LogEvery = 2.0;

    /// <summary>
    /// Interleaved left and right samples, held in memory until WriteCapture; a frame costs two
    /// floats, or 8 bytes.
    /// </summary>
    private readonly List<float> captured = new();
    /// <summary>
    /// Reused by each Read; its length counts floats, two per frame, for 64 mixer blocks.
    /// </summary>
    private readonly float[] chunk = new float[AudioMixer.BlockFrames * 2 * 64];
    private readonly Image?[] bars = new Image?[AudioMixer.MaxGroups];
    private bool meter;
    private string? capturePath;
    private long captureFrom;
    private double lastLog;
    private Text? label;
    private bool written;

    /// <summary>Installs the component when the run asked for any of its options.</summary>
    public static void InstallIfAsked(IReadOnlyList<string> args, GameObject host)
    {
        // Handled before the early return, since the log option alone needs no component.
        if (args.Contains(LogOption))
            SoundGlobalSetting.Instance.audioLog = true;
        var meter = args.Contains(MeterOption);
        string? path = null;
        // Stops one short of the end so that args[i + 1] exists: an option given last, without a
        // path, is ignored. If the option appears twice, the later path wins.
        for (var i = 0; i < args.Count - 1; i++)
        {
            if (args[i] == CaptureOption)
                path = args[i + 1];
        }
        if (!meter && path is null)
            return;
        var m = host.AddComponent<SoundMeter>();
        m.meter = meter;
        m.capturePath = path;
        // Starts at the mixer's present frame count, leaving out what was mixed before the
        // install.
        if (path is not null)
            m.captureFrom = AudioSystem.Current.Mixer.Capture.WrittenFrames;
    }

    /// <summary>The meter's text: voices, then each group's peak and RMS in dBFS.</summary>
    public static string Describe(AudioMixer mixer)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("voices ").Append(mixer.SoundingVoices).Append(" sounding, ").Append(mixer.VirtualVoices).Append(" virtual, ")
            .Append(mixer.ActiveVoices).Append(" held; underruns ").Append(mixer.Underruns).Append("; clock ").Append(mixer.DspTime.ToString("F2", inv)).Append(" s");
        for (var g = 0; g < mixer.GroupCount; g++)
        {
            sb.Append("; ").Append(mixer.GroupName(g)).Append(" peak ")
                .Append(AudioMixer.GainToDb(mixer.GetGroupPeak(g)).ToString("F1", inv)).Append(" rms ")
                .Append(AudioMixer.GainToDb(mixer.GetGroupRms(g)).ToString("F1", inv));
            if (mixer.IsGroupMuted(g))
                sb.Append(" (muted)");
        }
        sb.Append("; limiter ").Append(mixer.LimiterReductionDb.ToString("F1", inv)).Append(" dB");
        return sb.ToString();
    }

    protected override void Start()
    {
        if (!meter)
            return;
        var mixer = AudioSystem.Current.Mixer;
        var b = UiBuilder.Create("SoundMeter", Transform).RootCanvas().Canvas(32001);
        // A group takes a 50-unit row above a 20-unit margin, and the rest is room for the text.
        // With 4 groups the panel is 280 high, the top row ends at 210 and the text spans 214 to
        // 274.
        b.Child("Panel", out var panel, p => p.Anchor(TextAnchor.LowerLeft).Pivot(0, 0).Pos(20, 20).Size(700, 80 + 50 * mixer.GroupCount).Panel(new Color(0, 0, 0, 0.6f)));
        for (var g = 0; g < mixer.GroupCount; g++)
        {
            var y = 20 + 50 * g;
            var name = mixer.GroupName(g);
            panel.Child(name + "Name", n => n.Anchor(TextAnchor.LowerLeft).Pivot(0, 0).Pos(10, y).Size(120, 40).Label(name, 28, Color.White, TextAnchor.MiddleLeft));
            panel.Child(name + "Bar", out var bar, n => n.Anchor(TextAnchor.LowerLeft).Pivot(0, 0).Pos(130, y).Size(550, 40).ProgressBar(0, out _, new Color(0.2f, 0.9f, 0.3f, 1)));
            // Null when the bar has no Fill child or that child has no Image; Update then skips
            // the group.
            bars[g] = bar.GameObject.Transform.Find("Fill")?.GameObject.GetComponent<Image>();
        }
        panel.Child("Text", out var text, t => t.Anchor(TextAnchor.UpperLeft).Pivot(0, 1).Pos(10, -6).Size(680, 60).Label("", 22, Color.White, TextAnchor.UpperLeft));
        label = text.GameObject.GetComponent<Text>();
    }

    protected override void Update()
    {
        var mixer = AudioSystem.Current.Mixer;
        // Comes before the meter check so that a capture works without the overlay.
        if (capturePath is not null)
            Drain(mixer);
        if (!meter)
            return;
        for (var g = 0; g < mixer.GroupCount; g++)
        {
            // Maps -60..0 dBFS to an empty..full bar: -15 dB gives (-15 + 60) / 60 = 0.75. Peaks
            // outside that range are clamped to the ends.
            if (bars[g] is { } bar)
                bar.FillAmount = Math.Clamp((AudioMixer.GainToDb(mixer.GetGroupPeak(g)) + 60f) / 60f, 0f, 1f);
        }
        if (label is not null)
        {
            var events = (Keelwork.GameArchitecture.Exists ? Keelwork.GameArchitecture.Interface.GetUtility<ISoundEventPlayer>() as SoundEngine : null)?.LastEvents;
            label.Value = "voices " + mixer.SoundingVoices + " / virtual " + mixer.VirtualVoices + "\n" + (events is null ? "" : string.Join(", ", events.TakeLast(3)));
        }
        var now = EngineTime.RealtimeSinceStartup;
        // lastLog starts at 0, so the first line waits until real time since startup reaches 2 s.
        if (now - lastLog >= LogEvery)
        {
            lastLog = now;
            Log.Info("[SoundMeter] " + Describe(mixer));
        }
    }

    protected override void OnApplicationQuit() => WriteCapture();

    protected override void OnDestroy() => WriteCapture();

    private void Drain(AudioMixer mixer)
    {
        int n;
        // Read counts frames but fills samples, hence n * 2 below. Looping until it returns 0
        // catches up when more than one chunk is waiting.
        while ((n = mixer.Capture.Read(ref captureFrom, chunk)) > 0)
        {
            for (var i = 0; i < n * 2; i++)
                captured.Add(chunk[i]);
        }
    }

    private void WriteCapture()
    {
        // Both the quit and the destroy hook come here. Without a current engine runtime nothing
        // is marked as written, so a later call can still do the work.
        if (capturePath is null || written || EngineRuntime.CurrentOrNull is null)
            return;
        // Set before the attempt, so a failed write is not tried again by the other hook.
        written = true;
        // Fetches what was mixed since the last Update, which the end of the recording would
        // otherwise lack.
        Drain(AudioSystem.Current.Mixer);
        try
        {
            var full = Path.GetFullPath(capturePath);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // the developer host's capture, written once as its run ends (no frame follows)
#pragma warning disable RS0030
            File.WriteAllBytes(full, Wav(captured));
#pragma warning restore RS0030
            // Follows the WAV, so a failure here leaves the WAV in place.
            Png.Save(Waveform(captured, 1600, 400), Path.ChangeExtension(full, ".png"));
            Log.Info($"[SoundMeter] capture: {captured.Count / 2} frames ({captured.Count / 2.0 / AudioMixer.SampleRate:F1} s) to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"[SoundMeter] the capture could not be written to {capturePath}: {e.Message}");
        }
    }

    /// <summary>Interleaved stereo floats as a 16-bit PCM WAV at the mixer's rate.</summary>
    public static byte[] Wav(IReadOnlyList<float> stereo)
    {
        // Counts samples, not frames: 1000 stereo frames are 2000 samples and 4000 bytes, 4044
        // with the header.
        var data = stereo.Count * 2;
        var wav = new byte[44 + data];
        var s = wav.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size excludes its own tag and size field: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 2);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], AudioMixer.SampleRate);
        // Bytes per second: a frame is 2 channels x 2 bytes = 4.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], AudioMixer.SampleRate * 4);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 4);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        // The clamp keeps samples beyond full scale from overflowing the short; 0.5 becomes 16384
        // and -1 becomes -32767.
        for (var i = 0; i < stereo.Count; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], (short)Math.Round(Math.Clamp(stereo[i], -1f, 1f) * 32767f));
        return wav;
    }

    /// <summary>The mix's envelope: per column the minimum and maximum of both channels, light grey on black.</summary>
    public static Texture2D Waveform(IReadOnlyList<float> stereo, int width, int height)
    {
        var tex = new Texture2D(width, height, name: "sound-capture");
        var frames = stereo.Count / 2;
        var mid = height / 2;
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
                tex.SetPixel(x, y, new Color32(0, 0, 0, 255));
            // Stays visible only for an empty capture, because a column with frames always paints
            // over the middle row.
            tex.SetPixel(x, mid, new Color32(70, 70, 70, 255));
            if (frames == 0)
                continue;
            // The long product avoids int overflow on long captures.
            var from = (long)frames * x / width;
            // Gives a column at least one frame: with 800 frames across 1600 columns, columns 0
            // and 1 both show frame 0.
            var to = Math.Max(from + 1, (long)frames * (x + 1) / width);
            float lo = 0, hi = 0;
            for (var f = from; f < to && f < frames; f++)
            {
                // The mean of left and right, so equal and opposite samples cancel to 0.
                var v = (stereo[(int)(2 * f)] + stereo[(int)(2 * f + 1)]) * 0.5f;
                lo = Math.Min(lo, v);
                hi = Math.Max(hi, v);
            }
            // Positive samples go to smaller y: at height 400, hi = 0.5 gives 200 - 100 = 100,
            // while lo = -1 gives 400, clamped to 399.
            var top = Math.Clamp(mid - (int)(hi * mid), 0, height - 1);
            var bottom = Math.Clamp(mid - (int)(lo * mid), 0, height - 1);
            for (var y = top; y <= bottom; y++)
                tex.SetPixel(x, y, new Color32(200, 220, 255, 255));
        }
        return tex;
    }
}
