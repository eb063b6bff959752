using System.Numerics;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.Animation;

/// <summary>A slot of a live <see cref="SpriteRig"/>: its picture, material and tint, read and set by name.</summary>
public sealed class RigSlotHandle
{
    private readonly SpriteRig rig;

    internal RigSlotHandle(SpriteRig rig, int index)
    {
        this.rig = rig;
        Index = index;
    }

    public int Index { get; }

    public string Name => rig.Data!.Slots[Index].Name;

    public Sprite? Sprite => rig.SlotSprite(Index);

    /// <summary>The slot's own material, or the rig's shared one when it has none (or its own was destroyed).</summary>
    public Material Material => rig.SlotMaterial(Index);

    public Color Color
    {
        get => rig.SlotTint(Index);
        set => rig.SetSlotTint(Index, value);
    }
}

/// <summary>
/// Draws a <see cref="RigData"/>: each slot's sprite on its bone, in slot order, posed by the clip the
/// <see cref="Animator"/> (or <see cref="Sample"/>) sets. A negative x scale on the transform mirrors the whole rig.
/// Slot pictures come from the host's <see cref="EngineServices.SpriteResolver"/> by sheet and name. Every piece of live state sits in
/// plain arrays, so an instantiated copy keeps the pose, skin and slot pictures of its original.
/// </summary>
public sealed class SpriteRig : Renderer
{
    private RigData? data;
    private string skin = "default";

    // per bone: the sampled local pose
    private Vector2[] bonePosition = [];
    private float[] boneRotation = [];
    private Vector2[] boneScale = [];
    private Matrix4x4[] boneWorld = [];

    // per slot
    private Sprite?[] slotSprite = [];
    private string?[] slotSpriteName = [];
    private Material?[] slotMaterial = [];
    private Color[] slotTint = [];
    private bool[] slotOverridden = [];

    /// <summary>Raised for each named event a clip crosses while it plays.</summary>
    public event Action<string>? AnimationEvent;

    public RigData? Data
    {
        get => data;
        set
        {
            data = value;
            Reset();
        }
    }

    /// <summary>The material every slot without its own draws with.</summary>
    public Material SharedMaterial { get; set; } = new() { Name = "rig" };

    public Color Color { get; set; } = Color.White;

    public string Skin => skin;

    // rig files read and parsed ahead on worker threads, by full path, until a load takes them
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<(RigData? Rig, string? Problem, string? ReadError)>> prefetched =
        new(StringComparer.Ordinal);

    /// <summary>Loads and checks a rig file; logs the fault and returns null when it is bad.</summary>
    public static RigData? LoadFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // a read started ahead is taken over (once: a second load of the same file reads it again, as before)
        var (rig, problem, readError) = prefetched.TryRemove(Path.GetFullPath(path), out var ahead) ? ahead.GetAwaiter().GetResult() : ReadFile(path);
        if (readError is not null)
        {
            Log.Error($"rig {path} cannot be read: {readError}");
            return null;
        }
        if (rig is null)
            Log.Error($"rig refused: {problem}");
        return rig;
    }

    /// <summary>
    /// Starts reading and parsing rig files on worker threads, so that a later <see cref="LoadFile"/> of the same
    /// file finds the work done (a start-up calls it for the rigs its first frame shows). Missing files are skipped.
    /// </summary>
    public static void Prefetch(IEnumerable<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        foreach (var path in paths)
        {
            var full = Path.GetFullPath(path);
            if (File.Exists(full) && !prefetched.ContainsKey(full))
                prefetched.TryAdd(full, Task.Run(() => ReadFile(full)));
        }
    }

    private static (RigData? Rig, string? Problem, string? ReadError) ReadFile(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (IOException e)
        {
            return (null, null, e.Message);
        }
        var rig = RigData.Parse(Path.GetFileNameWithoutExtension(path), json, out var problem);
        return (rig, problem, null);
    }

    /// <summary>Puts on a skin; an empty name keeps the current one, an unknown name logs and changes nothing.</summary>
    public bool SetSkin(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return true;
        if (data is null || !data.Skins.TryGetValue(name, out var map))
        {
            Log.Error($"rig '{data?.Name}' on '{GameObject.Name}' has no skin '{name}'");
            return false;
        }
        skin = name;
        for (var i = 0; i < data.Slots.Length; i++)
        {
            if (slotOverridden[i])
                continue;
            var spriteName = map.TryGetValue(data.Slots[i].Name, out var n) ? n : data.Skins["default"].GetValueOrDefault(data.Slots[i].Name, data.Slots[i].Sprite);
            SetSlotPicture(i, spriteName);
        }
        return true;
    }

    public RigSlotHandle? FindSlot(string name)
    {
        var i = data?.SlotIndex(name) ?? -1;
        return i < 0 ? null : new RigSlotHandle(this, i);
    }

    /// <summary>
    /// Shows <paramref name="sprite"/> in the slot and gives it a fresh material copied from the rig's shared one,
    /// which it returns. Null, with an error logged, when the slot is missing, the sprite is null or the slot has
    /// no picture to replace.
    /// </summary>
    public Material? SetAttachment(string slotName, Sprite? sprite)
    {
        var i = AttachableSlot(slotName, sprite);
        if (i < 0)
            return null;
        var material = SharedMaterial.Instantiate();
        material.MainTexture = sprite!.Texture;
        Attach(i, sprite, material);
        return material;
    }

    /// <summary>
    /// Shows <paramref name="sprite"/> in the slot drawn with <paramref name="material"/>, which the caller made (from
    /// <see cref="SharedMaterial"/>, with the sprite's texture) and keeps: a caller that switches a slot between a few
    /// pictures again and again makes one material per picture instead of one per switch. False, with an error logged,
    /// as <see cref="SetAttachment(string, Sprite?)"/> refuses.
    /// </summary>
    public bool SetAttachment(string slotName, Sprite? sprite, Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        var i = AttachableSlot(slotName, sprite);
        if (i < 0)
            return false;
        Attach(i, sprite!, material);
        return true;
    }

    /// <summary>Whether the rig has a slot of that name (<see cref="FindSlot"/> without its handle).</summary>
    public bool HasSlot(string name) => (data?.SlotIndex(name) ?? -1) >= 0;

    private int AttachableSlot(string slotName, Sprite? sprite)
    {
        var i = data?.SlotIndex(slotName) ?? -1;
        if (i < 0)
        {
            Log.Error("No slot node named " + slotName);
            return -1;
        }
        if (sprite is null)
        {
            Log.Error("The image data passed is null");
            return -1;
        }
        if (slotSprite[i] is null)
        {
            Log.Error("Slot " + slotName + " has no attachment");
            return -1;
        }
        return i;
    }

    private void Attach(int i, Sprite sprite, Material material)
    {
        slotSprite[i] = sprite;
        slotSpriteName[i] = sprite.Name;
        slotOverridden[i] = true;
        slotMaterial[i] = material;
    }

    /// <summary>Poses the rig at <paramref name="time"/> seconds of <paramref name="clip"/> (no events).</summary>
    public void Sample(RigClip clip, float time)
    {
        if (data is null)
            return;
        RestPose();
        foreach (var track in clip.Tracks)
        {
            var t = track.Times;
            var k = 0;
            while (k + 1 < t.Length && t[k + 1] <= time)
                k++;
            var after = k + 1 < t.Length ? k + 1 : k;
            var f = after == k || t[after] <= t[k] ? 0f : Math.Clamp((time - t[k]) / (t[after] - t[k]), 0f, 1f);
            if (time < t[0])
                f = 0f;
            switch (track.Channel)
            {
                case RigChannel.X: bonePosition[track.Target].X = data.Bones[track.Target].Position.X + Lerp(track.Values[k], track.Values[after], f); break;
                case RigChannel.Y: bonePosition[track.Target].Y = data.Bones[track.Target].Position.Y + Lerp(track.Values[k], track.Values[after], f); break;
                case RigChannel.Rotation: boneRotation[track.Target] = data.Bones[track.Target].Rotation + Lerp(track.Values[k], track.Values[after], f); break;
                case RigChannel.ScaleX: boneScale[track.Target].X = data.Bones[track.Target].Scale.X * Lerp(track.Values[k], track.Values[after], f); break;
                case RigChannel.ScaleY: boneScale[track.Target].Y = data.Bones[track.Target].Scale.Y * Lerp(track.Values[k], track.Values[after], f); break;
                case RigChannel.Tint: slotTint[track.Target] = Color.Lerp(track.Colors![k], track.Colors[after], f); break;
                case RigChannel.Sprite:
                    if (!slotOverridden[track.Target])
                        SetSlotPicture(track.Target, track.Names![k]);
                    break;
            }
        }
    }

    /// <summary>Raises the clip's events in (<paramref name="from"/>, <paramref name="to"/>], counting every loop crossed.</summary>
    internal void FireEvents(RigClip clip, float from, float to)
    {
        if (clip.Events.Length == 0 || to <= from)
            return;
        if (!clip.Loop)
        {
            foreach (var e in clip.Events)
            {
                if (e.Time > from && e.Time <= to)
                    Raise(e.Name);
            }
            return;
        }
        var len = clip.Length;
        var first = (int)MathF.Floor(from / len);
        var last = Math.Min((int)MathF.Floor(to / len), first + 64);
        for (var k = first; k <= last; k++)
        {
            foreach (var e in clip.Events)
            {
                var at = k * len + e.Time;
                if (at > from && at <= to)
                    Raise(e.Name);
            }
        }
    }

    /// <summary>Raises the events at the very start of a clip (a state was entered).</summary>
    internal void FireStartEvents(RigClip clip)
    {
        foreach (var e in clip.Events)
        {
            if (e.Time == 0f)
                Raise(e.Name);
        }
    }

    private void Raise(string name)
    {
        try
        {
            AnimationEvent?.Invoke(name);
        }
        catch (Exception e)
        {
            Log.Error($"rig event '{name}' handler on '{GameObject.Name}' threw: {e}");
        }
    }

    internal Sprite? SlotSprite(int i) => slotSprite[i];

    internal Material SlotMaterial(int i) => slotMaterial[i] is { IsDestroyed: false } m ? m : SharedMaterial;

    internal Color SlotTint(int i) => slotTint[i];

    internal void SetSlotTint(int i, Color c) => slotTint[i] = c;

    private void SetSlotPicture(int i, string? name)
    {
        if (slotSpriteName[i] == name && (name is null || slotSprite[i] is not null))
            return;
        slotSpriteName[i] = name;
        slotSprite[i] = name is null ? null : EngineServices.Current.SpriteResolver(data!.Sheet, name);
    }

    private void Reset()
    {
        var d = data;
        var nb = d?.Bones.Length ?? 0;
        var ns = d?.Slots.Length ?? 0;
        bonePosition = new Vector2[nb];
        boneRotation = new float[nb];
        boneScale = new Vector2[nb];
        boneWorld = new Matrix4x4[nb];
        slotSprite = new Sprite?[ns];
        slotSpriteName = new string?[ns];
        slotMaterial = new Material?[ns];
        slotTint = new Color[ns];
        slotOverridden = new bool[ns];
        skin = "default";
        if (d is null)
            return;
        RestPose();
        for (var i = 0; i < ns; i++)
            SetSlotPicture(i, d.Slots[i].Sprite);
    }

    private void RestPose()
    {
        var d = data!;
        for (var i = 0; i < d.Bones.Length; i++)
        {
            bonePosition[i] = d.Bones[i].Position;
            boneRotation[i] = d.Bones[i].Rotation;
            boneScale[i] = d.Bones[i].Scale;
        }
        for (var i = 0; i < d.Slots.Length; i++)
            slotTint[i] = d.Slots[i].Tint;
    }

    /// <summary>World matrices of every bone for the current pose (row-vector convention).</summary>
    internal ReadOnlySpan<Matrix4x4> ComputeBones()
    {
        var d = data!;
        var root = Transform.LocalToWorldMatrix;
        for (var i = 0; i < d.Bones.Length; i++)
        {
            // scale, then rotate about z, then move: written out instead of three matrix products
            var (sin, cos) = MathF.SinCos(boneRotation[i] * MathF.PI / 180f);
            var sx = boneScale[i].X;
            var sy = boneScale[i].Y;
            var local = new Matrix4x4(
                sx * cos, sx * sin, 0f, 0f,
                -sy * sin, sy * cos, 0f, 0f,
                0f, 0f, 1f, 0f,
                bonePosition[i].X, bonePosition[i].Y, 0f, 1f);
            var parent = d.Bones[i].Parent;
            boneWorld[i] = local * (parent < 0 ? root : boneWorld[parent]);
        }
        return boneWorld;
    }

    protected internal override void Draw(DrawList list, Camera camera)
    {
        var d = data;
        if (d is null || Color.A <= 0f)
            return;
        // PERF: the bones are chained as 2D affine maps straight to the screen (six numbers each) instead of 4x4
        // matrices; the result is the same map, since a bone never moves anything along z
        var toScreen = Affine.Of(Transform.LocalToWorldMatrix * camera.WorldToScreenMatrix);
        if (boneScreen.Length != d.Bones.Length)
            boneScreen = new Affine[d.Bones.Length];
        for (var i = 0; i < d.Bones.Length; i++)
        {
            var (sin, cos) = MathF.SinCos(boneRotation[i] * MathF.PI / 180f);
            var sx = boneScale[i].X;
            var sy = boneScale[i].Y;
            var local = new Affine(sx * cos, sx * sin, -sy * sin, sy * cos, bonePosition[i].X, bonePosition[i].Y);
            var parent = d.Bones[i].Parent;
            boneScreen[i] = local.Then(parent < 0 ? toScreen : boneScreen[parent]);
        }
        var tint = Color;
        foreach (var i in d.DrawOrder)
        {
            var sprite = slotSprite[i];
            if (sprite is null)
                continue;
            var slot = d.Slots[i];
            var material = SlotMaterial(i);
            var size = sprite.WorldSize;
            var x0 = slot.Offset.X - slot.Pivot.X * size.X;
            var y0 = slot.Offset.Y - slot.Pivot.Y * size.Y;
            var uv = sprite.UvRect;
            var look = MaterialLooks.Vertex(material, slotTint[i] * tint);
            list.Blend = material.Blend;
            ref readonly var m = ref boneScreen[slot.Bone];
            Quad(list, sprite.Texture, m, x0, y0, size, uv, look);
            if (MaterialLooks.Glow(material, out var glow))
            {
                list.Blend = BlendMode.Additive;
                Quad(list, sprite.Texture, m, x0, y0, size, uv, glow);
            }
        }
        list.Blend = BlendMode.Alpha;
    }

    // per bone: its map to the screen, rebuilt by each draw
    private Affine[] boneScreen = [];

    private static void Quad(DrawList list, Texture texture, in Affine m, float x0, float y0, Vector2 size, Rect uv, Color32 col)
    {
        // written straight into the list's vertex block
        var q = list.AddQuads(texture, 1);
        var x1 = x0 + size.X;
        var y1 = y0 + size.Y;
        q[0] = new Vertex(m.Apply(x0, y1), new Vector2(uv.XMin, uv.YMin), col);
        q[1] = new Vertex(m.Apply(x1, y1), new Vector2(uv.XMax, uv.YMin), col);
        q[2] = new Vertex(m.Apply(x1, y0), new Vector2(uv.XMax, uv.YMax), col);
        q[3] = new Vertex(m.Apply(x0, y0), new Vector2(uv.XMin, uv.YMax), col);
    }

    /// <summary>A 2D affine map in the row-vector convention: (x, y) goes to (x A + y C + X, x B + y D + Y).</summary>
    private readonly record struct Affine(float A, float B, float C, float D, float X, float Y)
    {
        /// <summary>The x-y part of a 4x4 map for points with z = 0 (the z row plays no part there).</summary>
        public static Affine Of(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

        /// <summary>This map followed by <paramref name="next"/>.</summary>
        public Affine Then(in Affine next) => new(
            A * next.A + B * next.C, A * next.B + B * next.D,
            C * next.A + D * next.C, C * next.B + D * next.D,
            X * next.A + Y * next.C + next.X, X * next.B + Y * next.D + next.Y);

        public Vector2 Apply(float x, float y) => new(x * A + y * C + X, x * B + y * D + Y);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
