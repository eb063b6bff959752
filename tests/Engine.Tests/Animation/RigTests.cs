/*
 * Tests rig files and the sprite rigs and animators that play them, from parsing and refusal
 * through key sampling, events, state changes, skins and attachments to the drawn triangles. Most
 * tests build a rig from one JSON fixture through Make, drive it with Play, SetTrigger and
 * Advance, and read back bones, events or state; drawing tests step the headless host instead. The
 * constructor replaces the engine's sprite resolver and collects log lines, and Dispose puts the
 * resolver back, so each test starts with an empty log and sprites made on demand.
 */
using System.Numerics;
using Garrow.Engine.Animation;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.Tests.Animation;

public sealed class RigTests : IDisposable
{
    /// <summary>
    /// The tests rely on these numbers. The arm is listed second, so it is bones[1], one unit to
    /// the right of the root. The slot gunL has no sprite, which makes it the empty hand. Idle
    /// loops over one second, Shoot returns to Idle after half a second, and Aim loops the same
    /// shoot clip at double speed. Fire is accepted only from Idle, while Hold names no source
    /// state.
    /// </summary>
    private const string Fixture = """
        {
          "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "x": 1 } ],
          "slots": [
            { "name": "body", "bone": "root", "sprite": "body", "order": 1 },
            { "name": "gunR", "bone": "arm", "sprite": "fist", "order": 2 },
            { "name": "gunL", "bone": "arm", "order": 0 }
          ],
          "skins": { "red": { "body": "body_red" } },
          "animations": {
            "idle": { "length": 1, "loop": true,
                      "bones": { "arm": { "y": [[0, 0], [0.5, 1], [1, 0]] } },
                      "events": [ { "time": 0.25, "name": "step" } ] },
            "shoot": { "length": 0.5, "events": [ { "time": 0, "name": "fire" }, { "time": 0.4, "name": "recoil" } ] }
          },
          "states": {
            "Idle": { "clip": "idle" },
            "Shoot": { "clip": "shoot", "next": "Idle" },
            "Aim": { "clip": "shoot", "loop": true, "speed": 2 }
          },
          "triggers": [ { "name": "Fire", "from": ["Idle"], "to": "Shoot" }, { "name": "Hold", "to": "Aim" } ]
        }
        """;

    /// <summary>
    /// Read by the field initializer, which runs before the constructor body replaces the resolver,
    /// so this holds the previous one.
    /// </summary>
    private readonly Func<string, string, Sprite?> oldResolver = EngineServices.Current.SpriteResolver;
    private readonly HeadlessHost host = new();
    private readonly List<string> logs = new();
    private readonly IDisposable sink;

    public RigTests()
    {
        var sprites = new Dictionary<string, Sprite>();
        // Makes a blank 100 by 100 picture for whatever name is asked, one unit wide at 100 pixels
        // per unit. The cache gives the same sprite for a repeated name, and the sprite carries
        // that name so tests can tell which picture a slot shows.
        EngineServices.Current.SpriteResolver = (_, name) =>
        {
            if (!sprites.TryGetValue(name, out var s))
                sprites[name] = s = Sprite.Create(new Texture2D(100, 100, null, name), 100f, name: name);
            return s;
        };
        sink = Log.AddSink((_, line) => logs.Add(line));
    }

    public void Dispose()
    {
        sink.Dispose();
        host.Dispose();
        // The resolver sits in the shared engine services, so leaving the fake there would give
        // later tests blank sprites.
        EngineServices.Current.SpriteResolver = oldResolver;
    }

    /// <summary>
    /// Throws with the parser's problem text, so a broken fixture fails with its cause rather than
    /// a null reference later.
    /// </summary>
    private static RigData Data() => RigData.Parse("fixture", Fixture, out var p) ?? throw new InvalidOperationException(p);

    /// <summary>
    /// Events are collected from the moment of return, before any test calls Play, so an event at
    /// time 0 is caught too.
    /// </summary>
    private static (SpriteRig Rig, Animator Animator, List<string> Events) Make(string name = "hero")
    {
        var go = new GameObject(name);
        var rig = go.AddComponent<SpriteRig>();
        rig.Data = Data();
        var animator = go.AddComponent<Animator>();
        var events = new List<string>();
        rig.AnimationEvent += events.Add;
        return (rig, animator, events);
    }

    /// <summary>
    /// Pairs a faulty rig with text its problem must contain, mostly the path to the fault. For
    /// example, key times 0.5 then 0.2 run backwards, so the second key, y[1], is named; an event
    /// at 2 lies beyond a clip of length 1. The last row repeats a section, which must be refused
    /// rather than letting one copy win.
    /// </summary>
    public static TheoryData<string, string> BadRigs => new()
    {
        { """{"bones":[{"name":"a","parent":"b"}],"slots":[]}""", "bones[0].parent" },
        { """{"bones":[{"name":"a"},{"name":"a"}],"slots":[]}""", "bones[1]: bone 'a' is listed twice" },
        { """{"bones":[{"name":"a"}],"slots":[{"name":"s","bone":"x"}]}""", "slots[0].bone" },
        { """{"bones":[{"name":"a"}],"slots":[],"skins":{"red":{"hat":"h"}}}""", "skins.red.hat" },
        { """{"bones":[{"name":"a"}],"slots":[],"animations":{"walk":{"bones":{"a":{"y":[[0.5,0],[0.2,1]]}}}}}""", "walk.bones.a.y[1]" },
        { """{"bones":[{"name":"a"}],"slots":[],"animations":{"walk":{"length":1,"events":[{"time":2,"name":"e"}]}}}""", "events[0].time" },
        { """{"bones":[{"name":"a"}],"slots":[],"states":{"Idle":{"clip":"none"}}}""", "states.Idle.clip" },
        { """{"bones":[{"name":"a"}],"slots":[],"animations":{"w":{}},"states":{"W":{"clip":"w"}},"triggers":[{"name":"T","to":"X"}]}""", "triggers[0].to" },
        { """{"bones":[],"slots":[]}""", "at least one bone" },
        { """{"bones":[{"name":"a"}],"slots":[],"hats":1}""", "hats: unknown section" },
        { """{"bones":[{"name":"a"}],"slots":[],"slots":[]}""", "slots" },
    };

    [Theory]
    [MemberData(nameof(BadRigs))]
    public void ABadRigFileIsRefusedWithItsPlace(string json, string place)
    {
        Assert.Null(RigData.Parse("bad", json, out var problem));
        Assert.Contains(place, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void APrefetchedRigFileLoadsAsADirectLoadWouldAndOnlyOnce()
    {
        var dir = Directory.CreateTempSubdirectory("rigs").FullName;
        try
        {
            var good = Path.Combine(dir, "fixture.json");
            var bad = Path.Combine(dir, "bad.json");
            File.WriteAllText(good, Fixture);
            File.WriteAllText(bad, "{ \"bones\": 3 }");
            var direct = SpriteRig.LoadFile(good)!;
            // One call mixes a good, a malformed and a missing file: the bad ones must not stop
            // the good one from loading, and their problems must still be reported by the later
            // LoadFile calls.
            SpriteRig.Prefetch([good, bad, Path.Combine(dir, "missing.json")]);
            var ahead = SpriteRig.LoadFile(good);
            Assert.NotNull(ahead);
            Assert.Equal(direct.Name, ahead!.Name);
            Assert.Equal(direct.Bones.Select(b => b.Name), ahead.Bones.Select(b => b.Name));
            Assert.Equal(direct.Clips.Keys.Order(), ahead.Clips.Keys.Order());
            // the read ahead is used once; the next load reads the file again, as loads always did
            Assert.NotSame(ahead, SpriteRig.LoadFile(good));
            // Empties the log so that the refusal found below was logged after this point and not
            // by an earlier step.
            logs.Clear();
            Assert.Null(SpriteRig.LoadFile(bad));
            Assert.Contains(logs, l => l.StartsWith("rig refused: ", StringComparison.Ordinal));
            Assert.Null(SpriteRig.LoadFile(Path.Combine(dir, "missing.json")));
            Assert.Contains(logs, l => l.Contains("cannot be read", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void ShippedRigsParseAndNameOnlyPicturesOfTheCharacterSheet()
    {
        var pictures = CharacterArt.BuildImages(RepoPaths.Root + "/content").Select(x => x.Name).ToHashSet();
        // the sheet the content build packs also holds the drawn parts (one SVG per picture, named as the picture)
        var drawn = Directory.GetFiles(RepoPaths.Content("art/svg/characters"), "*.svg").Select(Path.GetFileNameWithoutExtension).OfType<string>().ToList();
        // Proves the drawn parts were found by naming one known picture, before their names widen
        // the allowed set.
        Assert.Contains("chest_body_1", drawn);
        pictures.UnionWith(drawn);
        var files = Directory.GetFiles(RepoPaths.Content("rigs"), "*.json");
        // Without this an empty folder would pass, as the loop would check nothing.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var rig = RigData.Parse(Path.GetFileName(file), File.ReadAllText(file), out var problem);
            Assert.True(rig is not null, problem);
            // Gathers every picture a rig can show, from its slots and from all its skins; OfType
            // drops the nulls of slots without a sprite.
            var names = rig.Slots.Select(s => s.Sprite).Concat(rig.Skins.Values.SelectMany(s => s.Values)).OfType<string>();
            Assert.All(names, n => Assert.Contains(n, pictures));
        }
        Assert.DoesNotContain(logs, l => l.Contains("art missing", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1.25f, 0.5f)] // a loop wraps
    public void KeysAreSampledBetweenTheirTimes(float time, float armY)
    {
        var (rig, animator, _) = Make();
        animator.Play("Idle", 0, 0f);
        animator.Advance(time);
        var bones = rig.ComputeBones();
        // The arm's y keys go 0, 1, 0 at 0, 0.5 and 1 second. At 0.25 the value is halfway up,
        // 0.5; at 1.25 the loop wraps to 0.25 and gives 0.5 again. X has no keys and keeps the
        // bone's own 1.
        Assert.Equal(armY, bones[1].Translation.Y, 3);
        Assert.Equal(1f, bones[1].Translation.X, 3);
    }

    [Fact]
    public void EventsFireOncePerCrossingThroughSkippedFramesAndLoopWraps()
    {
        var (_, animator, events) = Make();
        animator.Play("Idle", 0, 0f);
        // Stops at 0.2, short of the step event at 0.25.
        animator.Advance(0.2f);
        Assert.Empty(events);
        animator.Advance(0.1f); // crosses 0.25
        // Goes from 0.3 to 0.4, already past the event, so it must not fire again.
        animator.Advance(0.1f);
        Assert.Equal(["step"], events);
        animator.Advance(2.0f); // one long frame crosses it twice more (1.25 and 2.25)
        Assert.Equal(["step", "step", "step"], events);
    }

    [Fact]
    public void TriggersExitsRestartsAndSpeedZero()
    {
        var (_, animator, events) = Make();
        animator.Play("Idle");
        animator.SetTrigger("Fire");
        animator.Advance(0.01f);
        Assert.Equal("Shoot", animator.CurrentState);
        // Fire sits at time 0 of the shoot clip, so entering the state must count as crossing it.
        Assert.Equal(["fire"], events);

        // Goes past both recoil at 0.4 and the end at 0.5. At most 0.11 seconds are left over for
        // Idle, short of its step event at 0.25, so no step joins the list.
        animator.Advance(0.6f); // the non-looping clip ends: back to Idle, past recoil once
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(["fire", "recoil"], events);

        animator.SetTrigger("Hold"); // from any state; Aim shares the shoot clip, looped and twice as fast
        animator.Advance(0.01f);
        Assert.Equal("Aim", animator.CurrentState);
        animator.SetTrigger("Fire"); // not from Aim: stays set, nothing happens
        animator.Advance(0.1f);
        Assert.Equal("Aim", animator.CurrentState);
        Assert.Equal(0.22f, animator.Time, 3); // 0.01 + 0.1 at twice the speed

        animator.Play("Aim", 0, 0f); // restart
        Assert.Equal(0f, animator.Time);
        animator.Speed = 0f;
        animator.Advance(1f);
        Assert.Equal(0f, animator.Time);
        // The clip's own length, untouched by the Aim state's speed of 2 or the animator's speed
        // of 0.
        Assert.Equal(0.5f, animator.GetClipLength("shoot"));
    }

    [Fact]
    public void UnknownNamesLogOnceAndChangeNothing()
    {
        var (rig, animator, _) = Make();
        animator.Play("Idle");
        // Repeats each unknown name three times, while the log must hold a single line for each.
        for (var i = 0; i < 3; i++)
        {
            animator.Play("Dance");
            animator.SetTrigger("Jump");
        }
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Single(logs, l => l.Contains("'Dance'", StringComparison.Ordinal));
        Assert.Single(logs, l => l.Contains("'Jump'", StringComparison.Ordinal));
        Assert.False(rig.SetSkin("blue"));
        Assert.Equal("default", rig.Skin);
    }

    [Fact]
    public void SkinsAndSlotAttachments()
    {
        var (rig, _, _) = Make();
        Assert.True(rig.SetSkin(""));
        Assert.Equal("default", rig.Skin);
        Assert.True(rig.SetSkin("red"));
        Assert.Equal("body_red", rig.FindSlot("body")!.Sprite!.Name);
        Assert.Null(rig.FindSlot("hat"));

        var pistol = Sprite.Create(new Texture2D(10, 10, null, "pistol"), name: "pistol");
        // The three refusals each return null and log their own line: no such slot, no picture,
        // and a slot that shows nothing. The log checks below compare whole lines, so the wording
        // is part of what is tested.
        Assert.Null(rig.SetAttachment("gunX", pistol));
        Assert.Null(rig.SetAttachment("gunR", null));
        Assert.Null(rig.SetAttachment("gunL", pistol)); // the left hand holds nothing to replace
        Assert.Contains("No slot node named gunX", logs);
        Assert.Contains("The image data passed is null", logs);
        Assert.Contains("Slot gunL has no attachment", logs);

        var material = rig.SetAttachment("gunR", pistol);
        Assert.NotNull(material);
        // The returned material is the one the slot now draws with, so a caller can tint the
        // attachment through it.
        Assert.Same(material, rig.FindSlot("gunR")!.Material);
        Assert.Same(pistol, rig.FindSlot("gunR")!.Sprite);
    }

    [Fact]
    public void ASlotWhoseMaterialWasDestroyedDrawsWithTheSharedOne()
    {
        var (rig, _, _) = Make();
        var cam = new GameObject("cam").AddComponent<Camera>();
        var pistol = Sprite.Create(new Texture2D(10, 10, null, "pistol"), name: "pistol");
        var old = rig.SetAttachment("gunR", pistol)!;
        old.Color = new Color(1, 0, 0, 1);
        old.Destroy(); // the weapon swap destroys the old hand material, then the next swap fails
        Assert.Null(rig.SetAttachment("gunR", null));
        // A refused swap must not leave the slot on the destroyed red material; it goes back to
        // the rig's shared one.
        Assert.Same(rig.SharedMaterial, rig.FindSlot("gunR")!.Material);
        host.Step();
        // Found by texture, since the body draws triangles as well. The pistol must still be
        // drawn, because the refused swap did not remove it.
        var pistolDraw = host.Renderer.LastCommands.Single(c => c.Kind == DrawCommandKind.Triangles && c.Texture == pistol.Texture);
        // The command's IndexStart points into the index list, whose entry in turn points to the
        // vertex.
        var v = host.Runtime.Rendering.DrawList.Vertices[host.Runtime.Rendering.DrawList.Indices[pistolDraw.IndexStart]];
        Assert.Equal(Color32.White, v.Color);
        _ = cam;
    }

    [Fact]
    public void DrawsInSlotOrderAndMirrorsUnderANegativeScale()
    {
        var (rig, _, _) = Make();
        new GameObject("cam").AddComponent<Camera>();
        host.Step();
        var order = host.Renderer.LastCommands.Where(c => c.Kind == DrawCommandKind.Triangles).Select(c => c.Texture!.Name).ToArray();
        // The slot gunL has the lowest order but no sprite, so it draws nothing and body comes
        // first.
        Assert.Equal(["body", "fist"], order);
        // Taken once and read again after the second Step, so the test relies on the renderer
        // refilling this same list.
        var list = host.Runtime.Rendering.DrawList;
        var fistX = FistCentreX();
        rig.Transform.LocalScale = new Vector3(-1, 1, 1);
        host.Step();
        var centre = 270f; // the rig stands at the screen's centre
        // Reflects the first position about the centre: a fist at 370 would have to move to 170.
        Assert.Equal(centre - (fistX - centre), FistCentreX(), 2);

        float FistCentreX()
        {
            var cmd = host.Renderer.LastCommands.Single(c => c.Kind == DrawCommandKind.Triangles && c.Texture!.Name == "fist");
            var sum = 0f;
            // Averages the six indices of the quad's two triangles. The two corners they share are
            // counted twice, but they lie opposite each other, so the mean is still the centre.
            for (var i = 0; i < 6; i++)
                sum += list.Vertices[list.Indices[cmd.IndexStart + i]].Position.X;
            return sum / 6f;
        }
    }

    [Fact]
    public void AnInstantiatedCopyKeepsPoseSkinAndSlots()
    {
        var (rig, animator, _) = Make();
        rig.SetSkin("red");
        animator.Play("Idle", 0, 0f);
        // Half a second into Idle the arm is at its peak, y = 1, a pose the copy could not show by
        // starting afresh at 0.
        animator.Advance(0.5f);
        var copy = EngineObject.Instantiate(rig.GameObject);
        var copyRig = copy.GetComponent<SpriteRig>()!;
        Assert.Equal("red", copyRig.Skin);
        Assert.Equal("body_red", copyRig.FindSlot("body")!.Sprite!.Name);
        Assert.Equal(1f, copyRig.ComputeBones()[1].Translation.Y, 3);
        Assert.Equal(0.5f, copy.GetComponent<Animator>()!.Time, 3);
        // Changing the first rig afterwards shows that the copy holds its own skin and slots.
        rig.SetSkin("default");
        Assert.Equal("body_red", copyRig.FindSlot("body")!.Sprite!.Name);
    }
}
