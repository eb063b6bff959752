using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using IdleGarrow.App;

namespace Garrow.Game.Tests.App.Startup;

/// <summary>
/// The start-up's JSON warm-up makes, on a worker, the contracts the first real read would make on the main thread:
/// the whole graph the roots reach (members, list elements, dictionary keys and values, tagged subtypes), with
/// types the options cannot read skipped, and reads afterwards give what they gave without it.
/// </summary>
public class JsonReaderWarmUpTests
{
    [JsonDerivedType(typeof(Leaf), "Leaf")]
    [JsonDerivedType(typeof(Branch), "Branch")]
    public abstract class Node
    {
        public string name = "";
    }

    public sealed class Leaf : Node
    {
        public float volume;
    }

    public sealed class Branch : Node
    {
        public List<Node> children = [];
        public Dictionary<string, Detail> details = [];
    }

    public sealed class Detail
    {
        public int[] steps = [];
    }

    public sealed class Unreadable
    {
        public Leaf leaf = new();

        // a member whose type the reader refuses to handle
        public Action? callback;
    }

    private static (JsonSerializerOptions Options, HashSet<Type> Made) CountingOptions()
    {
        var made = new HashSet<Type>();
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { info => { lock (made) made.Add(info.Type); } } },
        };
        return (options, made);
    }

    [Fact]
    public void Prepare_makes_the_contracts_of_every_type_the_roots_reach()
    {
        var (options, made) = CountingOptions();

        JsonReaderWarmUp.Prepare(options, typeof(Node));

        Assert.Superset(new HashSet<Type> { typeof(Node), typeof(Leaf), typeof(Branch), typeof(List<Node>), typeof(Dictionary<string, Detail>), typeof(Detail), typeof(int[]) }, made);
    }

    [Fact]
    public void A_type_the_options_cannot_read_is_skipped_and_the_rest_is_still_made()
    {
        var (options, made) = CountingOptions();

        var exception = Record.Exception(() => JsonReaderWarmUp.Prepare(options, typeof(Unreadable), typeof(Detail)));

        Assert.Null(exception);
        Assert.Contains(typeof(Detail), made);
    }

    [Fact]
    public async Task Reads_after_a_warm_up_on_a_worker_give_what_they_gave_without_it()
    {
        const string json = "{\"$type\":\"Branch\",\"name\":\"root\",\"children\":[{\"$type\":\"Leaf\",\"name\":\"a\",\"volume\":0.5}],"
            + "\"details\":{\"x\":{\"steps\":[1,2]}}}";
        var cold = new JsonSerializerOptions { IncludeFields = true };
        var warm = new JsonSerializerOptions { IncludeFields = true };

        var warming = Task.Run(() => JsonReaderWarmUp.Prepare(warm, typeof(Node)));
        // a read racing the warm-up, as the main thread's first read may
        var racing = JsonSerializer.Serialize(JsonSerializer.Deserialize<Node>(json, warm), warm);
        await warming;

        var expected = JsonSerializer.Serialize(JsonSerializer.Deserialize<Node>(json, cold), cold);
        Assert.Equal(expected, racing);
        Assert.Equal(expected, JsonSerializer.Serialize(JsonSerializer.Deserialize<Node>(json, warm), warm));
    }

    [Fact]
    public void The_round_trip_writes_and_reads_every_record_that_can_be_made_without_arguments()
    {
        var (options, _) = CountingOptions();
        var read = new List<Type>();

        JsonReaderWarmUp.PrepareAndRoundTrip(options, [typeof(Node), typeof(Unreadable)], read);

        Assert.Superset(new HashSet<Type> { typeof(Leaf), typeof(Branch), typeof(Detail) }, read.ToHashSet());
        Assert.DoesNotContain(typeof(Node), read);
    }

    [Fact]
    public void The_sound_banks_records_round_trip_and_reach_nothing_outside_the_bank()
    {
        var read = new List<Type>();

        LaunchWarmUp.PrepareSoundBankReaders(read);

        Assert.Superset(new HashSet<Type> { typeof(VARNIX.Sound.SwitchContainer), typeof(VARNIX.Sound.RandomContainer), typeof(VARNIX.Sound.QZSoundResources), typeof(VARNIX.Sound.SoundEvent) }, read.ToHashSet());
        // a constructor run on a worker must be a plain record's: nothing of the engine or the game's state
        Assert.All(read, t => Assert.StartsWith("VARNIX.Sound.", t.FullName));
    }

    [Fact]
    public void The_sound_banks_tagged_containers_are_reached_from_their_base()
    {
        var made = JsonReaderWarmUp.Prepare(VARNIX.Sound.SoundBankJson.Options, typeof(VARNIX.Sound.ContainerBase));

        // the base, its eight tagged containers and the types their members hold
        Assert.True(made > 9, $"only {made} contracts made");
    }

    [Fact]
    public void Options_without_a_resolver_get_the_default_one_as_the_first_read_would_give_them()
    {
        var options = new JsonSerializerOptions { IncludeFields = true };

        var made = JsonReaderWarmUp.Prepare(options, typeof(Node));

        Assert.True(made >= 7, $"only {made} contracts made");
        Assert.True(options.IsReadOnly);
        Assert.Equal("a", JsonSerializer.Deserialize<Leaf>("{\"name\":\"a\"}", options)!.name);
    }
}
