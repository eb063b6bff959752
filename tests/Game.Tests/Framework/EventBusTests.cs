/*
 * Checks the event side of Architecture: handler order, unregistering, changes made during a send,
 * failing handlers and use from two threads. Each test registers handlers on a new Architecture,
 * sends an event and looks at what ran. SendEvent returns only after its handlers have run on the
 * calling thread, so the results can be checked straight away. The last test instead sends from a
 * worker while the main thread registers and unregisters, and compares totals once the worker has
 * ended.
 */
using Keelwork;

namespace Garrow.Game.Tests.Framework;

public class EventBusTests
{
    private struct Ping
    {
        public int value;
    }

    private sealed class RefRecord
    {
        /// <summary>
        /// The initialiser's text shows that the parameterless send really constructed a record.
        /// </summary>
        public string text = "fresh";
    }

    [Fact]
    public void HandlersRunSynchronouslyInRegistrationOrderAndTwiceWhenRegisteredTwice()
    {
        var bus = new Architecture();
        var calls = new List<string>();
        // Kept in a variable because UnRegisterEvent finds a registration by its delegate.
        Action<Ping> a = p => calls.Add("a" + p.value);
        bus.RegisterEvent<Ping>(a);
        bus.RegisterEvent<Ping>(p => calls.Add("b" + p.value));
        bus.RegisterEvent(a);
        bus.SendEvent(new Ping { value = 7 });
        Assert.Equal(["a7", "b7", "a7"], calls);

        calls.Clear();
        // Removes one of the two registrations of a, and it is the later one: the a that remains
        // still runs before b.
        bus.UnRegisterEvent(a);
        bus.SendEvent(new Ping { value = 1 });
        Assert.Equal(["a1", "b1"], calls);
    }

    [Fact]
    public void SendWithoutHandlersDoesNothingAndParameterlessSendGivesAFreshRecord()
    {
        var bus = new Architecture();
        bus.SendEvent(new Ping());
        RefRecord? got = null;
        bus.RegisterEvent<RefRecord>(r => got = r);
        bus.SendEvent<RefRecord>();
        Assert.Equal("fresh", got!.text);
    }

    [Fact]
    public void HandleUnregistersOnceAndOnlyItsOwnRegistration()
    {
        var bus = new Architecture();
        var count = 0;
        Action<Ping> h = _ => count++;
        var first = bus.RegisterEvent(h);
        bus.RegisterEvent(h);
        first.UnRegister();
        // A repeated UnRegister must do nothing. Were it to search by delegate, it would take the
        // second registration too and count would end at 0.
        first.UnRegister();
        bus.SendEvent(new Ping());
        Assert.Equal(1, count);
    }

    [Fact]
    public void HandlerRemovedDuringDispatchDoesNotRunLaterInThatPass()
    {
        var bus = new Architecture();
        var calls = new List<string>();
        // Declared ahead of its registration because the first handler captures it; it is assigned
        // before the send, so the handler never sees null.
        IUnRegister? second = null;
        bus.RegisterEvent<Ping>(_ =>
        {
            calls.Add("first");
            second!.UnRegister();
            // added during the pass: runs from the next send on
            bus.RegisterEvent<Ping>(_ => calls.Add("late"));
        });
        second = bus.RegisterEvent<Ping>(_ => calls.Add("second"));
        bus.RegisterEvent<Ping>(_ => calls.Add("third"));
        bus.SendEvent(new Ping());
        Assert.Equal(["first", "third"], calls);
    }

    [Fact]
    public void HandlerThatUnregistersItselfAndSendsAgainIsNotReentered()
    {
        var bus = new Architecture();
        var runs = 0;
        IUnRegister? self = null;
        self = bus.RegisterEvent<Ping>(_ =>
        {
            runs++;
            // Unregistering comes before the nested send, which therefore finds no handler. The
            // other way round, the handler would call itself without end.
            self!.UnRegister();
            bus.SendEvent(new Ping());
        });
        bus.SendEvent(new Ping());
        Assert.Equal(1, runs);
    }

    [Fact]
    public void ThrowingHandlerIsLoggedAndTheRestStillRun()
    {
        using var log = new LogCapture();
        var bus = new Architecture();
        var ran = false;
        // Registered first, so the exception comes before the handler that must still run.
        bus.RegisterEvent<Ping>(_ => throw new InvalidOperationException("bad"));
        bus.RegisterEvent<Ping>(_ => ran = true);
        bus.SendEvent(new Ping());
        Assert.True(ran);
        Assert.True(log.Has(Garrow.Engine.LogLevel.Error, "handler of Ping threw"));
    }

    [Fact]
    public void WorkerThreadSendsRaceMainThreadRegistrationsSafely()
    {
        var bus = new Architecture();
        long received = 0;
        bus.RegisterEvent<Ping>(_ => Interlocked.Increment(ref received));
        using var stop = new CancellationTokenSource();
        using var sending = new ManualResetEventSlim();
        // Written only by the worker and read by the main thread only after Join, so it needs no
        // interlocking.
        var sends = 0;
        var worker = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                bus.SendEvent(new Ping { value = 1 });
                sends++;
                sending.Set();
            }
        });
        worker.Start();
        // the race needs the worker sending: on a loaded machine it may not be scheduled before the loop is done
        Assert.True(sending.Wait(TimeSpan.FromSeconds(30)), "the worker never sent");
        var handles = new List<IUnRegister>();
        for (var i = 0; i < 20_000; i++)
        {
            handles.Add(bus.RegisterEvent<Ping>(static _ => { }));
            // From the 51st registration on, each turn adds one handler and removes the oldest, so
            // the handler list keeps changing under the sends while its length stays near 50.
            if (handles.Count > 50)
            {
                handles[0].UnRegister();
                handles.RemoveAt(0);
            }
        }
        stop.Cancel();
        // The totals can be compared only once the worker has ended; before that, a send may be
        // delivered but not yet counted.
        worker.Join();
        // the handler that stayed registered the whole time saw every send
        Assert.Equal(sends, Interlocked.Read(ref received));
        Assert.True(sends > 0);
    }
}
