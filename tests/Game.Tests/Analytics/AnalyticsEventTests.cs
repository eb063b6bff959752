/*
 * Builds analytics events inside the fixture's container and checks what they carry: the stamped
 * fields, the parameters made from their values, their JSON, and the bytes of a batch file. Clock,
 * network state, app version and sequence come from that container, so an event's stamps can be
 * compared exactly. The sequence tests go straight to the fixture's preference store. Some tests
 * fill process-wide provider registries, which the fixture empties when it is made and again in
 * Dispose, so nothing registered here reaches another test.
 */
using System.Globalization;
using System.Text.Json;
using IdleGarrow.Analytics;

namespace Garrow.Game.Tests.Analytics;

/// <summary>The analytics event: its stamped fields, parameters and JSON, the sequence numbers, and the batch file round trip.</summary>
public sealed class AnalyticsEventTests : IDisposable
{
    /// <summary>
    /// Made before the test body runs, also for tests that never name it: events read the current
    /// container, and this sets it.
    /// </summary>
    private readonly AnalyticsFixture f = new();

    public void Dispose() => f.Dispose();

    private sealed class TestEvent(params ReadOnlySpan<QValue> values) : QuorvaneActionEvent("test", values);

    [Fact]
    public void AnEventStampsItsFieldsInOrderAndItsValuesAsInvariantText()
    {
        // Restored in the finally block, so a failed assert cannot leave the German culture on for
        // later code.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE"); // a comma culture must not reach the wire
        try
        {
            QuorvaneEventParamCustomDelegate.Instance.SetDelegate("level", () => "3");
            var e = new TestEvent(1.5, true, "x");
            var json = JsonDocument.Parse(e.ToJson()).RootElement;
            // Compared as a sequence, so order counts: the five stamped fields, then the
            // registered "level", then the values numbered from v1.
            Assert.Equal(["$action", "$time", "$seq", "$network_type", "$app_version", "level", "v1", "v2", "v3"],
                json.EnumerateObject().Select(p => p.Name));
            Assert.Equal(("1.5", "True", "x"), (json.GetProperty("v1").GetString(), json.GetProperty("v2").GetString(), json.GetProperty("v3").GetString()));
            Assert.Equal("4G", json.GetProperty("$network_type").GetString()); // no LAN: also offline
            // Exact equality holds because the fixture's clock moves only when a test moves it.
            Assert.Equal(new DateTimeOffset(f.Local).ToUnixTimeSeconds(), json.GetProperty("$time").GetInt64());
            Assert.False(json.TryGetProperty("$props", out _));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void NoValuesGiveNoParametersAndAProfileEventNone()
    {
        Assert.Equal(0, new TestEvent().Parameters.Count);
        // The amount goes in as the text "2.5" but must come out as a bare JSON number, without
        // quotes.
        var profile = new QuorvanePayIncProfileEvent("2.5");
        Assert.Equal(0, profile.Parameters.Count);
        Assert.Contains("\"$props\":{\"total_pay_amount\":2.5,\"total_pay_count\":1}", profile.ToJson());
    }

    [Fact]
    public void TheSequenceWrapsBeforeAMillionAndAKilledRunNeverReusesANumber()
    {
        // The stored value is itself the next number handed out; after 999,999 comes 1, so neither
        // 1,000,000 nor 0 appears.
        f.Prefs.SetInt(QuorvaneSequence.Key, 999_999);
        var seq = new QuorvaneSequence(() => f.Prefs);
        Assert.Equal([999_999, 1, 2], new[] { seq.Next(), seq.Next(), seq.Next() });
        // a new run (the old one killed) reads the stored value: past every number handed out
        var next = new QuorvaneSequence(() => f.Prefs).Next();
        // Only a lower bound: the first run reserved a block ahead, so the second starts past that
        // block and skips the unused numbers.
        Assert.True(next > 2, "reused " + next);
    }

    [Fact]
    public void ASequenceReservesABlockWithOneSave()
    {
        var seq = new QuorvaneSequence(() => f.Prefs);
        seq.Next();
        // the reservation's file is written by the store's worker: each check waits for it
        f.Prefs.WaitForWrites();
        // With the file gone, its presence later can only mean that another save took place.
        File.Delete(f.Prefs.Path);
        // With the first call this makes 999 numbers, one short of the block of 1,000.
        for (var i = 0; i < 998; i++)
            seq.Next();
        f.Prefs.WaitForWrites();
        Assert.False(File.Exists(f.Prefs.Path)); // no save inside the block
        seq.Next();
        seq.Next(); // the 1,001st number reserves the next block
        f.Prefs.WaitForWrites();
        Assert.True(File.Exists(f.Prefs.Path));
    }

    [Fact]
    public void EqualContentIsEqualButAnotherPriorityIsNot()
    {
        // Both go through bytes, so a and b are separate objects and equality must come from their
        // content.
        var a = QuorvaneMessage.RevertEventFromBytes(QuorvaneMessage.ConvertEventToBytes(new TestEvent(1, "a")));
        var b = QuorvaneMessage.RevertEventFromBytes(QuorvaneMessage.ConvertEventToBytes(a));
        Assert.Equal(a, b);
        b.Priority = EnumEventPriority.High;
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void AnEventKeepsTheJsonItBuiltFirst()
    {
        // The JSON is kept from the first call, so parameters have to be set before it; a later
        // change no longer shows. Assert.Same checks for the very same string, not just equal
        // text.
        var e = new TestEvent("a");
        var first = e.ToJson();
        e.Parameters.Set("v1", "changed");
        Assert.Same(first, e.ToJson());
    }

    [Fact]
    public void AThrowingProviderSendsItsFieldEmptyAndAFixedNameIsRefused()
    {
        var registry = QuorvaneEventParamCustomDelegate.Instance;
        // Registering succeeds because the provider is not judged by what it returns; its
        // exception ends up as an empty field instead of reaching the code that builds the event.
        // The refused "$seq" adds nothing, hence the count of one.
        Assert.True(registry.SetDelegate("broken", () => throw new InvalidOperationException("no")));
        Assert.False(registry.SetDelegate("$seq", () => 1));
        var e = new TestEvent();
        Assert.Equal("", e.ExtraProperties.ValueAt(0).ToString());
        Assert.Equal(1, e.ExtraProperties.Count);
    }

    [Fact]
    public void EveryScalarKindGoesThroughTheBatchFileAndBackByteForByte()
    {
        var e = new TestEvent(1, 2L, 3.5f, 4.25, 5.5m, "text", true, 'c', (byte)7, (short)-8, (ushort)9, 10u, 11ul, (sbyte)-12,
            QValue.FromBytes([1, 2]), QValue.FromChars(['h', 'i']));
        // Set before ToBytes, so the props make the round trip together with the parameters.
        e.Props.Set("p", 1.25);
        var message = new QuorvaneMessage { IsHighPriority = true };
        message.Events.Add(e);
        var bytes = message.ToBytes();
        var back = new QuorvaneMessage();
        back.FromBytes(bytes);
        Assert.Equal(bytes, back.ToBytes());
        Assert.Equal(e.ToJson(), back.Events[0].ToJson());
        Assert.True(back.IsHighPriority);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(40)]
    public void ACutShortBatchFileDoesNotParse(int keep)
    {
        var message = new QuorvaneMessage();
        message.Events.Add(new TestEvent("a"));
        var bytes = message.ToBytes();
        var back = new QuorvaneMessage();
        // The cut is capped at one byte less than the whole, so the input is short even if the
        // batch has fewer than 40 bytes. Which exception is thrown is left open.
        Assert.ThrowsAny<Exception>(() => back.FromBytes(bytes[..Math.Min(keep, bytes.Length - 1)]));
    }

    /// <summary>
    /// For a negative offset both parts are negative: -3 hours and -30 minutes give -03:30, while
    /// -3 and +30 would give -02:30.
    /// </summary>
    [Theory]
    [InlineData(8, 0, "GMT+08:00")]
    [InlineData(5, 45, "GMT+05:45")]
    [InlineData(-3, -30, "GMT-03:30")]
    [InlineData(0, 0, "GMT+00:00")]
    public void TheTimeZoneIsWrittenAsAnOffset(int hours, int minutes, string text) =>
        Assert.Equal(text, QuorvaneMessage.OffsetText(new TimeSpan(hours, minutes, 0)));

    [Theory]
    [InlineData("", false)]
    [InlineData("0000-0000", false)]
    [InlineData("-0-", false)]
    [InlineData("a0", true)]
    public void AnAllZeroUserIdIsNotValid(string uid, bool valid) => Assert.Equal(valid, QuorvaneSystem.IsUidValid(uid));

    /// <summary>
    /// Static because MemberData reads it without a test instance, so no fixture exists yet. The
    /// rows hold plain values only, and the event is built in the test.
    /// </summary>
    public static TheoryData<string, QValue[], bool> PayEvents => new()
    {
        // seven values with a long time and an int level: parameters and props
        { "ok", ["1.99", "USD", "1.99", "sku", "inapp", 1_700_000_000L, 0], true },
        // the time as an int: parameters, no props
        { "int time", ["1.99", "USD", "1.99", "sku", "inapp", 1_700_000_000, 0], false },
        // dollars that are no number: no props
        { "bad dollars", ["1.99", "USD", "x", "sku", "inapp", 1_700_000_000L, 0], false },
    };

    [Theory]
    [MemberData(nameof(PayEvents))]
    public void APayEventLeavesOutWhatItCannotRead(string name, QValue[] values, bool props)
    {
        var e = new QuorvanePayEvent(values);
        Assert.Equal("$pay", e.ActionName);
        // Seven values give six parameters, also in the rows where the props cannot be made.
        Assert.Equal(6, e.Parameters.Count);
        Assert.True(props == (e.Props.Count == 3), name);
        // Two values are too few for a pay event, so it takes none of them rather than a part.
        Assert.Equal(0, new QuorvanePayEvent("1", "2").Parameters.Count);
    }
}
