/*
 * Carries a batch of analytics events from the memory queue to its file, and from the file to the
 * upload. QuorvaneModel fills a message and has ToBytes encode it on a worker; later it decodes
 * the file with FromBytes into a fresh message and moves the events into one long-lived message
 * through CopyFrom. That message supplies the current identity, so the user properties read from
 * the file do not travel with the events. Between batches the order is Reset, CopyFrom,
 * Initialize, and ToJson comes last because its text is cached. The writing and reading methods
 * mirror each other field by field and must change together.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Garrow.Engine;

namespace IdleGarrow.Analytics;

/// <summary>The user properties of a message, in their order.</summary>
public static class QuorvaneUserPropertyDefine
{
    /// <summary>
    /// These texts are both the JSON field names and the keys stored in batch files, so a renamed
    /// one no longer matches the entries in files still waiting on the disk.
    /// </summary>
    public const string Uid = "$uid";
    public const string Client = "$client";
    public const string Timezone = "$timezone";
    public const string FbId = "$fb_id";
    public const string AdjustId = "$adjust_id";
}

/// <summary>
/// One batch of events: the user's identity fields, the message-level provider fields, the events and a
/// high-priority flag. Its JSON is what is uploaded; its bytes are the batch file (little-endian, texts with a
/// 7-bit length prefix): the user properties, the event records, the flag.
/// </summary>
public sealed class QuorvaneMessage
{
    /// <summary>
    /// Shared by all messages: each saved batch gets a new message that resolves the uid again, and
    /// comparing with this value keeps the log to one line per change of uid.
    /// </summary>
    private static readonly HostValue<string> lastUidValue = new(string.Empty);
    private static string lastUid { get => lastUidValue.Value; set => lastUidValue.Value = value; }

    private readonly OrderedMap<string> userProperties = new();
    private readonly OrderedMap<QValue> extraProperties = new();
    /// <summary>
    /// Empty means not built yet, which is unambiguous because even an empty object has two
    /// characters. Reset, CopyFrom and FromBytes clear it.
    /// </summary>
    private string json = string.Empty;
    private bool isSetUid;

    public QuorvaneMessage()
    {
        // Seeding the five keys fixes their order in the batch file; later Set calls replace the
        // values.
        userProperties.Set(QuorvaneUserPropertyDefine.Uid, string.Empty);
        userProperties.Set(QuorvaneUserPropertyDefine.Client, string.Empty);
        userProperties.Set(QuorvaneUserPropertyDefine.Timezone, string.Empty);
        userProperties.Set(QuorvaneUserPropertyDefine.FbId, string.Empty);
        userProperties.Set(QuorvaneUserPropertyDefine.AdjustId, string.Empty);
    }

    public List<QuorvaneEvent> Events { get; } = new(50);

    public bool IsHighPriority { get; set; }

    public string Uid => userProperties.TryGetValue(QuorvaneUserPropertyDefine.Uid, out var uid) ? uid : string.Empty;

    public OrderedMap<string> UserProperties => userProperties;

    /// <summary>The client, time zone and SDK ids, and (once) the message-level provider fields.</summary>
    public void Initialize()
    {
        // The client is worked out once and then kept, while the time zone and SDK ids below are
        // refreshed on each call.
        if (string.IsNullOrEmpty(userProperties.TryGetValue(QuorvaneUserPropertyDefine.Client, out var client) ? client : null))
            userProperties.Set(QuorvaneUserPropertyDefine.Client, VARNIX.QZNative.Instance.GetChannelName() == "AMAZON" ? "Amazon" : "Android");
        // The offset is taken for the current moment, so it follows daylight saving: a zone at
        // +01:00 in winter gives "GMT+02:00" in summer.
        userProperties.Set(QuorvaneUserPropertyDefine.Timezone, OffsetText(TimeZoneInfo.Local.GetUtcOffset(AnalyticsEnvironment.Current.UtcNow())));
        var settings = QuorvaneSettings.Instance;
        userProperties.Set(QuorvaneUserPropertyDefine.FbId, settings.facebookId ?? string.Empty);
        userProperties.Set(QuorvaneUserPropertyDefine.AdjustId, settings.androidAdjustId ?? string.Empty);
        // The providers run only while the map is empty. Reset empties it, so each newly fetched
        // batch gets fresh values, while a resend from memory keeps those it had.
        if (extraProperties.Count == 0)
        {
            var registry = QuorvaneMessageCustomDelegate.Instance;
            for (var i = 0; i < registry.Count; i++)
                extraProperties.Set(registry.NameAt(i), registry.Evaluate(i));
        }
    }

    /// <summary>The user id from the "$uid" provider, else the device id; final once valid.</summary>
    public void SetUid()
    {
        if (isSetUid)
            return;
        var registry = MessageQuorvaneMessageUserPropertyDelegate.Instance;
        var provider = registry.GetDelegate(QuorvaneUserPropertyDefine.Uid);
        var uid = provider is not null ? registry.Evaluate(QuorvaneUserPropertyDefine.Uid, provider).ToString() : VARNIX.QZNative.Instance.GetDeviceUID();
        // Stored before the validity check, so an invalid uid is still visible through Uid, but
        // isSetUid stays false and the next call asks the provider or device again.
        userProperties.Set(QuorvaneUserPropertyDefine.Uid, uid ?? string.Empty);
        if (!QuorvaneSystem.IsUidValid(uid))
            return;
        isSetUid = true;
        if (uid != lastUid)
        {
            lastUid = uid!;
            if (QuorvaneSettings.Instance.logEnable)
                Log.Info("[Analytics] batches carry the user id " + uid);
        }
    }

    /// <summary>Takes a copy of another message's user properties (the upload carries the current identity).</summary>
    public void CopyUserProperties(QuorvaneMessage other)
    {
        for (var i = 0; i < other.userProperties.Count; i++)
            userProperties.Set(other.userProperties.KeyAt(i), other.userProperties.ValueAt(i));
        // Provider fields are replaced as a whole, whereas the user properties above are
        // overwritten key by key.
        extraProperties.Clear();
        for (var i = 0; i < other.extraProperties.Count; i++)
            extraProperties.Set(other.extraProperties.KeyAt(i), other.extraProperties.ValueAt(i));
    }

    public void Reset()
    {
        // The user properties and isSetUid survive, so the long-lived message keeps its identity
        // from batch to batch.
        json = string.Empty;
        Events.Clear();
        extraProperties.Clear();
    }

    public void CopyFrom(QuorvaneMessage other)
    {
        IsHighPriority = other.IsHighPriority;
        // Appends the same event objects rather than copies; the caller empties the list with
        // Reset first.
        Events.AddRange(other.Events);
        json = string.Empty;
    }

    /// <summary>The compact JSON, built once: "$uid", "$client", "$timezone", the SDK ids when used, the provider fields, "$events".</summary>
    public string ToJson(bool useSdk)
    {
        if (json.Length > 0)
            return json;
        var buffer = new ArrayBufferWriter<byte>(1024);
        // Utf8JsonWriter holds back output until it is flushed, so it must be disposed before the
        // buffer is read below.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString(QuorvaneUserPropertyDefine.Uid, Get(QuorvaneUserPropertyDefine.Uid));
            writer.WriteString(QuorvaneUserPropertyDefine.Client, Get(QuorvaneUserPropertyDefine.Client));
            writer.WriteString(QuorvaneUserPropertyDefine.Timezone, Get(QuorvaneUserPropertyDefine.Timezone));
            if (useSdk)
            {
                if (Get(QuorvaneUserPropertyDefine.FbId) is { Length: > 0 } fb)
                    writer.WriteString(QuorvaneUserPropertyDefine.FbId, fb);
                if (Get(QuorvaneUserPropertyDefine.AdjustId) is { Length: > 0 } adjust)
                    writer.WriteString(QuorvaneUserPropertyDefine.AdjustId, adjust);
            }
            for (var i = 0; i < extraProperties.Count; i++)
            {
                writer.WritePropertyName(extraProperties.KeyAt(i));
                extraProperties.ValueAt(i).WriteJson(writer);
            }
            writer.WritePropertyName("$events");
            writer.WriteStartArray();
            foreach (var e in Events)
            {
                // An event whose action was never set has an empty name and is left out of the
                // upload, though it still counts in Events and is written to the batch file.
                if (e is not null && e.ActionName.Length > 0)
                    e.WriteJson(writer);
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return json = Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private string Get(string key) => userProperties.TryGetValue(key, out var v) ? v : string.Empty;

    /// <summary>The batch file's bytes.</summary>
    public byte[] ToBytes()
    {
        // Runs on a worker while the queue still holds the same events, so it only reads them. The
        // provider fields are not stored; Initialize evaluates them again before the upload.
        using var stream = new MemoryStream(256 + Events.Count * 256);
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(userProperties.Count);
            for (var i = 0; i < userProperties.Count; i++)
            {
                writer.Write(userProperties.KeyAt(i));
                writer.Write(userProperties.ValueAt(i));
            }
            writer.Write(Events.Count);
            foreach (var e in Events)
            {
                var record = ConvertEventToBytes(e);
                // The length prefix lets the reader cut out one record and decode it alone, so a
                // damaged record cannot run on into the next one.
                writer.Write(record.Length);
                writer.Write(record);
            }
            writer.Write((byte)(IsHighPriority ? 1 : 0));
        }
        return stream.ToArray();
    }

    /// <summary>Reads a batch file; throws on a file that is cut short or damaged.</summary>
    public void FromBytes(byte[] bytes)
    {
        // Events are appended and a failure leaves the message partly filled, so call this on a
        // new message and drop it when it throws, as QuorvaneModel does.
        using var stream = new MemoryStream(bytes, writable: false);
        // Strict decoding turns damaged text into an exception, where the default would quietly
        // put in replacement characters.
        using var reader = new BinaryReader(stream, new UTF8Encoding(false, throwOnInvalidBytes: true));
        var users = Count(reader);
        for (var i = 0; i < users; i++)
        {
            var key = reader.ReadString();
            userProperties.Set(key, reader.ReadString());
        }
        var events = Count(reader);
        for (var i = 0; i < events; i++)
        {
            var length = Count(reader);
            var record = reader.ReadBytes(length);
            // ReadBytes returns a shorter array at the end of the stream instead of throwing.
            if (record.Length != length)
                throw new EndOfStreamException("event record cut short");
            Events.Add(RevertEventFromBytes(record));
        }
        IsHighPriority = reader.ReadByte() == 1;
        // Leftover bytes mean the counts did not describe the whole file, so the batch is treated
        // as damaged.
        if (stream.Position != stream.Length)
            throw new InvalidDataException("bytes after the end of the batch");
        json = string.Empty;
    }

    public static byte[] ConvertEventToBytes(QuorvaneEvent e)
    {
        using var stream = new MemoryStream(256);
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            // The order is Properties, Parameters, Props, ExtraProperties, Priority, with no
            // version marker; a changed layout would make batches already on the disk unreadable.
            WriteValues(writer, e.Properties);
            writer.Write(e.Parameters.Count);
            for (var i = 0; i < e.Parameters.Count; i++)
            {
                writer.Write(e.Parameters.KeyAt(i));
                writer.Write(e.Parameters.ValueAt(i));
            }
            WriteValues(writer, e.Props);
            WriteValues(writer, e.ExtraProperties);
            writer.Write((int)e.Priority);
        }
        return stream.ToArray();
    }

    public static QuorvaneEvent RevertEventFromBytes(byte[] bytes)
    {
        // The empty event skips the stamping constructor, so the stored "$time" and "$seq" are
        // kept and no new sequence number is used up.
        var e = QuorvaneEvent.CreateEmpty();
        using var stream = new MemoryStream(bytes, writable: false);
        using var reader = new BinaryReader(stream, new UTF8Encoding(false, throwOnInvalidBytes: true));
        ReadValues(reader, e.Properties);
        var parameters = Count(reader);
        for (var i = 0; i < parameters; i++)
        {
            var key = reader.ReadString();
            e.Parameters.Set(key, reader.ReadString());
        }
        ReadValues(reader, e.Props);
        ReadValues(reader, e.ExtraProperties);
        e.Priority = (EnumEventPriority)reader.ReadInt32();
        return e;
    }

    private static void WriteValues(BinaryWriter writer, OrderedMap<QValue> map)
    {
        writer.Write(map.Count);
        for (var i = 0; i < map.Count; i++)
        {
            writer.Write(map.KeyAt(i));
            map.ValueAt(i).Write(writer);
        }
    }

    private static void ReadValues(BinaryReader reader, OrderedMap<QValue> map)
    {
        var count = Count(reader);
        for (var i = 0; i < count; i++)
        {
            var key = reader.ReadString();
            map.Set(key, QValue.Read(reader));
        }
    }

    private static int Count(BinaryReader reader)
    {
        var n = reader.ReadInt32();
        // Each counted item takes at least one byte, so a larger count must be damage. In a
        // 40-byte stream, 41 and -1 are refused here; a wrong 40 passes and fails later, when the
        // reads run out of data.
        if (n < 0 || n > reader.BaseStream.Length)
            throw new InvalidDataException("bad count " + n);
        return n;
    }

    /// <summary>The local offset from UTC as "GMT+08:00", "GMT-03:30".</summary>
    public static string OffsetText(TimeSpan offset)
    {
        var sign = offset < TimeSpan.Zero ? "-" : "+";
        // Hours and Minutes both carry the sign: minus three and a half hours has -3 and -30.
        // Taking the absolute value first gives 3 and 30, hence "GMT-03:30"; a zero offset gives
        // "GMT+00:00".
        var abs = offset.Duration();
        return "GMT" + sign + abs.Hours.ToString("00", CultureInfo.InvariantCulture) + ":" + abs.Minutes.ToString("00", CultureInfo.InvariantCulture);
    }
}
