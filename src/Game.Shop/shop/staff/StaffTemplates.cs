/*
 * Builds the staff characters and the things they carry in code and registers a builder for each
 * under its template path. EnsureRegistered must run before a path is used; PoolWidgets calls it
 * itself and then sets up the pools of the carried widgets. Build assembles the nodes shared by
 * the characters and picks the controller by template name, while BuildBullet makes both the stack
 * icon and the flying bullet. Loaded rigs, the bullet picture and the flags for one-time work are
 * shared by all builds, so each is fetched once and reused.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.Navigation;
using Garrow.Engine.Physics;
using Garrow.Engine.Rendering;
using Garrow.Engine.Storage;
using Garrow.Engine.World;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace IdleGarrow.Shop;

/// <summary>
/// The staff templates at "Entities/Character/" (the leader "Actor", "Employee", "TempEmployee", "Carrier") and the
/// carried widgets at "Entities/Requirement/": each character has its agent, a "Model" child with the sprite rig, a
/// "FloatNode", an "ItemGetNode" for what it carries and a "PreBody" box shown while packed.
/// </summary>
public static class StaffTemplates
{
    /// <summary>
    /// Name is both the end of the template path and what Build branches on. A new kind gets an
    /// EmployeeController unless Build is given a branch for it. Rig names a file under rigs/, and
    /// Skin a skin within that rig.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, string Rig, string Skin)> Kinds =
    [
        (CharacterSystem.ActorTemplateName, "Hero", "hero"),
        // the employee rig's skins carry the actor table's names (clerk_a, clerk_b)
        (CharacterSystem.EmployeeTemplateName, "Employee", "clerk_a"),
        (CharacterSystem.TempEmployeeTemplateName, "Employee", "clerk_b"),
        (CharacterSystem.CarrierTemplateName, "Carrier", "orange"),
        (CoinNpcController.TemplateName, "Employee", "clerk_b"),
    ];

    /// <summary>
    /// A null entry means the rig's file was not found. It is kept so that later builds neither
    /// search for it nor log it again.
    /// </summary>
    private static readonly HostValue<Dictionary<string, RigData?>> rigsValue = HostValue.Made<Dictionary<string, RigData?>>(static () => new Dictionary<string, RigData?>(StringComparer.Ordinal));
    private static Dictionary<string, RigData?> rigs => rigsValue.Value;
    private static readonly HostValue<bool> spritesReadyValue = new();
    private static bool spritesReady { get => spritesReadyValue.Value; set => spritesReadyValue.Value = value; }

    /// <summary>The side of the packed box's click area (a little larger than the box, for a finger).</summary>
    public const float ClickAreaSize = 0.8f;

    /// <summary>When false the templates carry no sprite rig (headless tests and benchmarks).</summary>
    private static readonly HostValue<bool> withRigsValue = new(true);
    /// <summary>
    /// The builders read this while they run, so set it before the templates are built; a template
    /// that is already built keeps what it has.
    /// </summary>
    public static bool WithRigs { get => withRigsValue.Value; set => withRigsValue.Value = value; }

    /// <summary>
    /// Each path is checked first, so repeated calls are harmless and a template already registered
    /// under a path is kept.
    /// </summary>
    public static void EnsureRegistered()
    {
        foreach (var (name, rig, skin) in Kinds)
        {
            var path = CharacterSystem.CharacterTemplateRoot + name;
            if (!Templates.Exists(path))
                Templates.Register(path, go => Build(go, name, rig, skin));
        }
        if (!Templates.Exists(RequirementItem.TemplatePath))
            Templates.Register(RequirementItem.TemplatePath, static go => go.AddComponent<RequirementItem>());
        if (!Templates.Exists(BulletGetItem.IconTemplatePath))
            Templates.Register(BulletGetItem.IconTemplatePath, static go => BuildBullet(go, "Bullet"));
        if (!Templates.Exists(BulletFlyItem.TemplatePath))
            Templates.Register(BulletFlyItem.TemplatePath, static go => BuildBullet(go, "BulletFlyItem"));
        // The preloaded jump bullet is preferred as the stack icon. Otherwise the icon template is
        // used, which is why that one is registered above: this builder may need to find it.
        if (!Templates.Exists(BulletGetItem.TemplatePath))
            Templates.Register(BulletGetItem.TemplatePath, static go => go.AddComponent<BulletGetItem>().iconTemplatePrefab =
                Tables.PreloadResourceData.jumpBulletItemPrefab ?? Templates.Get(BulletGetItem.IconTemplatePath));
    }

    // PERF: carried goods and bullet icons come and go all the time; their pools keep every free instance
    public static void PoolWidgets()
    {
        EnsureRegistered();
        var pool = ObjectPool.Ensure();
        foreach (var path in new[] { RequirementItem.TemplatePath, BulletGetItem.TemplatePath, BulletGetItem.IconTemplatePath, BulletFlyItem.TemplatePath })
        {
            // A path that yields no template is skipped, and the other widgets still get their
            // pools.
            if (Templates.Get(path) is not { } template)
                continue;
            // A prefab the pool already knows only has its capacity changed; a new one is
            // registered with nothing preloaded and may grow on demand. Both ways end with
            // capacity 0.
            if (pool.CheckPrefabInPool(template))
                pool.SetPoorCapacity(template, 0);
            else
                pool.RegisterPrefab(template, preloadNumber: 0, willGrow: true, capacity: 0);
        }
    }

    /// <summary>A bullet: its picture and its flight (the carrier's stack icons fly too when thrown).</summary>
    private static void BuildBullet(GameObject go, string name)
    {
        go.Name = name;
        var fly = go.AddComponent<BulletFlyItem>();
        // Without rigs the bullet can still fly, but it has no renderer and spHolder stays unset.
        if (!WithRigs)
            return;
        var sprite = go.AddComponent<SpriteRenderer>();
        // Two steps above the character's own order, so a carried bullet is drawn over its
        // carrier.
        sprite.SortingOrder = CustomerTemplates.CharacterSortingOrder + 2;
        fly.spHolder = sprite;
        DressBullet(sprite);
    }

    private static readonly HostValue<Sprite?> bulletSpriteValue = new();
    private static Sprite? bulletSprite { get => bulletSpriteValue.Value; set => bulletSpriteValue.Value = value; }
    private static readonly HostValue<bool> bulletSpriteTriedValue = new();
    private static bool bulletSpriteTried { get => bulletSpriteTriedValue.Value; set => bulletSpriteTriedValue.Value = value; }

    /// <summary>Gives a bullet renderer the atlas picture "icon_4" (a brass capsule until the atlas is there).</summary>
    internal static void DressBullet(SpriteRenderer? renderer)
    {
        // Can be called again on the same renderer: a bullet that got the capsule changes to the
        // atlas picture on a later call, once that picture is available.
        if (renderer is null)
            return;
        // The flag is set only once the atlas row is found. Before that each call tries again;
        // after it the picture is looked up no more, even if the lookup gave null.
        if (!bulletSpriteTried && IdleGarrow.State.GameUtils.GetImageAtlas(BulletFlyItem.BulletTipIcon) is { } row)
        {
            bulletSpriteTried = true;
            bulletSprite = UiUtils.GetAtlasSprite(UiUtils.GetDynPath(row.atlasName), BulletFlyItem.BulletTipIcon);
        }
        if (bulletSprite is not null)
        {
            // A renderer that already shows the picture is left alone, so repeated calls do not
            // rewrite its size and colour.
            if (!ReferenceEquals(renderer.Sprite, bulletSprite))
            {
                renderer.Sprite = bulletSprite;
                renderer.DrawMode = SpriteDrawMode.Sliced;
                renderer.Size = new Vector2(BulletSize, BulletSize);
                // White clears the brass tint the capsule may have left, which would otherwise
                // colour the picture.
                renderer.Color = Color.White;
            }
            return;
        }
        // Only an empty renderer gets the capsule, 0.15 wide and 0.3 high; one that has a sprite
        // keeps it.
        if (renderer.Sprite is null)
        {
            renderer.Sprite = ShapeTextures.RoundedRect(8);
            renderer.DrawMode = SpriteDrawMode.Sliced;
            renderer.Size = new Vector2(BulletSize * 0.5f, BulletSize);
            renderer.Color = new Color(0.85f, 0.65f, 0.2f, 1f);
        }
    }

    /// <summary>The side of a bullet's picture in world units.</summary>
    public const float BulletSize = 0.3f;

    /// <summary>
    /// Nodes and components that game code relies on are added in either mode; WithRigs decides
    /// only about the rig, its Animator and the drawn shapes. The controller is added last, when
    /// the named child nodes exist.
    /// </summary>
    private static void Build(GameObject root, string name, string rigName, string skin)
    {
        root.Tag = RoomDoorController.EmployeeTag;
        root.AddComponent<NavAgent>().StoppingDistance = 0.02f;
        root.AddComponent<NavAgentLink>();
        var model = Child(root, CharacterBase.ModelNodeName, Vector3.Zero);
        model.Transform.LocalScale = new Vector3(CustomerTemplates.ModelScale, CustomerTemplates.ModelScale, 1f);
        if (WithRigs)
        {
            var rig = model.AddComponent<SpriteRig>();
            // Null when the rig's file is missing; the character is still built, just not drawn.
            rig.Data = Rig(rigName);
            rig.SortingOrder = CustomerTemplates.CharacterSortingOrder;
            rig.SetSkin(skin);
            model.AddComponent<Animator>();
        }
        model.AddComponent<RigAnimatorLink>();
        Child(root, EmployeeController.FloatNodeName, new Vector3(0f, 0.9f, 0f));
        Child(root, EmployeeController.ItemGetNodeName, new Vector3(0.25f, 0.45f, -0.05f));
        var pre = Child(root, EmployeeController.PreBodyNodeName, new Vector3(0f, 0.3f, 0f));
        if (WithRigs)
        {
            var box = pre.AddComponent<SpriteRenderer>();
            box.Sprite = ShapeTextures.RoundedRect(6);
            box.DrawMode = SpriteDrawMode.Sliced;
            box.Size = new Vector2(0.6f, 0.6f);
            box.Color = new Color(0.76f, 0.55f, 0.3f, 1f);
        }
        // the click area: taps on the box reach the hire through the shop camera's picking
        pre.AddComponent<BoxCollider2D>().Size = new Vector2(ClickAreaSize, ClickAreaSize);
        pre.AddComponent<Pickable>();
        // The box starts hidden, and its click area is off with it, until the node is activated
        // for a packed hire.
        pre.SetActive(false);
        if (name == CharacterSystem.CarrierTemplateName)
            root.AddComponent<CarryNpcController>();
        else if (name == CoinNpcController.TemplateName)
        {
            // Replaces the employee tag set at the top, so code that looks for that tag does not
            // take the coin character for staff.
            root.Tag = "Untagged";
            var npc = root.AddComponent<CoinNpcController>();
            var glow = Child(root, "IdleEffect", new Vector3(0f, 0.2f, 0.1f));
            if (WithRigs)
            {
                var ring = glow.AddComponent<SpriteRenderer>();
                ring.Sprite = ShapeTextures.RoundedRect(16);
                ring.DrawMode = SpriteDrawMode.Sliced;
                ring.Size = new Vector2(0.9f, 0.35f);
                ring.Color = new Color(1f, 0.85f, 0.2f, 0.5f);
            }
            // Assigned without rigs too, so the controller has a node to switch even when nothing
            // is drawn.
            npc.idleEffect = glow;
        }
        else
        {
            var e = root.AddComponent<EmployeeController>();
            // A plain employee matches neither name, so both flags stay false.
            e.isActor = name == CharacterSystem.ActorTemplateName;
            e.isTemporary = name == CharacterSystem.TempEmployeeTemplateName;
        }
    }

    /// <summary>
    /// The offset is local to the root: the new node is attached without keeping its world
    /// position, then placed, so it moves with the character.
    /// </summary>
    private static GameObject Child(GameObject root, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = at;
        return go;
    }

    private static RigData? Rig(string name)
    {
        // Runs once, before the first rig is loaded. The flag is set ahead of the call, so it is
        // not repeated even if the call throws.
        if (!spritesReady)
        {
            spritesReady = true;
            CharacterArt.UseAsRigSprites();
        }
        // A kept null counts as found, so a missing rig returns here without a second error line.
        if (rigs.TryGetValue(name, out var data))
            return data;
        var path = AppStorage.FindContentFile("rigs/" + name + ".json");
        if (path is null)
            Keelwork.TaggedLog.Error(nameof(StaffTemplates), "rig " + name + " is missing from the content; the character is drawn without it");
        return rigs[name] = path is null ? null : SpriteRig.LoadFile(path);
    }
}
