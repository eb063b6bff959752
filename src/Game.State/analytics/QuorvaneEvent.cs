using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Garrow.Engine;
using Garrow.Engine.Storage;
using Keelwork;

namespace IdleGarrow.Analytics;

/// <summary>Which memory queue and batch folder an event goes to.</summary>
public enum EnumEventPriority
{
    Normal = 0,
    High = 1,
}

/// <summary>
/// One analytics record, built when something happens. Its constructor stamps the fixed properties ("$action",
/// "$time", "$seq", "$network_type", "$app_version"), turns the caller's values into "v1", "v2", ... (invariant
/// text), adds the fields the game's providers give, and lets a subclass fill the nested "$props". Nothing changes
/// it afterwards; its JSON is built once.
/// </summary>
public class QuorvaneEvent : IEquatable<QuorvaneEvent>
{
    private static readonly string[] parameterNames = ["v1", "v2", "v3", "v4", "v5", "v6", "v7", "v8", "v9", "v10", "v11", "v12"];

    private string? json;

    public QuorvaneEvent(params ReadOnlySpan<QValue> values)
    {
        Init(values);
    }

    /// <summary>An event with empty maps (the batch-file reader fills them).</summary>
    protected QuorvaneEvent(bool empty)
    {
    }

    /// <summary>An empty event for the batch-file reader.</summary>
    internal static QuorvaneEvent CreateEmpty() => new(empty: true);

    public OrderedMap<QValue> Properties { get; } = new();

    public OrderedMap<string> Parameters { get; } = new();

    public OrderedMap<QValue> ExtraProperties { get; } = new();

    public OrderedMap<QValue> Props { get; } = new();

    public EnumEventPriority Priority { get; set; } = EnumEventPriority.Normal;

    /// <summary>The "$action" property.</summary>
    public string ActionName
    {
        get => Properties.TryGetValue("$action", out var v) ? v.AsString ?? v.ToString() : string.Empty;
        set => Properties.Set("$action", value ?? string.Empty);
    }

    /// <summary>The "$seq" property (0 when missing).</summary>
    public int Seq => Properties.TryGetValue("$seq", out var v) && v.TryGetInt(out var n) ? n : 0;

    private void Init(ReadOnlySpan<QValue> values)
    {
        Properties.EnsureCapacity(5);
        Parameters.EnsureCapacity(values.Length);
        ExtraProperties.EnsureCapacity(QuorvaneEventParamCustomDelegate.Instance.Count);
        InitParameters(values);
        InitProperties();
        InitExtraProperties();
        InitProps(values);
    }

    /// <summary>"v1" .. "vN": each value's invariant text.</summary>
    protected virtual void InitParameters(ReadOnlySpan<QValue> values)
    {
        for (var i = 0; i < values.Length; i++)
            Parameters.Set(i < parameterNames.Length ? parameterNames[i] : "v" + (i + 1).ToString(CultureInfo.InvariantCulture), values[i].ToString());
    }

    protected virtual void InitProps(ReadOnlySpan<QValue> values)
    {
    }

    private void InitProperties()
    {
        var env = AnalyticsEnvironment.Current;
        Properties.Set("$action", string.Empty);
        Properties.Set("$time", GetTime(env.UtcNow()));
        Properties.Set("$seq", env.Sequence.Next());
        Properties.Set("$network_type", env.IsLanReachable() ? "WIFI" : "4G");
        Properties.Set("$app_version", env.AppVersion);
    }

    private void InitExtraProperties()
    {
        var registry = QuorvaneEventParamCustomDelegate.Instance;
        for (var i = 0; i < registry.Count; i++)
            ExtraProperties.Set(registry.NameAt(i), registry.Evaluate(i));
    }

    /// <summary>Whole Unix seconds of a moment, rounded to the nearest (halves to even).</summary>
    public static long GetTime(DateTimeOffset utc) => (long)Math.Round((utc - DateTimeOffset.UnixEpoch).TotalSeconds, MidpointRounding.ToEven);

    /// <summary>The event's compact JSON, built once: fixed properties, provider fields, parameters, then "$props".</summary>
    public string ToJson()
    {
        if (json is not null)
            return json;
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
            WriteJson(writer);
        return json = Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Writes the event as one JSON object; a field name already written is left out (it would make the JSON invalid).</summary>
    public void WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        for (var i = 0; i < Properties.Count; i++)
        {
            writer.WritePropertyName(Properties.KeyAt(i));
            Properties.ValueAt(i).WriteJson(writer);
        }
        for (var i = 0; i < ExtraProperties.Count; i++)
        {
            var name = ExtraProperties.KeyAt(i);
            if (Properties.ContainsKey(name))
                continue;
            writer.WritePropertyName(name);
            ExtraProperties.ValueAt(i).WriteJson(writer);
        }
        for (var i = 0; i < Parameters.Count; i++)
        {
            var name = Parameters.KeyAt(i);
            if (Properties.ContainsKey(name) || ExtraProperties.ContainsKey(name))
                continue;
            writer.WriteString(name, Parameters.ValueAt(i));
        }
        if (Props.Count > 0)
        {
            writer.WritePropertyName("$props");
            writer.WriteStartObject();
            for (var i = 0; i < Props.Count; i++)
            {
                writer.WritePropertyName(Props.KeyAt(i));
                Props.ValueAt(i).WriteJson(writer);
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    public bool Equals(QuorvaneEvent? other)
    {
        if (ReferenceEquals(this, other))
            return true;
        return other is not null && Priority == other.Priority && Properties.ContentEquals(other.Properties)
            && Parameters.ContentEquals(other.Parameters) && ExtraProperties.ContentEquals(other.ExtraProperties)
            && Props.ContentEquals(other.Props);
    }

    public override bool Equals(object? obj) => obj is QuorvaneEvent e && Equals(e);

    public override int GetHashCode() => HashCode.Combine(Priority, ActionName, Seq);

    public static bool operator ==(QuorvaneEvent? a, QuorvaneEvent? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(QuorvaneEvent? a, QuorvaneEvent? b) => !(a == b);

    public override string ToString() => ActionName + " " + Seq;
}

/// <summary>A profile event: no positional parameters, only "$props".</summary>
public class QuorvaneProfileEvent : QuorvaneEvent
{
    public QuorvaneProfileEvent(params ReadOnlySpan<QValue> values) : base(values)
    {
    }

    protected override void InitParameters(ReadOnlySpan<QValue> values)
    {
    }
}

/// <summary>A bus record that hands an event to the analytics runtime from code that has no reference to it.</summary>
public struct SyncQuorvaneDataEvent
{
    public QuorvaneEvent Event;

    public SyncQuorvaneDataEvent(QuorvaneEvent e) => Event = e;
}

/// <summary>
/// The event's sequence number: 1, 2, ... 999,999, then 1 again. The next number lives in the preference
/// "QuorvaneSeq"; numbers are reserved in blocks of 1,000 (one preference save per block, not one per event), so a
/// killed game never hands out a number twice: the next run starts after the last reserved block.
/// </summary>
public sealed class QuorvaneSequence
{
    public const string Key = "QuorvaneSeq";
    public const int Block = 1000;
    public const int Wrap = 1_000_000;

    private readonly Func<PreferenceStore> store;
    private int next;
    private int reservedEnd;

    public QuorvaneSequence(Func<PreferenceStore>? store = null) => this.store = store ?? (static () => Preferences.Store);

    public int Next()
    {
        if (next == 0 || next >= reservedEnd || next >= Wrap)
            Reserve();
        return next++;
    }

    private void Reserve()
    {
        var prefs = store();
        var start = next == 0 ? prefs.GetInt(Key, 1) : next;
        if (start < 1 || start >= Wrap)
            start = 1;
        next = start;
        reservedEnd = Math.Min(start + Block, Wrap);
        prefs.SetInt(Key, reservedEnd);
        // the block's end lands on the store's writer within milliseconds, long before the batch with its first
        // numbers is sent; the frame does not wait on the disk for it
        prefs.SaveInBackground();
    }
}

/// <summary>
/// What an event reads from its surroundings when it is built: the clocks, the network kind, the app version and
/// the sequence. The container's instance when one is registered (tests give their own clock), else a shared one.
/// </summary>
public sealed class AnalyticsEnvironment
{
    private static readonly AnalyticsEnvironment shared = new();

    public Func<DateTimeOffset> UtcNow { get; init; } = static () => DateTimeOffset.UtcNow;

    /// <summary>The device's local time of day (sessions and the midnight ticks read it).</summary>
    public Func<DateTime> LocalNow { get; init; } = static () => DateTime.Now;

    /// <summary>True when the device reaches the network through a local area network ("WIFI"; else "4G").</summary>
    public Func<bool> IsLanReachable { get; init; } = static () => VARNIX.QZNative.Instance.IsNetworkAvailable();

    public string AppVersion { get; init; } = IdleGarrow.Content.Constants.AppVersion;

    public QuorvaneSequence Sequence { get; init; } = new();

    public static AnalyticsEnvironment Current =>
        Architecture.CurrentArchitecture?.GetUtility<AnalyticsEnvironment>() is { } registered ? registered : shared;
}
