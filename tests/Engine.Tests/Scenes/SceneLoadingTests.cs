/*
 * Registers scene files as JSON text, loads them through SceneManager inside a HeadlessHost, and
 * checks the objects, field values, references, log lines and load progress that come out. The
 * constructor clears the static Till.Events list and registers "Shop" and "Empty" before each
 * case, and Dispose drops the registrations again, because both outlive the test instance. Till
 * writes a line to Events when it wakes or is destroyed, which lets a test check what a component
 * had been given at that moment. Synchronous loads are checked right after the call; asynchronous
 * ones need the host to run frames.
 */
using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.Tests.Scenes;

public sealed class SceneLoadingTests : IDisposable
{
    public enum Mood
    {
        Calm,
        Busy,
    }

    public sealed class Settings
    {
        public int Seats;
        public string Label = "";
    }

    /// <summary>
    /// Holds fields of many kinds for the loader to fill: numbers, an enum, a vector, a colour, a
    /// list, an array, references to an object, a transform and components, a nested class and a
    /// private field.
    /// </summary>
    public sealed class Till : Component
    {
        /// <summary>
        /// Static because the loader creates the Till instances itself, so a test has no instance
        /// to ask before the load is over.
        /// </summary>
        public static readonly List<string> Events = new();

        public int Coins;
        public float Rate { get; set; }
        public Mood Mood;
        public Vector2 Offset;
        public Color Tint = Color.White;
        public List<int> Prices = new();
        public string[] Names = [];
        public GameObject? Door;
        public Transform? DoorTransform;
        public SpriteRenderer? Display;
        public Till? Twin;
        public Settings? Config;
        /// <summary>
        /// Starts at -1 so that the 7 read back through Secret can only have come from the file,
        /// which shows that a private field marked [SerializeField] is written.
        /// </summary>
        [SerializeField] private int secret = -1;

        public int Secret => secret;

        // the whole scene is built and every field set before anything wakes
        protected internal override void Awake() => Events.Add($"awake {Name} coins={Coins} door={(Door is null ? "-" : Door.Name)} display={(Display is null ? "-" : Display.SortingOrder.ToString(System.Globalization.CultureInfo.InvariantCulture))}");

        protected internal override void OnDestroy() => Events.Add($"destroy {Name}");
    }

    /// <summary>
    /// The till refers to "door" and "tillB", which stand later in the text, so references cannot
    /// be resolved in a single forward pass. The component type is given once by its short name and
    /// once by its full name with "+" for the nested class. The key "coins" differs in case from
    /// the field Coins.
    /// </summary>
    private const string ShopJson = """
        {
          "name": "Shop",
          "objects": [
            { "id": "floor", "name": "Floor", "position": [1, 2], "rotation": [0, 0, 90], "scale": [2, 2, 1],
              "components": [
                { "type": "SpriteRenderer", "id": "floorSprite",
                  "fields": { "SortingOrder": 3, "Color": "#FF000080", "Sprite": "builtin:rounded/8", "SortingLayerName": "Default" } }
              ],
              "children": [
                { "id": "till", "name": "Till", "tag": "Counter", "layer": 5,
                  "components": [
                    { "type": "Till", "id": "tillA", "fields": {
                        "coins": 12, "Rate": 1.5, "Mood": "busy", "Offset": { "x": 3, "y": 4 }, "Tint": [0, 1, 0, 1],
                        "Prices": [1, 2, 3], "Names": ["a", "b"], "Door": { "ref": "door" }, "DoorTransform": { "ref": "door" },
                        "Display": { "ref": "floorSprite" }, "Twin": { "ref": "tillB" }, "secret": 7,
                        "Config": { "Seats": 4, "Label": "front" } } }
                  ] }
              ] },
            { "id": "door", "name": "Door", "active": false,
              "components": [ { "type": "Garrow.Engine.Tests.Scenes.SceneLoadingTests+Till", "id": "tillB", "enabled": false } ] }
          ]
        }
        """;

    /// <summary>
    /// The first two cases give only AnchoredPosition, with and without anchors, and expect 30, 40
    /// back. The third gives only "position" [5, 6] and expects that as the anchored position.
    /// </summary>
    [Theory]
    [InlineData("", "\"AnchoredPosition\": [30, 40], ", 30f, 40f)]
    [InlineData("", "\"AnchorMin\": [0, 0], \"AnchorMax\": [0, 0], \"AnchoredPosition\": [30, 40], ", 30f, 40f)]
    [InlineData("\"position\": [5, 6], ", "", 5f, 6f)]
    public void ARectTransformKeepsItsAnchoredPositionUnlessTheFileGivesAPosition(string position, string anchored, float x, float y)
    {
        using var host = new HeadlessHost();
        // With two dollar signs, only doubled braces insert a value, so the single braces of the
        // JSON stay plain text.
        SceneManager.RegisterJson("Rects", $$"""
            { "name": "Rects", "objects": [ { "name": "Root",
              "transform": { "type": "RectTransform", "fields": { "SizeDelta": [1080, 1920] } },
              "children": [ { "name": "Panel", {{position}}
                "transform": { "type": "RectTransform", "fields": { {{anchored}}"SizeDelta": [100, 50] } } } ] } ] }
            """);
        SceneManager.LoadScene("Rects");
        // The position has to hold after frames have run, not just straight after loading.
        host.RunFrames(2);
        // IsType demands exactly RectTransform, so a plain Transform at this place fails here and
        // not at a later cast.
        var rect = Assert.IsType<Garrow.Engine.UI.RectTransform>(GameObject.Find("Panel")!.Transform);
        Assert.Equal(new Vector2(x, y), rect.AnchoredPosition);
        Assert.Equal(new Vector2(100, 50), rect.SizeDelta);
    }

    public SceneLoadingTests()
    {
        // Without this, lines left by an earlier test would break the exact comparison of Events
        // in the "Shop" test.
        Till.Events.Clear();
        SceneManager.RegisterJson("Shop", ShopJson);
        SceneManager.RegisterJson("Empty", """{ "name": "Empty", "objects": [ { "name": "Marker" } ] }""");
    }

    public void Dispose() => SceneManager.ClearRegistrations();

    [Fact]
    public void ASceneFileBuildsItsTreeWithTypedFieldsAndReferences()
    {
        using var host = new HeadlessHost();
        var scene = SceneManager.LoadScene("Shop");
        Assert.NotNull(scene);
        Assert.Same(scene, SceneManager.ActiveScene);
        // Till is missing from this list because it is a child of Floor; the roots keep the order
        // of the file.
        Assert.Equal(["Floor", "Door"], scene.RootObjects.Select(r => r.Name));

        var floor = GameObject.Find("Floor")!;
        // The file gives two numbers, [1, 2], and Z becomes 0.
        Assert.Equal(new Vector3(1, 2, 0), floor.Transform.LocalPosition);
        // Compared to three decimals, since the angle may not come back from the stored rotation
        // as exactly 90.
        Assert.Equal(90f, floor.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 1), floor.Transform.LocalScale);
        var sprite = floor.GetComponent<SpriteRenderer>()!;
        Assert.Equal(3, sprite.SortingOrder);
        // The last two digits of "#FF000080" are the alpha: hexadecimal 80 is 128, so 128 / 255,
        // about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), sprite.Color);
        Assert.NotNull(sprite.Sprite);

        var tillGo = GameObject.Find("Floor/Till")!;
        Assert.Equal("Counter", tillGo.Tag);
        Assert.Equal(5, tillGo.Layer);
        var till = tillGo.GetComponent<Till>()!;
        Assert.Equal(12, till.Coins); // matched ignoring case
        Assert.Equal(1.5f, till.Rate);
        // The file says "busy", so enum names are matched ignoring case too.
        Assert.Equal(Mood.Busy, till.Mood);
        Assert.Equal(new Vector2(3, 4), till.Offset);
        Assert.Equal(Color.Green, till.Tint);
        Assert.Equal([1, 2, 3], till.Prices);
        Assert.Equal(["a", "b"], till.Names);
        Assert.Equal(7, till.Secret);
        Assert.Equal(4, till.Config!.Seats);
        Assert.Equal("front", till.Config.Label);

        // references resolve to objects, transforms and components, also ones defined later in the file
        var door = scene.RootObjects[1];
        Assert.Same(door, till.Door);
        Assert.Same(door.Transform, till.DoorTransform);
        Assert.Same(sprite, till.Display);
        Assert.Same(door.GetComponent<Till>(), till.Twin);
        Assert.False(door.ActiveSelf);
        // Its object is inactive and the component itself is disabled, which is why no "awake
        // Door" line may appear below.
        Assert.False(till.Twin!.Enabled);

        // only the active till woke, and it saw its fields already set
        Assert.Equal(["awake Till coins=12 door=Door display=3"], Till.Events);
    }

    [Fact]
    public void BadEntriesAreLoggedAndSkippedWhileTheRestLoads()
    {
        using var host = new HeadlessHost();
        var warnings = new List<string>();
        // Collects warnings and errors alike, so the count below also covers anything logged more
        // severely than a warning.
        using var sink = Log.AddSink((level, line) =>
        {
            if (level >= LogLevel.Warning)
                warnings.Add(line);
        });
        SceneManager.RegisterJson("Bad", """
            { "objects": [ { "name": "A", "components": [
                { "type": "NoSuchComponent" },
                { "type": "Till", "fields": { "Coins": "many", "Nope": 1, "Door": { "ref": "missing" }, "Rate": 2 } } ] } ] }
            """);
        var scene = SceneManager.LoadScene("Bad");
        Assert.NotNull(scene);
        var till = GameObject.Find("A")!.GetComponent<Till>()!;
        // "many" is not a number, so Coins keeps its initial 0, while the valid Rate in the same
        // block is still applied.
        Assert.Equal(0, till.Coins);
        Assert.Equal(2f, till.Rate);
        Assert.Null(till.Door);
        // One line for each bad entry: the unknown component type, the text given for Coins, the
        // unknown field Nope and the reference to "missing".
        Assert.Equal(4, warnings.Count);
    }

    /// <summary>
    /// In turn: text that is not JSON, an array at the top, a component without a type, a position
    /// that is not a list of numbers, and the same key twice in one object. Unlike an unknown type
    /// or field, these refuse the whole file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "objects": [ { "components": [ { "fields": {} } ] } ] }""")]
    [InlineData("""{ "objects": [ { "position": "here" } ] }""")]
    [InlineData("""{ "objects": [ { "name": "a", "name": "b" } ] }""")]
    public void ABrokenSceneFileIsRefusedAndTheLoadedScenesStay(string json)
    {
        using var host = new HeadlessHost();
        // Loaded first so that its Marker object can show that a refused load leaves the current
        // scene in place.
        SceneManager.LoadScene("Empty");
        SceneManager.RegisterJson("Broken", json);
        var errors = new List<string>();
        using var sink = Log.AddSink((level, line) =>
        {
            if (level == LogLevel.Error)
                errors.Add(line);
        });
        Assert.Null(SceneManager.LoadScene("Broken"));
        // Checked before the asynchronous attempt below, so it counts only what the synchronous
        // load logged.
        Assert.Single(errors);
        Assert.NotNull(GameObject.Find("Marker"));

        // The same file by the asynchronous way: the operation still finishes, but with Error set
        // and no Scene.
        var op = SceneManager.LoadSceneAsync("Broken");
        host.RunUntil(() => op.IsDone, 20);
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        Assert.Null(op.Scene);
        Assert.NotNull(GameObject.Find("Marker"));
    }

    [Fact]
    public void AsyncLoadReportsProgressWaitsForActivationAndCallsBackWhenDone()
    {
        using var host = new HeadlessHost();
        SceneManager.LoadScene("Empty");
        var op = SceneManager.LoadSceneAsync("Shop");
        // Set before any frame runs, so the load cannot activate the scene before the checks
        // below.
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        // Starts at -1 so that a callback that never came cannot be mistaken for one in a real
        // frame.
        var completedAt = -1;
        op.Completed += _ => completedAt = EngineTime.FrameCount;
        // The limit of 30 steps makes a stalled load fail at the assertion below and not hang the
        // run.
        for (var i = 0; i < 30 && op.Progress < 0.9f; i++)
        {
            progress.Add(op.Progress);
            host.Step();
        }
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.NotNull(GameObject.Find("Marker")); // nothing replaced before activation
        Assert.Null(GameObject.Find("Floor"));
        // The sorted copy equals the recorded list only if progress never went down.
        Assert.Equal(progress.OrderBy(p => p), progress);

        // Further frames must not finish the load while activation is held back.
        host.RunFrames(3);
        Assert.False(op.IsDone);
        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        // The callback ran within the step that activated the scene, so its frame number is still
        // the current one.
        Assert.Equal(EngineTime.FrameCount, completedAt);
        Assert.Same(op.Scene, SceneManager.ActiveScene);
        Assert.NotNull(GameObject.Find("Floor"));
        Assert.Null(GameObject.Find("Marker"));
    }

    [Fact]
    public void AdditiveLoadKeepsTheActiveSceneAndUnloadDestroysOnlyItsObjects()
    {
        using var host = new HeadlessHost();
        var main = SceneManager.LoadScene("Empty")!;
        var op = SceneManager.LoadSceneAsync("Shop", LoadSceneMode.Additive);
        host.RunUntil(() => op.IsDone, 20);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Same(main, SceneManager.ActiveScene);
        Assert.NotNull(GameObject.Find("Marker"));
        Assert.NotNull(GameObject.Find("Floor"));

        var created = new GameObject("New");
        Assert.Same(main, created.Scene); // new objects join the active scene

        // No frame is run between this call and the checks, so the objects must be gone by the
        // time it returns.
        SceneManager.UnloadSceneAsync(op.Scene!);
        Assert.Null(GameObject.Find("Floor"));
        Assert.NotNull(GameObject.Find("Marker"));
        // Contains and not an exact list, because Events also holds the line from when the till
        // woke.
        Assert.Contains("destroy Till", Till.Events);
        Assert.Equal(1, SceneManager.SceneCount);
    }

    [Fact]
    public void AuthoredScenesLoadFromTheContentFolder()
    {
        using var host = new HeadlessHost();
        // No test registers this name, so it has to be found among the scene files on disk.
        Assert.True(SceneManager.Exists("SplashShop"));
        var scene = SceneManager.LoadScene("SplashShop");
        Assert.NotNull(scene);
        Assert.NotNull(Camera.Main);
        // The triangle count belongs to a drawn frame, so one frame has to run before it is read.
        host.Step();
        Assert.True(host.Renderer.LastTriangleCount > 0);
        // A name that climbs out of the scene folder must not count as a scene.
        Assert.False(SceneManager.Exists("../../IdleGarrow"));
    }
}
