using System.Numerics;
using System.Runtime.CompilerServices;
using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.Rendering;
using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// What a fight shows on the shop floor: a bar over each boss ("boss2" red for the small boss, "boss1" purple for
/// the big one), a short flash where a shot hits, a bullet flying to its target and a skull where a fighter falls.
/// The marks are reused from a free list, so a long fight makes no new objects once warmed up.
/// </summary>
public sealed class ShopCombatView : ICombatPresentation
{
    public const float HitSeconds = 0.15f;
    public const float DeathSeconds = 0.8f;
    public const float BarWidth = 1.0f;
    public const float BarHeight = 0.12f;

    private readonly Transform root;
    private readonly Dictionary<IdleEnemyController, SpriteRenderer> bars = new();
    private readonly List<Mark> marks = new();
    private readonly Stack<Mark> free = new();
    private IUnRegister? updating;

    private IArchitecture? architecture;

    private ShopCombatView(Transform root) => this.root = root;

    /// <summary>The view of the running level of <paramref name="architecture"/>, or null.</summary>
    public static ShopCombatView? Of(IArchitecture? architecture) =>
        architecture?.GetUtility<CombatPresentation>()?.View as ShopCombatView;

    public int LiveBars => bars.Count;

    /// <summary>Sets the fight's presentation places for the level under <paramref name="parent"/>.</summary>
    public static ShopCombatView Install(IArchitecture architecture, Transform? parent)
    {
        Of(architecture)?.Uninstall();
        var go = new GameObject("CombatView");
        if (parent is not null)
            go.Transform.SetParent(parent, worldPositionStays: false);
        var view = new ShopCombatView(go.Transform) { architecture = architecture };
        // the fighters of this container show their fight through the view from now on
        CombatPresentation.Place(architecture).View = view;
        view.updating = architecture.RegisterEvent<UpdateEvent>(_ => view.Step((float)EngineTime.Time));
        return view;
    }

    public void Uninstall()
    {
        updating?.UnRegister();
        updating = null;
        if (architecture?.GetUtility<CombatPresentation>() is { } place && ReferenceEquals(place.View, this))
            place.View = null;
        architecture = null;
        bars.Clear();
        marks.Clear();
        free.Clear();
        if (!root.IsDestroyed)
            EngineObject.Destroy(root.GameObject);
    }

    public void BossBar(IdleEnemyController enemy, string? kind, float progress)
    {
        if (kind is null)
        {
            if (bars.Remove(enemy, out var gone) && !gone.IsDestroyed)
                EngineObject.Destroy(gone.Transform.Parent!.GameObject);
            return;
        }
        if (!bars.TryGetValue(enemy, out var fill) || fill.IsDestroyed)
        {
            var parent = enemy.GetFloatNode() ?? enemy.Transform;
            var bar = new GameObject("BossBar " + kind);
            bar.Transform.SetParent(parent, worldPositionStays: false);
            Box(bar.Transform, "Back", new Vector2(BarWidth + 0.06f, BarHeight + 0.06f), new Color(0.12f, 0.08f, 0.08f, 1f), 20);
            var color = kind == "boss1" ? new Color(0.6f, 0.2f, 0.85f, 1f) : new Color(0.88f, 0.16f, 0.14f, 1f);
            bars[enemy] = fill = Box(bar.Transform, "Fill", new Vector2(BarWidth, BarHeight), color, 21);
        }
        var p = Math.Clamp(progress, 0f, 1f);
        fill.Size = new Vector2(Math.Max(0.02f, BarWidth * p), BarHeight);
        fill.Transform.LocalPosition = new Vector3(-BarWidth * 0.5f * (1f - p), 0f, 0f);
    }

    public void Effect(string name, Vector3 at)
    {
        // muzzle flashes are too small to read at the shop's zoom; hits show
        if (name.Contains("muzzle", StringComparison.OrdinalIgnoreCase))
            return;
        Show("fx_collision", 0.35f, at, at, HitSeconds, new Color(1f, 0.75f, 0.2f, 1f));
    }

    public void Bullet(string id, Vector3 from, Vector3 to, float seconds) =>
        Show(null, 0.12f, from, to, Math.Max(0.05f, seconds), new Color(1f, 0.92f, 0.45f, 1f));

    // the shop shows the customers' bullets and weapons; the enemies fight hand to hand and keep their own skins
    void ICombatPresentation.Effect(CharacterBase fighter, string name, Vector3 at) => Effect(name, at);

    void ICombatPresentation.Bullet(CharacterBase shooter, string id, Vector3 from, Vector3 to, float seconds)
    {
        if (shooter is CustomerController)
            Bullet(id, from, to, seconds);
    }

    void ICombatPresentation.Death(CharacterBase fighter, Vector3 at) => Death(at);

    void ICombatPresentation.ChangeSlot(CharacterBase character, string slot, string? picture, bool perfect)
    {
        if (character is CustomerController)
            ChangeRigSlot(character, slot, picture, perfect);
    }

    public void Death(Vector3 at) => Show("fx_skull", 0.45f, at + new Vector3(0f, 0.4f, 0f), at + new Vector3(0f, 0.8f, 0f), DeathSeconds, new Color(0.9f, 0.9f, 0.9f, 1f));

    private void Show(string? sprite, float size, Vector3 from, Vector3 to, float seconds, Color fallback)
    {
        if (root.IsDestroyed)
            return;
        var mark = free.Count > 0 ? free.Pop() : NewMark();
        var picture = sprite is null ? null : UiUtils.GetAtlasSprite(UiUtils.GetDynPath("common"), sprite);
        mark.Renderer.Sprite = picture ?? ShapeTextures.RoundedRect(6);
        mark.Renderer.Color = picture is null ? fallback : Color.White;
        mark.Renderer.Size = new Vector2(size, size);
        mark.From = from;
        mark.To = to;
        mark.Start = (float)EngineTime.Time;
        mark.Seconds = seconds;
        mark.Renderer.Transform.Position = new Vector3(from.X, from.Y, root.Position.Z);
        mark.Renderer.GameObject.SetActive(true);
        marks.Add(mark);
    }

    private Mark NewMark()
    {
        var sr = Box(root, "Mark", new Vector2(0.3f, 0.3f), Color.White, 22);
        return new Mark(sr);
    }

    public void Step(float now)
    {
        for (var i = marks.Count - 1; i >= 0; i--)
        {
            var mark = marks[i];
            if (mark.Renderer.IsDestroyed)
            {
                marks.RemoveAt(i);
                continue;
            }
            var t = mark.Seconds <= 0f ? 1f : (now - mark.Start) / mark.Seconds;
            if (t >= 1f)
            {
                mark.Renderer.GameObject.SetActive(false);
                marks.RemoveAt(i);
                free.Push(mark);
                continue;
            }
            var p = Vector3.Lerp(mark.From, mark.To, t);
            mark.Renderer.Transform.Position = new Vector3(p.X, p.Y, root.Position.Z);
        }
    }

    // the picture each hand slot had before its first weapon, per rig, for the way back to the bare hand
    private static readonly ConditionalWeakTable<SpriteRig, Dictionary<string, Sprite>> bareHands = new();

    /// <summary>Puts a weapon picture (an equipment icon) in a hand slot of the character's rig, glowing when perfect.</summary>
    public static void ChangeRigSlot(CharacterBase character, string slot, string? picture, bool perfect)
    {
        if (character.Transform.Find(CharacterBase.ModelNodeName)?.GameObject.GetComponent<SpriteRig>() is not { } rig || rig.FindSlot(slot) is not { } handle)
            return;
        var bare = bareHands.GetOrCreateValue(rig);
        if (!bare.ContainsKey(slot) && handle.Sprite is { } current)
            bare[slot] = current;
        var sprite = picture is null
            ? bare.GetValueOrDefault(slot)
            : UiUtils.GetAtlasSprite(UiUtils.GetDynPath("equipment"), picture[(picture.LastIndexOf('/') + 1)..]);
        if (sprite is null)
            return;
        if (!ReferenceEquals(sprite, handle.Sprite))
            rig.SetAttachment(slot, sprite);
        // a slot given a picture has a material of its own: a perfect weapon glows through it
        if (!ReferenceEquals(handle.Material, rig.SharedMaterial))
            FeatureUtils.WearWeaponLook(handle.Material, perfect, rig.SharedMaterial);
    }

    private static SpriteRenderer Box(Transform parent, string name, Vector2 size, Color color, int order)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = ShapeTextures.RoundedRect(6);
        sr.DrawMode = SpriteDrawMode.Sliced;
        sr.Size = size;
        sr.Color = color;
        sr.SortingOrder = order;
        return sr;
    }

    private sealed class Mark(SpriteRenderer renderer)
    {
        public SpriteRenderer Renderer { get; } = renderer;
        public Vector3 From;
        public Vector3 To;
        public float Start;
        public float Seconds;
    }
}
