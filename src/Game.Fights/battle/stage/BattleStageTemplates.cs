using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.Rendering;
using Garrow.Engine.Storage;
using Garrow.Engine.Tweening;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>
/// The battle stage's object templates: the stages "Entities/Battle/SceneBackground/street_N" (each built from its
/// scene document "street_N" in content/scenes), the hero "Entities/Battle/Actor/Actor" (the Hero rig), the enemies
/// "Entities/Battle/Enemy/Enemy1".."Enemy5" (Thief and ThiefBoss rigs), the treasure guards "Entities/Other/TreasureGuard"
/// and "TreasureGuardBig", the grave "Entities/Other/TestGrave", and the fight's effects under "Particles/".
/// </summary>
public static class BattleStageTemplates
{
    public const string GravePath = "Entities/Other/TestGrave";
    public const string BulletPath = "Entities/Battle/Bullet";
    public const int StageCount = 6;

    /// <summary>Model scale of the fighters on the stage (the stage camera is closer than the shop's).</summary>
    public const float FighterScale = 0.8f;

    public const int FighterSortingOrder = 20;

    public static readonly IReadOnlyList<(string Name, string Rig, bool Boss)> Enemies =
    [
        ("Enemy1", "Thief", false), ("Enemy2", "Thief", false), ("Enemy3", "Thief", false), ("Enemy4", "Thief", false), ("Enemy5", "ThiefBoss", true),
    ];

    /// <summary>The fight's effects and their colours (drawn as a short burst).</summary>
    public static readonly IReadOnlyList<(string Path, Color Color)> Effects =
    [
        ("Particles/Arena_Block", new Color(0.55f, 0.8f, 1f, 0.9f)),
        ("Particles/Arena_Regen", new Color(0.35f, 1f, 0.45f, 0.9f)),
        ("Particles/Arena_Steal", new Color(0.85f, 0.45f, 1f, 0.9f)),
        ("Particles/Arena_Crit", new Color(1f, 0.35f, 0.2f, 0.95f)),
        ("Particles/fx_hit", new Color(1f, 0.95f, 0.6f, 0.9f)),
        ("Particles/fx_muzzle", new Color(1f, 0.8f, 0.3f, 0.9f)),
        ("Particles/UI_BattleLevelUp", new Color(1f, 0.85f, 0.2f, 0.9f)),
    ];

    /// <summary>The pets' templates (the pet table's petPrefab) and their fur colours.</summary>
    public static readonly IReadOnlyList<(string Name, Color Color)> Pets =
    [
        ("Pet1", new Color(0.95f, 0.7f, 0.35f, 1f)), ("Pet2", new Color(0.6f, 0.75f, 0.95f, 1f)), ("Pet3", new Color(0.75f, 0.5f, 0.9f, 1f)),
    ];

    /// <summary>The vehicles' templates (the vehicle table's vehiclePrefab) and their paint.</summary>
    public static readonly IReadOnlyList<(string Name, Color Color)> Vehicles =
    [
        ("Vehicle1", new Color(0.85f, 0.25f, 0.2f, 1f)), ("Vehicle2", new Color(0.2f, 0.55f, 0.85f, 1f)), ("Vehicle3", new Color(0.25f, 0.7f, 0.35f, 1f)),
    ];

    private static readonly HostValue<Dictionary<string, RigData?>> rigsValue = HostValue.Made<Dictionary<string, RigData?>>(static () => new Dictionary<string, RigData?>(StringComparer.Ordinal));
    private static Dictionary<string, RigData?> rigs => rigsValue.Value;
    private static readonly HostValue<HashSet<string>> missingEffectsValue = HostValue.Made<HashSet<string>>(static () => new HashSet<string>(StringComparer.Ordinal));
    private static HashSet<string> missingEffects => missingEffectsValue.Value;

    /// <summary>When false the fighters carry no sprite rig (headless tests and benchmarks).</summary>
    private static readonly HostValue<bool> withRigsValue = new(true);
    public static bool WithRigs { get => withRigsValue.Value; set => withRigsValue.Value = value; }

    public static void EnsureRegistered()
    {
        for (var i = 1; i <= StageCount; i++)
        {
            var scene = "street_" + i;
            var path = BattleStagePresentation.StageFolder + scene;
            if (!Templates.Exists(path))
                Templates.Register(path, root => BuildStage(root, scene));
        }
        if (!Templates.Exists(BattleActorController.TemplatePath))
            Templates.Register(BattleActorController.TemplatePath, static root => BuildFighter<BattleActorController>(root, "Hero", "hero"));
        foreach (var (name, rig, boss) in Enemies)
        {
            var path = BattleEnemyController.TemplateFolder + name;
            if (!Templates.Exists(path))
                Templates.Register(path, root => BuildFighter<BattleEnemyController>(root, rig, null).isBoss = boss);
        }
        foreach (var (name, big) in new[] { ("TreasureGuard", false), ("TreasureGuardBig", true) })
        {
            var path = BattleStagePresentation.GuardFolder + name;
            if (!Templates.Exists(path))
                Templates.Register(path, root => BuildGuard(root, big));
        }
        foreach (var (name, color) in Pets)
        {
            var path = BattlePetController.TemplateFolder + name;
            if (!Templates.Exists(path))
                Templates.Register(path, root => BuildPet(root, name, color));
        }
        foreach (var (name, color) in Vehicles)
        {
            var path = BattleVehiclesController.TemplateFolder + name;
            if (!Templates.Exists(path))
                Templates.Register(path, root => BuildVehicle(root, name, color));
        }
        if (!Templates.Exists(GravePath))
            Templates.Register(GravePath, BuildGrave);
        if (!Templates.Exists(BulletPath))
            Templates.Register(BulletPath, BuildBullet);
        foreach (var (path, color) in Effects)
        {
            if (!Templates.Exists(path))
                Templates.Register(path, root => BuildBurst(root, color));
        }
    }

    /// <summary>
    /// The arena's templates: each arena's stage (a street document of its own, far from the street fight's), the hero
    /// and the opponent (the hero's rig, the opponent facing the hero).
    /// </summary>
    public static void EnsureArenaRegistered(IReadOnlyList<(string Path, string Scene, Vector3 Offset)> stages, string actorPath, string enemyPath)
    {
        EnsureRegistered();
        foreach (var (path, scene, offset) in stages)
        {
            if (!Templates.Exists(path))
                Templates.Register(path, root =>
                {
                    BuildStage(root, scene);
                    root.Transform.Position += offset;
                });
        }
        if (!Templates.Exists(actorPath))
            Templates.Register(actorPath, static root => BuildFighter<BattleActorController>(root, "Hero", "hero"));
        if (!Templates.Exists(enemyPath))
            Templates.Register(enemyPath, static root => BuildFighter<BattleEnemyController>(root, "Hero", "hero"));
        foreach (var (skin, color) in Banners)
        {
            var path = BannerPath(skin);
            if (!Templates.Exists(path))
                Templates.Register(path, root => BuildBanner(root, color));
        }
    }

    /// <summary>The arena banners by skin: "qizhi1" and "qizhi2", a red and a blue cloth.</summary>
    public static readonly IReadOnlyList<(string Skin, Color Cloth)> Banners =
    [
        ("qizhi1", new Color(0.82f, 0.22f, 0.2f, 1f)),
        ("qizhi2", new Color(0.22f, 0.42f, 0.85f, 1f)),
    ];

    /// <summary>A banner skin's template: beside the banner template, named after the skin.</summary>
    public static string BannerPath(string skin) =>
        Arena.BattlePvpCharacterControllerBase.FlagTemplate[..(Arena.BattlePvpCharacterControllerBase.FlagTemplate.LastIndexOf('/') + 1)] + skin;

    // a pole with its cloth, standing behind a fighter
    private static void BuildBanner(GameObject root, Color cloth)
    {
        root.Name = "Banner";
        if (!WithRigs)
            return;
        Shape(root, "Pole", new Vector3(0f, 0.6f, 0.06f), ShapeTextures.RoundedRect(4), new Vector2(0.05f, 1.2f), new Color(0.35f, 0.27f, 0.2f, 1f), -4);
        Shape(root, "Cloth", new Vector3(0.2f, 1.0f, 0.05f), ShapeTextures.RoundedRect(6), new Vector2(0.38f, 0.3f), cloth, -3);
    }

    private static void BuildStage(GameObject root, string scene)
    {
        root.Name = scene;
        if (SceneManager.InstantiateUnder(scene, root.Transform).Count == 0)
            TaggedLog.Error(nameof(BattleStageTemplates), "the stage document " + scene + " built nothing");
    }

    private static T BuildFighter<T>(GameObject root, string rigName, string? skin) where T : BattleCharacterControllerBase, new()
    {
        var model = Child(root, "Model", Vector3.Zero);
        model.Transform.LocalScale = new Vector3(FighterScale, FighterScale, 1f);
        SpriteRig? rig = null;
        Animator? animator = null;
        if (WithRigs)
        {
            rig = model.AddComponent<SpriteRig>();
            rig.Data = Rig(rigName);
            rig.SortingOrder = FighterSortingOrder;
            if (skin is not null)
                rig.SetSkin(skin);
            animator = model.AddComponent<Animator>();
        }
        var c = root.AddComponent<T>();
        c.rig = rig;
        c.animator = animator;
        c.floatNode = Child(root, "FloatNode", new Vector3(0f, 0.8f, 0f)).Transform;
        c.hitPoint = Child(root, "HitPoint", new Vector3(0f, 0.5f, 0f)).Transform;
        c.leftShootPoint = Child(root, "LeftShootPoint", new Vector3(-0.35f, 0.5f, 0f)).Transform;
        c.rightShootPoint = Child(root, "RightShootPoint", new Vector3(0.35f, 0.5f, 0f)).Transform;
        c.stunEffectNode = Mark(root, "StunEffect", new Vector3(0f, 1.05f, -0.1f), new Color(1f, 0.9f, 0.2f, 0.9f));
        c.poisonEffectNode = Mark(root, "PoisonEffect", new Vector3(0f, 0.2f, -0.1f), new Color(0.4f, 0.95f, 0.3f, 0.6f));
        // the enemy faces the hero
        if (typeof(T) == typeof(BattleEnemyController))
            model.Transform.LocalScale = new Vector3(-FighterScale, FighterScale, 1f);
        return c;
    }

    private static void BuildGuard(GameObject root, bool big)
    {
        var scale = big ? FighterScale * 1.3f : FighterScale;
        var model = Child(root, "Model", Vector3.Zero);
        model.Transform.LocalScale = new Vector3(-scale, scale, 1f);
        var guard = root.AddComponent<TreasureEnemyController>();
        if (WithRigs)
        {
            var rig = model.AddComponent<SpriteRig>();
            rig.Data = Rig(big ? "ThiefBoss" : "Thief");
            rig.SortingOrder = FighterSortingOrder - 1;
            guard.rig = rig;
            guard.animator = model.AddComponent<Animator>();
        }
        guard.hitPoint = Child(root, "HitPoint", new Vector3(0f, 0.5f, 0f)).Transform;
        // the chest the guard carries: the box rig's drawn wooden chest, else a plain block
        var chest = Child(root, "Chest", new Vector3(0.35f, 0.25f, -0.05f));
        if (WithRigs)
        {
            var r = chest.AddComponent<SpriteRenderer>();
            var drawn = EngineServices.Current.BuiltSheet?.Invoke(big ? "chest_body_3" : "chest_body_1");
            r.Sprite = drawn ?? ShapeTextures.RoundedRect(6);
            r.DrawMode = SpriteDrawMode.Sliced;
            r.Size = new Vector2(0.45f, 0.35f);
            r.Color = drawn is null ? new Color(0.85f, 0.6f, 0.15f, 1f) : Color.White;
            r.SortingOrder = FighterSortingOrder;
        }
    }

    // the pet's drawn picture ("pet_N" of the pet sheet, as its panels show it); without the sheet a small round
    // animal: body, head, two ears and an eye, facing the enemy
    private static void BuildPet(GameObject root, string name, Color fur)
    {
        var pet = root.AddComponent<BattlePetController>();
        pet.attackPoint = Child(root, "attackPoint", new Vector3(0.3f, 0.3f, 0f)).Transform;
        if (!WithRigs)
            return;
        if (Picture(root, "Picture", "pet", "pet_" + name[^1], new Vector3(0.05f, 0.32f, 0f), new Vector2(0.66f, 0.66f), 0))
            return;
        Shape(root, "Body", new Vector3(0f, 0.22f, 0f), ShapeTextures.Circle(32), new Vector2(0.5f, 0.4f), fur, 0);
        Shape(root, "Head", new Vector3(0.22f, 0.42f, -0.01f), ShapeTextures.Circle(32), new Vector2(0.32f, 0.3f), fur, 1);
        Shape(root, "EarL", new Vector3(0.14f, 0.6f, -0.005f), ShapeTextures.Circle(16), new Vector2(0.12f, 0.14f), new Color(fur.R * 0.85f, fur.G * 0.85f, fur.B * 0.85f, 1f), 0);
        Shape(root, "EarR", new Vector3(0.3f, 0.6f, -0.005f), ShapeTextures.Circle(16), new Vector2(0.12f, 0.14f), new Color(fur.R * 0.85f, fur.G * 0.85f, fur.B * 0.85f, 1f), 0);
        Shape(root, "Eye", new Vector3(0.3f, 0.45f, -0.02f), ShapeTextures.Circle(16), new Vector2(0.06f, 0.06f), new Color(0.1f, 0.1f, 0.12f, 1f), 2);
    }

    // the vehicle's drawn picture ("vehicle_N", as its panels show it) parked behind the hero; without the sheet a
    // low cart under the hero: body and two wheels
    private static void BuildVehicle(GameObject root, string name, Color paint)
    {
        root.AddComponent<BattleVehiclesController>();
        if (!WithRigs)
            return;
        if (Picture(root, "Picture", "BattleVehicleIconAtlas", "vehicle_" + name[^1], new Vector3(-0.3f, 0.42f, 0.05f), new Vector2(0.95f, 0.95f), -3))
            return;
        Shape(root, "Body", new Vector3(0f, 0.2f, 0.05f), ShapeTextures.RoundedRect(8), new Vector2(1.1f, 0.28f), paint, -3);
        Shape(root, "WheelBack", new Vector3(-0.35f, 0.06f, 0.04f), ShapeTextures.Circle(32), new Vector2(0.22f, 0.22f), new Color(0.15f, 0.15f, 0.17f, 1f), -2);
        Shape(root, "WheelFront", new Vector3(0.35f, 0.06f, 0.04f), ShapeTextures.Circle(32), new Vector2(0.22f, 0.22f), new Color(0.15f, 0.15f, 0.17f, 1f), -2);
    }

    // a picture of an icon sheet as a child; false when the sheet or the picture is missing
    private static bool Picture(GameObject root, string name, string sheet, string sprite, Vector3 at, Vector2 size, int order)
    {
        if (UiUtils.GetAtlasSprite(UiUtils.GetDynPath(sheet), sprite) is not { } picture)
            return false;
        var go = Child(root, name, at);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = picture;
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = size;
        r.SortingOrder = FighterSortingOrder + order;
        return true;
    }

    private static void Shape(GameObject root, string name, Vector3 at, Sprite sprite, Vector2 size, Color color, int order)
    {
        var go = Child(root, name, at);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = size;
        r.Color = color;
        r.SortingOrder = FighterSortingOrder + order;
    }

    private static void BuildGrave(GameObject root)
    {
        root.AddComponent<GraveController>();
        if (!WithRigs)
            return;
        var stone = Child(root, "Stone", new Vector3(0f, 0.35f, 0f));
        var r = stone.AddComponent<SpriteRenderer>();
        r.Sprite = ShapeTextures.RoundedRect(16);
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = new Vector2(0.55f, 0.7f);
        r.Color = new Color(0.55f, 0.56f, 0.6f, 1f);
        r.SortingOrder = FighterSortingOrder - 2;
        var cross = Child(root, "Cross", new Vector3(0f, 0.45f, -0.01f));
        var c = cross.AddComponent<SpriteRenderer>();
        c.Sprite = ShapeTextures.RoundedRect(2);
        c.DrawMode = SpriteDrawMode.Sliced;
        c.Size = new Vector2(0.08f, 0.35f);
        c.Color = new Color(0.3f, 0.3f, 0.34f, 1f);
        c.SortingOrder = FighterSortingOrder - 1;
    }

    private static void BuildBullet(GameObject root)
    {
        if (!WithRigs)
            return;
        var r = root.AddComponent<SpriteRenderer>();
        r.Sprite = ShapeTextures.RoundedRect(4);
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = new Vector2(0.22f, 0.08f);
        r.Color = new Color(1f, 0.85f, 0.35f, 1f);
        r.SortingOrder = FighterSortingOrder + 3;
    }

    private static void BuildBurst(GameObject root, Color color)
    {
        var r = root.AddComponent<SpriteRenderer>();
        r.Sprite = ShapeTextures.Circle(32);
        r.Color = color;
        r.SortingOrder = FighterSortingOrder + 4;
        root.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        root.AddComponent<SelfRemovingBurst>().seconds = 0.4f;
    }

    // the turn routine names its four fixed effects by a short name; the rest (a weapon's) by their path under the
    // particles folder, with or without the folder
    private static readonly HostValue<Dictionary<string, string>> effectPathsValue = HostValue.Made<Dictionary<string, string>>(static () => new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [AttackBaseCmd.BlockEffect] = "Particles/Arena_Block",
        [AttackBaseCmd.CritEffect] = "Particles/Arena_Crit",
        [AttackBaseCmd.StealEffect] = "Particles/Arena_Steal",
        [AttackBaseCmd.RegenEffect] = "Particles/Arena_Regen",
    });

    /// <summary>
    /// The template path of an effect a fight step names: "block", "crit", "steal" and "regen" are the fight's own
    /// bursts ("Particles/Arena_Block" ...), any other name is under "Particles/". Made once per name (every hit names one).
    /// </summary>
    public static string EffectPath(string effect)
    {
        if (effect.StartsWith(AttackBaseCmd.ParticlesFolder, StringComparison.Ordinal))
            return effect;
        var paths = effectPathsValue.Value;
        if (!paths.TryGetValue(effect, out var path))
            paths[effect] = path = AttackBaseCmd.ParticlesFolder + effect;
        return path;
    }

    /// <summary>An effect at a world point (its object, or null when none): one without a template is logged once and skipped.</summary>
    public static GameObject? PlayEffect(string path, Vector3 at)
    {
        if (Registered(path) is not { } template)
        {
            if (missingEffects.Add(path))
                TaggedLog.Warning(nameof(BattleStageTemplates), "no effect " + path + "; it is not shown");
            return null;
        }
        // bursts come from the pool and go back to it when they fade: every hit plays one
        if (UiUtils.CreateDefaultObject(template, null, needResetScale: false) is not { } fx)
            return null;
        fx.Transform.Position = at with { Z = -1f };
        if (fx.GetComponent<SelfRemovingBurst>() is { } burst)
            burst.pooled = true;
        return fx;
    }

    /// <summary>A bullet flying from one point to another over its live time, then gone.</summary>
    public static void FireBullet(Vector3 start, Vector3 end, float seconds)
    {
        if (Registered(BulletPath) is not { } template || seconds <= 0f)
            return;
        // from the object pool and back to it when it lands: a gun fires one on most turns
        if (UiUtils.CreateDefaultObject(template, null, needResetScale: false) is not { } go)
            return;
        go.Transform.Position = start with { Z = -1f };
        go.Transform.TweenMove(end with { Z = -1f }, seconds, Ease.Linear, go, static g => UiUtils.SetFreeObject(g));
    }

    // the template at a path, registering the stage's templates only when it is missing (every hit asks, and the
    // registration walk builds its paths)
    private static ObjectTemplate? Registered(string path)
    {
        if (Templates.Get(path) is { } template)
            return template;
        EnsureRegistered();
        return Templates.Get(path);
    }

    private static GameObject Child(GameObject root, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = at;
        return go;
    }

    private static GameObject Mark(GameObject root, string name, Vector3 at, Color color)
    {
        var go = Child(root, name, at);
        if (WithRigs)
        {
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = ShapeTextures.Circle(16);
            r.Color = color;
            r.SortingOrder = FighterSortingOrder + 2;
            go.Transform.LocalScale = new Vector3(0.35f, 0.35f, 1f);
        }
        go.SetActive(false);
        return go;
    }

    private static readonly HostValue<bool> spritesReadyValue = new();
    private static bool spritesReady { get => spritesReadyValue.Value; set => spritesReadyValue.Value = value; }

    private static RigData? Rig(string name)
    {
        if (!spritesReady)
        {
            spritesReady = true;
            CharacterArt.UseAsRigSprites();
        }
        if (rigs.TryGetValue(name, out var data))
            return data;
        var path = AppStorage.FindContentFile("rigs/" + name + ".json");
        if (path is null)
            TaggedLog.Error(nameof(BattleStageTemplates), "rig " + name + " is missing from the content; the fighter is drawn without it");
        return rigs[name] = path is null ? null : SpriteRig.LoadFile(path);
    }
}

/// <summary>
/// The figures' gear pictures of the game: the arena's previews and podium hold the weapons the fighters draw on the
/// stage, since the weapons have no stored pictures (asking for those logged a missing asset for every preview).
/// </summary>
public sealed class StageGearPictures : IdleGarrow.UI.IGearPictures
{
    public Sprite? For(BattleEquipmentTemplate gear) => WeaponPictures.For(gear);
}

/// <summary>
/// The pictures of the fighters' weapons: the drawn "weapon_" + key picture of the characters sheet (the weapon in
/// a fist, its grip at the picture's centre), else one drawn here at first use: a blade for melee weapons and a
/// barrel for guns (a build without the drawn sheet, the headless tests).
/// </summary>
public static class WeaponPictures
{
    /// <summary>The characters sheet's picture name of a battle weapon: its row's weapon picture, else "weapon_" + its key.</summary>
    public static string DrawnName(BattleEquipmentTemplate weapon) =>
        string.IsNullOrEmpty(weapon.equipmentPrefab) ? "weapon_" + weapon.key : weapon.equipmentPrefab;

    private static readonly HostValue<Sprite?> bladeValue = new();
    private static Sprite? blade { get => bladeValue.Value; set => bladeValue.Value = value; }
    private static readonly HostValue<Sprite?> barrelValue = new();
    private static Sprite? barrel { get => barrelValue.Value; set => barrelValue.Value = value; }
    private static readonly HostValue<Sprite?> emptyHandValue = new();
    private static Sprite? emptyHand { get => emptyHandValue.Value; set => emptyHandValue.Value = value; }

    public static Sprite For(BattleEquipmentTemplate weapon) => EngineServices.Current.BuiltSheet?.Invoke(DrawnName(weapon)) ?? Made(weapon);

    private static Sprite Made(BattleEquipmentTemplate weapon) => weapon.slot == (int)App.NormalGearType.Gun
        ? barrel ??= Make(38, 14, new Color32(55, 58, 66, 255), "weapon_gun")
        : blade ??= Make(10, 44, new Color32(205, 210, 220, 255), "weapon_blade");

    /// <summary>What the hand without the weapon holds: the stored empty skin picture, or a clear pixel without it.</summary>
    public static Sprite EmptyHand => PreloadResourceData.defaultSkeletonSkinTex as Sprite
        ?? (emptyHand ??= Sprite.Create(new Texture2D(1, 1, null, "weapon_none"), 100f, name: "weapon_none"));

    private static Sprite Make(int w, int h, Color32 color, string name)
    {
        var tex = new Texture2D(w, h, null, name);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var edge = x == 0 || y == 0 || x == w - 1 || y == h - 1;
                var c = edge ? new Color32((byte)(color.R * 0.6f), (byte)(color.G * 0.6f), (byte)(color.B * 0.6f), 255) : color;
                tex.SetPixel(x, y, c);
            }
        }
        return Sprite.Create(tex, 100f, name: name);
    }
}
