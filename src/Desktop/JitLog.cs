using System.Diagnostics.Tracing;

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
    private readonly Dictionary<string, double> started = [];
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();

    public JitLog(string path)
    {
        writer = new StreamWriter(path);
        mainOs = Gettid();
    }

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
                started[thread] = clock.Elapsed.TotalMilliseconds;
            return;
        }
        if (e.EventName != "MethodLoadVerbose_V2" && e.EventName != "MethodLoadVerbose_V1" && e.EventName != "MethodLoadVerbose")
            return;
        var names = e.PayloadNames!;
        var flags = Convert.ToUInt32(e.Payload![names.IndexOf("MethodFlags")], System.Globalization.CultureInfo.InvariantCulture);
        var ns = e.Payload[names.IndexOf("MethodNamespace")];
        var name = e.Payload[names.IndexOf("MethodName")];
        var sig = e.Payload[names.IndexOf("MethodSignature")];
        var now = clock.Elapsed.TotalMilliseconds;
        lock (gate)
            writer.WriteLine($"{now:F2}\t{thread}\t{(started.TryGetValue(thread, out var t0) ? now - t0 : -1):F3}\t{(flags >> 7) & 7}\t{flags:x}\t{ns}::{name} {sig}");
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern int Gettid();

    public override void Dispose()
    {
        base.Dispose();
        lock (gate)
            writer.Dispose();
    }
}
