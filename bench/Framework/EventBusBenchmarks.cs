/*
 * Measures event dispatch through one Architecture, on which Setup registers ten handlers for each
 * of two event types. The handlers add to a shared running sum, which each benchmark returns; it
 * carries over between calls.
 */
using BenchmarkDotNet.Attributes;
using Keelwork;

namespace Garrow.Bench.Framework;

/// <summary>Sending one event to ten handlers: a value record (no allocation) and a reference record for comparison.</summary>
[MemoryDiagnoser]
public class EventBusBenchmarks
{
    private readonly Architecture arch = new();
    private readonly PingRef reference = new();
    private int sum;

    public struct Ping
    {
        public int value;
    }

    public sealed class PingRef
    {
        public int value = 1;
    }

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < 10; i++)
        {
            arch.RegisterEvent<Ping>(OnPing);
            arch.RegisterEvent<PingRef>(OnPingRef);
        }
    }

    private void OnPing(Ping p) => sum += p.value;

    private void OnPingRef(PingRef p) => sum += p.value;

    [Benchmark(Baseline = true)]
    public int SendValueRecordToTenHandlers()
    {
        // With value 1 and ten handlers, one send raises sum by 10.
        arch.SendEvent(new Ping { value = 1 });
        return sum;
    }

    [Benchmark]
    public int SendReusedReferenceRecordToTenHandlers()
    {
        arch.SendEvent(reference);
        return sum;
    }

    [Benchmark]
    public int SendWithoutHandlers()
    {
        // Setup registers nothing for this type, so sum stays as it was and only the dispatch
        // itself is timed.
        arch.SendEvent(new Unheard());
        return sum;
    }

    public struct Unheard;
}
