/*
 * Listens to the runtime's method events, timing each compile by pairing a thread's start event
 * with the load event that follows, and writes one line per loaded method. When a list path is
 * set, it also remembers the main thread's methods seen while the start-up timeline is open.
 * Disposal closes the log and then merges those methods into the list file, in the entry form that
 * JitWarmUp resolves. Turning a method's id into an entry may need its declaring type parsed from
 * the event's text, which is what the ParseType pair does. One gate guards the writer, the pending
 * starts and the remembered methods.
 */
using System.Diagnostics.Tracing;
using Garrow.Engine;

namespace Garrow.Desktop;

/// <summary>
/// A developer's look at what the JIT still compiles (the precompiled images leave generics over other assemblies'
/// value types, virtual generic methods and emitted code): with GARROW_JIT_LOG=FILE set, every method the JIT
/// compiles is written to FILE as a tab-separated line: milliseconds since the log opened, the thread ("M" the main
/// thread), the compile's milliseconds, the optimisation tier, the method's flags, its name and signature.
/// </summary>
internal sealed class JitLog : EventListener
{
    private readonly StreamWriter writer;
    private readonly object gate = new();
    private long mainOs = -1;
    /// <summary>
    /// The latest start stamp by thread label; a new start on the same thread replaces the one
    /// before.
    /// </summary>
    private readonly Dictionary<string, DateTime> started = [];
    /// <summary>
    /// Kept in the order the events are handled; ids become list entries only in WriteList.
    /// </summary>
    private readonly List<(ulong Id, string Name)> mainThreadMethods = [];
    private readonly string? listPath = Environment.GetEnvironmentVariable("GARROW_JIT_LIST") is { Length: > 0 } p ? p : null;
    // the runtime hands its events to a listener in batches about 10 ms apart, so times are read from the events' own
    // stamps, never from when they arrive
    private readonly DateTime opened = DateTime.UtcNow;

    /// <summary>
    /// Must run on the main thread: the thread id taken here decides which events are labelled "M".
    /// An existing file at the path is overwritten.
    /// </summary>
    public JitLog(string path)
    {
        writer = new StreamWriter(path);
        mainOs = Gettid();
    }

    /// <summary>
    /// The base constructor calls this for sources that already exist, before this class's
    /// constructor body runs, so nothing here may rely on writer or mainOs.
    /// </summary>
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        var thread = e.OSThreadId == mainOs ? "M" : e.OSThreadId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (e.EventName is not null && e.EventName.StartsWith("MethodJittingStarted", StringComparison.Ordinal))
        {
            lock (gate)
                started[thread] = e.TimeStamp;
            return;
        }
        if (e.EventName != "MethodLoadVerbose_V2" && e.EventName != "MethodLoadVerbose_V1" && e.EventName != "MethodLoadVerbose")
            return;
        // Fields are looked up by name, so one reading serves each of the event versions accepted
        // above.
        var names = e.PayloadNames!;
        var flags = Convert.ToUInt32(e.Payload![names.IndexOf("MethodFlags")], System.Globalization.CultureInfo.InvariantCulture);
        var ns = e.Payload[names.IndexOf("MethodNamespace")];
        var name = e.Payload[names.IndexOf("MethodName")];
        var sig = e.Payload[names.IndexOf("MethodSignature")];
        var now = e.TimeStamp;
        if (listPath is not null && thread == "M" && StartupTimeline.IsOpen)
        {
            var id = Convert.ToUInt64(e.Payload[names.IndexOf("MethodID")], System.Globalization.CultureInfo.InvariantCulture);
            lock (gate)
                mainThreadMethods.Add((id, $"{ns}::{name}"));
        }
        // The compile time is -1 when no start was seen for the thread. The tier is the three bits
        // from bit 7 up: flags 0x188 shifted right by 7 give 3, and the mask keeps 3.
        lock (gate)
            writer.WriteLine($"{(now - opened).TotalMilliseconds:F2}\t{thread}\t{(started.TryGetValue(thread, out var t0) ? (now - t0).TotalMilliseconds : -1):F3}\t{(flags >> 7) & 7}\t{flags:x}\t{ns}::{name} {sig}");
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern int Gettid();

    public override void Dispose()
    {
        // Listening ends before the writer closes, and the gate lets a line being written finish
        // first.
        base.Dispose();
        lock (gate)
        {
            writer.Dispose();
            if (listPath is not null)
                WriteList(listPath);
        }
    }

    /// <summary>
    /// Merges rather than replaces: a file holding A and B, after a run that compiled B and C,
    /// becomes A, B, C, reported as 2 kept and 1 added. The caller holds the gate.
    /// </summary>
    private void WriteList(string path)
    {
        var entries = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        if (File.Exists(path))
        {
            foreach (var line in File.ReadLines(path))
            {
                if (line.Length > 0 && line[0] != '#' && seen.Add(line))
                    entries.Add(line);
            }
        }
        var kept = entries.Count;
        var unnamed = 0;
        foreach (var (id, name) in mainThreadMethods)
        {
            // An entry must resolve back to a method in this process before it is listed. One
            // already seen counts neither as added nor as unnamed.
            if (MethodOf(id, name) is { } method && JitWarmUp.EntryOf(method) is { } entry && JitWarmUp.Resolve(entry) is not null)
            {
                if (seen.Add(entry))
                    entries.Add(entry);
            }
            else
            {
                unnamed++;
            }
        }
        // Opening the writer truncates the file, so the old entries must all have been read by
        // now.
        using var list = new StreamWriter(path);
        list.WriteLine("# Methods the main thread has the JIT compile during the start-up, in that order; the jit warm-up compiles them ahead.");
        list.WriteLine("# Regenerate: see docs/architecture/startup.md (GARROW_JIT_LOG and GARROW_JIT_LIST).");
        list.WriteLine("# declaring type\tmethod\tsignature\tgeneric method arguments");
        foreach (var entry in entries)
            list.WriteLine(entry);
        Console.Error.WriteLine($"jit list {path}: {kept} entries kept, {entries.Count - kept} added, {unnamed} of this run's methods without a name (stubs, open or unnamed types)");
    }

    /// <summary>The method behind a compiled method's id: straight from its handle, or, on a generic type, found by name.</summary>
    private static System.Reflection.MethodBase? MethodOf(ulong id, string name)
    {
        // The event's id is the runtime's own method handle value, so it means something only
        // inside the process that logged it.
        var handle = RuntimeMethodHandle.FromIntPtr((nint)id);
        try
        {
            return System.Reflection.MethodBase.GetMethodFromHandle(handle);
        }
        catch (ArgumentException)
        {
        }
        // a method of a generic type: its handle needs the declaring type, read from the event's name
        var at = name.IndexOf("::", StringComparison.Ordinal);
        if (at < 0 || ParseType(name.AsSpan(0, at)) is not { } type)
            return null;
        try
        {
            return System.Reflection.MethodBase.GetMethodFromHandle(handle, type.TypeHandle);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>A type from the runtime's event form ("Ns.Outer`1+Inner[System.Int32,Ns.Other`1[System.__Canon]]").</summary>
    internal static Type? ParseType(ReadOnlySpan<char> text)
    {
        var pos = 0;
        var type = ParseType(text, ref pos);
        // Text left over makes the whole name invalid: "System.Int32]" stops at 12 of 13
        // characters and gives null.
        return pos == text.Length ? type : null;
    }

    /// <summary>
    /// Reads one type from pos and, on success, leaves pos just after it, so the caller can check
    /// for a comma or closing bracket.
    /// </summary>
    private static Type? ParseType(ReadOnlySpan<char> text, ref int pos)
    {
        var start = pos;
        while (pos < text.Length && text[pos] is not ('[' or ']' or ','))
            pos++;
        var name = text[start..pos].ToString();
        var args = new List<Type>();
        // A bracket closed at once is an array suffix, left for the loop at the end; otherwise it
        // opens the type arguments.
        if (pos < text.Length && text[pos] == '[' && pos + 1 < text.Length && text[pos + 1] != ']')
        {
            pos++;
            while (true)
            {
                if (ParseType(text, ref pos) is not { } arg)
                    return null;
                args.Add(arg);
                if (pos < text.Length && text[pos] == ',')
                {
                    pos++;
                    continue;
                }
                if (pos < text.Length && text[pos] == ']')
                {
                    pos++;
                    break;
                }
                return null;
            }
        }
        // Shared generic code's placeholder is read as object, the same substitution
        // JitWarmUp.TypeName makes.
        var type = name == "System.__Canon" ? typeof(object) : FindType(name);
        if (type is null)
            return null;
        if (args.Count > 0)
        {
            try
            {
                type = type.MakeGenericType([.. args]);
            }
            catch (ArgumentException)
            {
                // Thrown for a wrong number of arguments or a broken constraint.
                return null;
            }
        }
        // Each pair wraps the type once more, so "System.Int32[][]" becomes an array of int
        // arrays.
        while (pos + 1 < text.Length && text[pos] == '[' && text[pos + 1] == ']')
        {
            type = type.MakeArrayType();
            pos += 2;
        }
        return type;
    }

    /// <summary>
    /// The event's names carry no assembly, so the loaded assemblies are searched in turn and the
    /// first match wins.
    /// </summary>
    private static Type? FindType(string fullName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.GetType(fullName, throwOnError: false) is { } found)
                return found;
        }
        return null;
    }
}
