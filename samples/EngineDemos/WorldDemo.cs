/*
 * Sets up a small walkable world in code and returns its live parts. Build turns a text map into
 * tiles and a walk graph, and the graph's node positions serve both as starting places and as the
 * goals that Wander keeps choosing for each character. Crates join a tap to the camera focus and
 * to a particle burst, while the hero stands far off the floor and reaches the UI through an
 * offscreen view. The order matters: sorting layers are defined before they are named, and the
 * graph is rebuilt before its nodes are read. Missing rig or effect files are logged and the build
 * goes on.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.Effects;
using Garrow.Engine.Navigation;
using Garrow.Engine.Physics;
using Garrow.Engine.Rendering;
using Garrow.Engine.Storage;
using Garrow.Engine.Testing;
using Garrow.Engine.UI;
using Garrow.Engine.World;

namespace Garrow.Samples.EngineDemos;

/// <summary>
/// The world layer's demo: a shop floor walked by 30 rigged characters with name labels, four tappable crates that
/// glide the camera onto them and burst, and one hero shown in a UI panel through an offscreen target. Built in
/// code, so it needs only the content art and the rig and effect files.
/// </summary>
public static class WorldDemo
{
    /// <summary>
    /// Names of files under rigs/. Walkers take them in turn, so 30 walkers give five of each.
    /// </summary>
    private static readonly string[] walkerRigs = ["Customer_Man", "Customer_Woman", "Customer_Kid", "Employee", "Carrier", "Thief"];

    // 12 x 20 cells of half a unit; '#' marks counters and shelves
    private static readonly string[] floor =
    [
        "............",
        "............",
        "..##....##..",
        "..##....##..",
        "............",
        "............",
        ".####..####.",
        "............",
        "............",
        "..##....##..",
        "..##....##..",
        "............",
        "............",
        ".####..####.",
        "............",
        "............",
        "..##....##..",
        "..##....##..",
        "............",
        "............",
    ];

    /// <summary>The demo's live parts, for tests.</summary>
    public sealed class Parts
    {
        public required Camera Camera { get; init; }
        /// <summary>
        /// Runs parallel to Labels: the label at an index follows the walker at the same index.
        /// </summary>
        public required IReadOnlyList<NavAgent> Walkers { get; init; }
        public required IReadOnlyList<Pickable> Crates { get; init; }
        /// <summary>
        /// Runs parallel to Crates: tapping the crate at an index plays the burst at the same
        /// index.
        /// </summary>
        public required IReadOnlyList<ParticleEmitter> Bursts { get; init; }
        public required SpriteRig PanelRig { get; init; }
        public required OffscreenView PanelView { get; init; }
        public required IReadOnlyList<WorldAnchor> Labels { get; init; }
    }

    /// <summary>
    /// The seed decides each walker's starting place, skin and speed. All of them come from one
    /// sequence, so an added or removed draw changes the walkers after it. The routes walked later
    /// use Wander's own generator.
    /// </summary>
    public static Parts Build(int seed = 7)
    {
        CharacterArt.UseAsRigSprites();
        var random = new Random(seed);
        // Tiles and crates stay on the default layer and are ordered there by SortingOrder; the
        // rigs and bursts below name the other two layers, so the strings must match.
        SortingLayer.Define(SortingLayer.DefaultName, "Characters", "Effects");

        // camera: touch pan and zoom inside the floor, focus glides
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        // The middle of the floor, which is 12 * 0.5 = 6 wide and 20 * 0.5 = 10 high with its
        // corner at zero.
        camGo.Transform.Position = new Vector3(3, 5, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 5.2f;
        cam.BackgroundColor = new Color32(86, 70, 58, 255);
        // Leaves out layer 5, which the UI objects use, and layer 8, which the hero's offscreen
        // view uses, so this camera draws neither.
        cam.CullingMask = ~(1 << 5 | 1 << 8);
        var touch = camGo.AddComponent<TouchCamera>();
        // The 6 by 10 floor with a margin of one unit all round.
        touch.Bounds = new Rect(-1, -1, 8, 12);
        touch.MinSize = 2.5f;
        touch.MaxSize = 6f;
        touch.GlideTime = 0.6f;
        var focus = camGo.AddComponent<FocusController>();
        camGo.AddComponent<AudioListener>();

        // the floor: tiles, counters and the walk graph
        var floorGo = new GameObject("Floor");
        var graph = floorGo.AddComponent<WalkGraph>();
        graph.Cells = floor;
        graph.CellSize = 0.5f;
        graph.GridOrigin = Vector2.Zero;
        // Called once the map, cell size and origin are set, since the graph is worked out from
        // them and Data is read further down.
        graph.Rebuild();
        var tile = ShapeTextures.RoundedRect(6);
        for (var row = 0; row < floor.Length; row++)
        {
            for (var col = 0; col < floor[row].Length; col++)
            {
                // The first string of the map is the top of the floor while world y grows upwards,
                // so rows are flipped: row 0 becomes y 19, centred at 19 * 0.5 + 0.25 = 9.75, and
                // row 19 becomes y 0, centred at 0.25.
                var y = floor.Length - 1 - row;
                var blocked = floor[row][col] == '#';
                var t = new GameObject($"Tile {col},{y}").AddComponent<SpriteRenderer>();
                t.Sprite = tile;
                t.DrawMode = SpriteDrawMode.Sliced;
                // Slightly smaller than the 0.5 cell, which leaves a thin gap between tiles.
                t.Size = new Vector2(0.48f, 0.48f);
                t.Color = blocked ? new Color(0.55f, 0.36f, 0.22f, 1) : ((col + y) % 2 == 0 ? new Color(0.93f, 0.88f, 0.78f, 1) : new Color(0.88f, 0.82f, 0.71f, 1));
                t.SortingOrder = blocked ? 1 : 0;
                t.Transform.Position = new Vector3(col * 0.5f + 0.25f, y * 0.5f + 0.25f, 0);
            }
        }

        // UI: labels over walkers and the hero panel
        var es = new GameObject("EventSystem").AddComponent<EventSystem>();
        _ = es;
        var canvasRt = new RectTransform();
        var canvasGo = new GameObject("WorldCanvas", canvasRt) { Layer = 5 };
        var canvas = canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        canvasGo.AddComponent<GraphicRaycaster>();
        _ = canvas;

        // One list is handed to all Wander components without copying, so it must not be changed
        // for one walker alone.
        var free = new List<Vector2>();
        var data = graph.Data!;
        for (var i = 0; i < data.NodeCount; i++)
            free.Add(data.NodePositions[i]);

        var walkers = new List<NavAgent>();
        var labels = new List<WorldAnchor>();
        var rigs = new Dictionary<string, RigData?>();
        for (var i = 0; i < 30; i++)
        {
            var rigName = walkerRigs[i % walkerRigs.Length];
            // A failed load is stored as null too, so a missing rig is looked up and logged once
            // and not for each of its five walkers.
            if (!rigs.TryGetValue(rigName, out var rigData))
                rigs[rigName] = rigData = LoadRig(rigName);
            var go = new GameObject($"Walker {i}");
            go.Transform.Position = new Vector3(free[random.Next(free.Count)], 0);
            go.Transform.LocalScale = new Vector3(0.42f, 0.42f, 1);
            var rig = go.AddComponent<SpriteRig>();
            rig.Data = rigData;
            rig.SortingLayerName = "Characters";
            // Picks one of the rig's skins by position and expects a loaded rig to have at least
            // one. Without a rig no number is drawn here.
            if (rigData is not null)
                rig.SetSkin(rigData.Skins.Keys.ElementAt(random.Next(rigData.Skins.Count)));
            go.AddComponent<Animator>();
            var agent = go.AddComponent<NavAgent>();
            // From 0.8 up to just under 1.6, so the walkers do not move in step.
            agent.Speed = 0.8f + (float)random.NextDouble() * 0.8f;
            agent.StoppingDistance = 0.05f;
            go.AddComponent<Wander>().Points = free;
            walkers.Add(agent);

            var labelRt = new RectTransform();
            _ = new GameObject($"Label {i}", labelRt) { Layer = 5 };
            labelRt.SetParent(canvasRt, false);
            labelRt.SizeDelta = new Vector2(220, 44);
            var text = labelRt.GameObject.AddComponent<Text>();
            // Drops the prefix and counts from 1, while the object names count from 0: Walker 0 is
            // labelled Man 1 and Walker 3 is labelled Employee 4.
            text.Value = $"{rigName.Replace("Customer_", "", StringComparison.Ordinal)} {i + 1}";
            text.FontSize = 26;
            text.Color = new Color(1, 1, 1, 1);
            text.Alignment = TextAnchor.MiddleCenter;
            text.RaycastTarget = false;
            labelRt.GameObject.AddComponent<Outline>().EffectColor = new Color(0.1f, 0.1f, 0.15f, 1);
            var anchor = labelRt.GameObject.AddComponent<WorldAnchor>();
            anchor.Target = go.Transform;
            anchor.Offset = new Vector3(0, 0.6f, 0);
            anchor.Margin = 20;
            labels.Add(anchor);
        }

        // crates: tap to glide there and burst
        var crateSprite = ShapeTextures.RoundedRect(12);
        // Loaded once and shared: crates 0 and 2 use this effect, crates 1 and 3 the coins.
        var openBox = LoadEffect("Fx_FurnitureOpenBox");
        var coins = LoadEffect("fx_coin_burst");
        var crates = new List<Pickable>();
        var bursts = new List<ParticleEmitter>();
        // Mirrored about the floor's centre at (3, 5), and centred on cells marked '#' in the map,
        // so the crates stand on counters and not on starting places.
        Vector2[] crateAt = [new(1.25f, 8.5f), new(4.75f, 8.5f), new(1.25f, 1.5f), new(4.75f, 1.5f)];
        for (var i = 0; i < crateAt.Length; i++)
        {
            var go = new GameObject($"Crate {i}");
            go.Transform.Position = new Vector3(crateAt[i], 0);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = crateSprite;
            sr.DrawMode = SpriteDrawMode.Sliced;
            sr.Size = new Vector2(0.7f, 0.6f);
            sr.Color = new Color(0.78f, 0.55f, 0.3f, 1);
            sr.SortingOrder = 2;
            go.AddComponent<BoxCollider2D>().Size = new Vector2(0.7f, 0.6f);
            var pick = go.AddComponent<Pickable>();
            var fxGo = new GameObject($"Crate {i} Burst");
            // A child of the crate, so the burst plays where the crate stands.
            fxGo.Transform.SetParent(go.Transform, false);
            var fx = fxGo.AddComponent<ParticleEmitter>();
            var fxRenderer = fxGo.AddComponent<ParticleEmitterRenderer>();
            var effect = i % 2 == 0 ? openBox : coins;
            // Without an effect the emitter keeps its own settings, and EffectSprite gives it a
            // plain circle.
            effect?.ApplyTo(fx, fxRenderer);
            // Set after ApplyTo so that this value is the one that stays; the burst must wait for
            // a tap.
            fx.Main.PlayOnAwake = false;
            fx.Seed = (uint)(11 + i);
            fxRenderer.Sprite = EffectSprite(effect?.Sprite);
            fxRenderer.SortingLayerName = "Effects";
            var target = go.Transform;
            pick.Tapped += () =>
            {
                focus.FocusOn(target);
                fx.Play();
            };
            crates.Add(pick);
            bursts.Add(fx);
        }

        // the hero panel: a rig far from the floor, drawn into a target the UI shows premultiplied
        var view = OffscreenView.Create("Hero Preview", 256, 256, 0.8f, layer: 8, new Vector3(1000, 0, 0));
        var heroGo = new GameObject("Hero");
        var hero = heroGo.AddComponent<SpriteRig>();
        hero.Data = LoadRig("Hero");
        view.Place(heroGo);
        // Set after Place, so this offset is the hero's final position within the view.
        heroGo.Transform.LocalPosition = new Vector3(0, -0.62f, 0);
        var heroAnimator = heroGo.AddComponent<Animator>();
        // Whenever the idle state begins, the attack is started in its place, so the hero keeps
        // attacking. The handler is attached before StartState plays the first idle.
        heroAnimator.StateStarted += state =>
        {
            if (state == "weapon1_Idle")
                heroAnimator.Play("weapon1_Attack", 0, 0f);
        };
        heroGo.AddComponent<StartState>().State = "weapon1_Idle";

        var panelRt = new RectTransform();
        _ = new GameObject("HeroPanel", panelRt) { Layer = 5 };
        panelRt.SetParent(canvasRt, false);
        // Anchors and pivot share the top right corner, so the offset of -24 is the gap to both
        // screen edges.
        panelRt.AnchorMin = panelRt.AnchorMax = new Vector2(1, 1);
        panelRt.Pivot = new Vector2(1, 1);
        panelRt.SizeDelta = new Vector2(300, 340);
        panelRt.AnchoredPosition = new Vector2(-24, -24);
        var panelBg = panelRt.GameObject.AddComponent<Image>();
        panelBg.Sprite = ShapeTextures.RoundedRect(24);
        panelBg.Type = ImageType.Sliced;
        panelBg.Color = new Color(0.98f, 0.95f, 0.86f, 0.95f);
        var imageRt = new RectTransform();
        _ = new GameObject("HeroImage", imageRt) { Layer = 5 };
        imageRt.SetParent(panelRt, false);
        imageRt.SizeDelta = new Vector2(256, 256);
        // Raised by 20 to make room for the caption: the image ends at 20 - 128 = -108 and the
        // caption begins at -140 + 25 = -115.
        imageRt.AnchoredPosition = new Vector2(0, 20);
        var raw = imageRt.GameObject.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        view.ShowIn(raw);
        var captionRt = new RectTransform();
        _ = new GameObject("HeroCaption", captionRt) { Layer = 5 };
        captionRt.SetParent(panelRt, false);
        captionRt.SizeDelta = new Vector2(280, 50);
        captionRt.AnchoredPosition = new Vector2(0, -140);
        var caption = captionRt.GameObject.AddComponent<Text>();
        caption.Value = "Hero";
        caption.FontSize = 34;
        caption.Color = new Color(0.25f, 0.18f, 0.12f, 1);
        caption.Alignment = TextAnchor.MiddleCenter;
        caption.RaycastTarget = false;

        return new Parts { Camera = cam, Walkers = walkers, Crates = crates, Bursts = bursts, PanelRig = hero, PanelView = view, Labels = labels };
    }

    /// <summary>
    /// Returns null after logging when the file is not found; callers pass that on as a rig without
    /// data.
    /// </summary>
    private static RigData? LoadRig(string name)
    {
        var path = AppStorage.FindContentFile($"rigs/{name}.json");
        if (path is null)
        {
            Log.Error($"rig {name} is missing from the content");
            return null;
        }
        return SpriteRig.LoadFile(path);
    }

    /// <summary>
    /// Returns null in two cases, both logged: the file is not found, or the parser refuses its
    /// text and gives the problem. Callers must allow for null.
    /// </summary>
    private static ParticleEffectFile? LoadEffect(string name)
    {
        var path = AppStorage.FindContentFile($"effects/{name}.json");
        if (path is null)
        {
            Log.Error($"effect {name} is missing from the content");
            return null;
        }
        var fx = ParticleEffectFile.Parse(name, File.ReadAllText(path), out var problem);
        if (fx is null)
            Log.Error($"effect refused: {problem}");
        return fx;
    }

    /// <summary>
    /// Keyed by picture file and kept for the life of the process, so a second Build reuses the
    /// sprites.
    /// </summary>
    private static readonly Dictionary<string, Sprite> effectSprites = new();

    private static Sprite EffectSprite(string? name)
    {
        var file = name switch
        {
            "coin" => "coin.png",
            "sparkle" => "star.png",
            _ => null,
        };
        // A missing or unlisted sprite name ends here with a fresh circle that is not cached. Past
        // this point the name cannot be null.
        if (file is null)
            return ShapeTextures.Circle(16);
        if (effectSprites.TryGetValue(file, out var s))
            return s;
        var path = AppStorage.FindContentFile("art/emoji/" + file);
        // If the picture is not found, the circle used instead is cached under its file name, so
        // the search is not repeated.
        s = path is null ? ShapeTextures.Circle(16) : Sprite.Create(Png.Load(path), 100f, name: name!);
        effectSprites[file] = s;
        return s;
    }

    /// <summary>Walks to random free places, facing its way, playing Walk while it moves and Idle while it waits.</summary>
    private sealed class Wander : Component
    {
        private NavAgent? agent;
        private Animator? animator;
        private Random random = new(1);
        /// <summary>
        /// Seconds left to stand still; it runs down only after arrival.
        /// </summary>
        private float wait;

        public List<Vector2> Points { get; set; } = new();

        protected internal override void Start()
        {
            agent = GetComponent<NavAgent>();
            animator = GetComponent<Animator>();
            // Seeded from the object's name, so walkers with different names get their own
            // sequences.
            random = new Random(GameObject.Name.GetHashCode(StringComparison.Ordinal));
            wait = (float)random.NextDouble();
        }

        protected internal override void Update()
        {
            if (agent is null || Points.Count == 0)
                return;
            var v = agent.Velocity;
            // Small sideways speeds keep the last facing, so a character walking straight up or
            // down does not flicker between left and right.
            if (MathF.Abs(v.X) > 0.05f)
            {
                var s = Transform.LocalScale;
                // The sign is applied to the absolute width, so repeating this each frame never
                // flips twice: 0.42 becomes -0.42 to the left and 0.42 to the right.
                Transform.LocalScale = new Vector3(MathF.Abs(s.X) * (v.X < 0 ? -1 : 1), s.Y, s.Z);
            }
            // Compares squared speed, so the limit is a speed of 0.01.
            var moving = v.LengthSquared() > 1e-4f;
            animator?.Play(moving ? "Walk" : "Idle");
            // While a path is pending, the remaining distance is not yet that of the new trip. The
            // extra 0.01 absorbs rounding when the agent halts right at its stopping distance.
            if (!agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance + 0.01f)
            {
                wait -= EngineTime.DeltaTime;
                if (wait <= 0f)
                {
                    agent.SetDestination(new Vector3(Points[random.Next(Points.Count)], 0));
                    // The next pause, 0.5 to just under 2 seconds, is chosen now but spent at the
                    // new place, because the countdown stands still during the walk.
                    wait = 0.5f + (float)random.NextDouble() * 1.5f;
                }
            }
        }
    }

    /// <summary>
    /// Delays the first Play until the component starts, by which time Build has set State and
    /// attached its handler. With no Animator on the object it does nothing.
    /// </summary>
    private sealed class StartState : Component
    {
        public string State { get; set; } = "";

        protected internal override void Start() => GetComponent<Animator>()?.Play(State, 0, 0f);
    }
}
