/*
 * Turns the particles of an emitter on the same object into UI quads. Awake finds the emitter and
 * its renderer, Update keeps that renderer off and requests a rebuild while there is something to
 * draw, and OnPopulateMesh copies the live particles into a reused buffer and passes each to
 * AddParticle. That method places the quad, lets Stretch replace its angle and height in stretched
 * mode, and takes texture corners from SheetUvs or QuadUvs. Materials are shared per blend mode,
 * and ChangeScale uses ParticleResize to rescale the emitter itself.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Effects;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.UI.Graphics;

namespace IdleGarrow.UI;

public enum ParticleBlendMode
{
    Alpha = 0,
    Premultiply = 1,
    Additive = 2,
    Multiply = 3,
}

public enum UiParticleRenderMode
{
    Billboard = 0,
    StreachedBillboard = 1,
}

/// <summary>
/// Draws the particle emitter on its object as UI geometry, so the effect sorts, masks and fades with the UI round
/// it: one quad per live particle (colour, size, rotation, texture-sheet tile) at every rebuild; the emitter's own
/// renderer is kept off. The particles' units are the UI's local units.
/// </summary>
public class GuiParticle : MaskableGraphic
{
    public const string TemplateShader = "Hidden/Particles/CustomBlend";

    private static readonly HostValue<Dictionary<ParticleBlendMode, UIMaterial>> materialsValue = HostValue.Made<Dictionary<ParticleBlendMode, UIMaterial>>(static () => []);
    private static Dictionary<ParticleBlendMode, UIMaterial> materials => materialsValue.Value;

    private ParticleEmitter? particleSystem;
    private UiParticleRenderMode renderMode;
    private ParticleEmitterRenderer? particleSystemRenderer;
    /// <summary>
    /// Kept between rebuilds to avoid allocating every frame; only the entries up to the count
    /// returned by the last GetParticles call are current.
    /// </summary>
    private Particle[]? particles;

    public float m_StretchedSpeedScale = 1;
    public float m_StretchedLenghScale = 1;
    public bool m_IgnoreTimescale;
    /// <summary>
    /// Sprite mode takes the texture and the UV rectangle from m_Sprite and makes Awake apply
    /// m_BlendMode; otherwise the texture comes from the material.
    /// </summary>
    public bool m_IsSpriteMode;
    public Sprite? m_Sprite;
    public ParticleBlendMode m_BlendMode;
    public bool m_CreateInScene;

    public ParticleEmitter? ParticleSystem
    {
        get => particleSystem;
        // The setter requests a full rebuild only when SetClass reports a change, so assigning the
        // same emitter again costs nothing.
        set { if (SetPropertyUtility.SetClass(ref particleSystem, value)) SetAllDirty(); }
    }

    public UiParticleRenderMode RenderMode
    {
        get => renderMode;
        set { if (SetPropertyUtility.SetStruct(ref renderMode, value)) SetAllDirty(); }
    }

    public Sprite? Sprite => m_Sprite;

    /// <summary>The size of the read buffer (the emitter's largest maximum seen so far).</summary>
    public int BufferSize => particles?.Length ?? 0;

    /// <summary>
    /// The shared material of a blend mode. Premultiply draws with the premultiplied blend, so transparent texels
    /// stay transparent instead of turning black.
    /// </summary>
    public static UIMaterial GetMaterial(ParticleBlendMode mode)
    {
        // Alpha and undefined values share the default material, so the last arm of the switch
        // below is reached by Multiply alone.
        if (mode == ParticleBlendMode.Alpha || !Enum.IsDefined(mode))
            return UIMaterial.Default;
        // The lookup and the insert share one lock, so two threads asking for the same mode cannot
        // each create a material.
        lock (materials)
        {
            if (materials.TryGetValue(mode, out var m))
                return m;
            var (src, dst, blend) = mode switch
            {
                ParticleBlendMode.Premultiply => (1f, 10f, BlendMode.Premultiplied),
                ParticleBlendMode.Additive => (5f, 1f, BlendMode.Additive),
                _ => (0f, 3f, BlendMode.Multiply),
            };
            m = new UIMaterial("GuiParticle " + mode) { ShaderName = TemplateShader, Blend = blend };
            m.SetFloat("_SrcBlend", src);
            m.SetFloat("_DstBlend", dst);
            m.SetVector("_TintColor", new Vector4(1, 1, 1, 0.5f));
            // Later callers get this same instance, so changing a property on it changes every
            // graphic that uses the mode.
            materials[mode] = m;
            return m;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        particleSystemRenderer = GameObject.GetComponent<ParticleEmitterRenderer>();
        ParticleSystem = GameObject.GetComponent<ParticleEmitter>();
        if (m_IsSpriteMode)
            BlendChange();
    }

    public void BlendChange()
    {
        // Call this after changing m_BlendMode at run time, as writing the field alone leaves the
        // old material in place.
        Material = GetMaterial(m_BlendMode);
        RefreshRenderMat();
    }

    public void RefreshRenderMat()
    {
        // the emitter's renderer stays off; nothing of its material is drawn
    }

    public override void SetMaterialDirty()
    {
        base.SetMaterialDirty();
        RefreshRenderMat();
    }

    /// <summary>
    /// The white fallback lets particles without a texture draw as plain coloured quads.
    /// </summary>
    public override Texture? MainTexture =>
        m_IsSpriteMode ? m_Sprite?.Texture ?? Texture2D.White : Material.MainTexture ?? Texture2D.White;

    protected override void Update()
    {
        if (particleSystem is { } ps)
        {
            if (m_IgnoreTimescale)
            {
                // Moves the emitter by real elapsed time, so the effect keeps running while the
                // game's time scale is zero.
                ps.Step(EngineTime.UnscaledDeltaTime);
                SetVerticesDirty();
            }
            else if (ps.IsPlaying || ps.ParticleCount > 0)
            {
                // A stopped emitter can still have live particles, which need new quads each frame
                // until they expire.
                SetVerticesDirty();
            }
        }
        // Checked every update, so a renderer that something else switches on goes off again and
        // the particles are not drawn twice.
        if (particleSystemRenderer is { Enabled: true } r)
            r.Enabled = false;
    }

    /// <summary>Moves the emitter on and rebuilds at once (for tests and tools).</summary>
    public void Simulate(float seconds)
    {
        particleSystem?.Step(seconds);
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        // Without an emitter this draws as an ordinary graphic.
        if (particleSystem is not { } ps)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        var max = Math.Max(0, ps.Main.MaxParticles);
        // The buffer only grows: if the maximum drops from 200 to 50, the 200 entries stay.
        if (particles is null || particles.Length < max)
            particles = new Particle[max];
        var count = ps.GetParticles(particles);
        vh.Clear();
        // Despite its name, this is true for world-space simulation; AddParticle receives it as
        // fromWorld and converts the positions into the object's space.
        var local = ps.Main.SimulationSpace == SimulationSpace.World;
        var ownAngle = Transform.LocalEulerAngles.Z;
        var tint = Color;
        for (var i = 0; i < count; i++)
            AddParticle(vh, ps, particles[i], local, ownAngle, tint);
    }

    private void AddParticle(VertexHelper vh, ParticleEmitter ps, in Particle p, bool fromWorld, float ownAngle, Color tint)
    {
        // The mesh turns with the object, so its own Z angle is taken off first: a particle at 30
        // degrees on an object turned by 30 gets 0 here and appears at 30 relative to the parent.
        // The factor converts degrees to radians.
        var angle = (p.Rotation - ownAngle) * 0.017453292f;
        var position = fromWorld ? Transform.InverseTransformPoint(p.Position) : p.Position;
        var size = p.Size;
        if (renderMode == UiParticleRenderMode.StreachedBillboard)
            Stretch(ps, p, ref size, ref angle);
        var rot = Matrix4x4.CreateRotationZ(angle);
        float w = size.X, h = size.Y;
        var c = p.Color;
        // Multiplying by the graphic's colour lets its tint and alpha fade the particles too.
        Color32 colour = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
        Span<Vector2> uv = stackalloc Vector2[4];
        if (ps.TextureSheet.Enabled)
            SheetUvs(ps.TextureSheet, p, uv);
        else
            QuadUvs(uv);
        var start = vh.CurrentVertCount;
        // Corners go bottom-left, top-left, top-right, bottom-right; QuadUvs and SheetUvs fill uv
        // in that same order, so a change to one needs the others changed.
        vh.AddVert(position + Vector3.Transform(new Vector3(-w / 2, -h / 2, 0), rot), colour, uv[0]);
        vh.AddVert(position + Vector3.Transform(new Vector3(-w / 2, h / 2, 0), rot), colour, uv[1]);
        vh.AddVert(position + Vector3.Transform(new Vector3(w / 2, h / 2, 0), rot), colour, uv[2]);
        vh.AddVert(position + Vector3.Transform(new Vector3(w / 2, -h / 2, 0), rot), colour, uv[3]);
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    private void Stretch(ParticleEmitter ps, in Particle p, ref Vector3 size, ref float angle)
    {
        var a = p.NormalizedAge;
        var extra = Vector3.Zero;
        var vol = ps.VelocityOverLifetime;
        if (vol.Enabled)
            extra = new Vector3(vol.X.Evaluate(a), vol.Y.Evaluate(a), vol.Z.Evaluate(a));
        var velocity = p.Velocity + extra;
        var length = velocity.Length();
        // The length test avoids dividing by zero for a still particle, and the clamp keeps
        // rounding from pushing the ratio outside the range of Acos.
        var degrees = length < 1e-15f ? 0f : MathF.Acos(Math.Clamp(velocity.Y / length, -1f, 1f)) * 57.29578f;
        // Turns the quad's upright axis along the velocity, replacing the particle's own rotation:
        // motion to the right gives -90 degrees, to the left +90.
        angle = (velocity.X < 0 ? degrees : -degrees) * 0.017453292f;
        // With both scales at 1, a height of 2 and a speed of 3 give a height of 5; the width is
        // unchanged.
        size = new Vector3(size.X, size.Y * m_StretchedLenghScale + length * m_StretchedSpeedScale, size.Z);
    }

    private void QuadUvs(Span<Vector2> uv)
    {
        if (m_IsSpriteMode && m_Sprite is { } s)
        {
            // The sprite may cover only part of its texture, so its outer UV rectangle is used and
            // not the full 0..1 range.
            var o = SpriteUtility.GetOuterUV(s);
            (uv[0], uv[1], uv[2], uv[3]) = (new(o.X, o.Y), new(o.X, o.W), new(o.Z, o.W), new(o.Z, o.Y));
        }
        else
        {
            (uv[0], uv[1], uv[2], uv[3]) = (new(0, 0), new(0, 1), new(1, 1), new(1, 0));
        }
    }

    /// <summary>The tile of a particle's sheet frame, y up: frame 0 is the top-left tile.</summary>
    public static void SheetUvs(TextureSheetModule sheet, in Particle p, Span<Vector2> uv)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        // At least one tile per axis, which keeps the divisions below valid for a sheet set to
        // zero.
        var nx = Math.Max(1, sheet.TilesX);
        var ny = Math.Max(1, sheet.TilesY);
        // the row of a random-row sheet comes from the particle's own seed, never from a shared generator
        var frame = sheet.FrameOf(p);
        var left = (frame % nx) / (float)nx;
        // Frames count down from the top while V runs up, hence the flip. With 4 by 2 tiles, frame
        // 5 is column 1 of row 1: left is 0.25 and bottom is 0.
        var bottom = (ny - 1 - frame / nx) / (float)ny;
        float du = 1f / nx, dv = 1f / ny;
        (uv[0], uv[1], uv[2], uv[3]) = (new(left, bottom), new(left, bottom + dv), new(left + du, bottom + dv), new(left + du, bottom));
    }

    /// <summary>Scales the emitter between world units and UI pixels (by the canvas's reference pixels per unit).</summary>
    public void ChangeScale(bool isScene)
    {
        if (particleSystem is not { } ps)
            return;
        // At 100 pixels per unit a size of 0.5 becomes 50 on the scene path, and 50 becomes 0.5 on
        // the other. Each call multiplies the current values, so repeating one compounds the
        // scale.
        var ppu = Canvas?.ReferencePixelsPerUnit ?? 100f;
        float scale;
        if (isScene)
            scale = ppu;
        else if (m_CreateInScene)
            scale = 1f / ppu;
        else
            return;
        ParticleResize.ResizeMainModule(ps.Main, scale);
        ParticleResize.ResizeShapeModule(ps.Shape, scale);
        ParticleResize.ResizeVelocityOverLifeTime(ps.VelocityOverLifetime, scale);
    }
}

/// <summary>Scales an emitter's sizes, speeds, gravity, shape and velocities by one factor.</summary>
public static class ParticleResize
{
    public static MinMaxCurve ResizeCurveMode(MinMaxCurve curve, float scale)
    {
        ArgumentNullException.ThrowIfNull(curve);
        // The result has to be assigned back to the module, as the callers below do.
        return curve.Scaled(scale);
    }

    public static void ResizeMainModule(MainModule main, float scale)
    {
        ArgumentNullException.ThrowIfNull(main);
        // The emitter uses either three start sizes or one, so only the set in use is scaled.
        if (main.StartSize3D)
        {
            main.StartSizeX = ResizeCurveMode(main.StartSizeX, scale);
            main.StartSizeY = ResizeCurveMode(main.StartSizeY, scale);
            main.StartSizeZ = ResizeCurveMode(main.StartSizeZ, scale);
        }
        else
        {
            main.StartSize = ResizeCurveMode(main.StartSize, scale);
        }
        main.StartSpeed = ResizeCurveMode(main.StartSpeed, scale);
        main.GravityModifier = ResizeCurveMode(main.GravityModifier, scale);
    }

    public static void ResizeShapeModule(ShapeModule shape, float scale)
    {
        ArgumentNullException.ThrowIfNull(shape);
        // Scaling the shape by the same factor as the sizes and speeds keeps the effect's
        // proportions.
        shape.Scale *= scale;
    }

    public static void ResizeVelocityOverLifeTime(VelocityOverLifetimeModule vol, float scale)
    {
        ArgumentNullException.ThrowIfNull(vol);
        vol.X = ResizeCurveMode(vol.X, scale);
        vol.Y = ResizeCurveMode(vol.Y, scale);
        vol.Z = ResizeCurveMode(vol.Z, scale);
        vol.OrbitalX = ResizeCurveMode(vol.OrbitalX, scale);
        vol.OrbitalY = ResizeCurveMode(vol.OrbitalY, scale);
        vol.OrbitalZ = ResizeCurveMode(vol.OrbitalZ, scale);
        vol.OrbitalOffsetX = ResizeCurveMode(vol.OrbitalOffsetX, scale);
        vol.OrbitalOffsetY = ResizeCurveMode(vol.OrbitalOffsetY, scale);
        vol.OrbitalOffsetZ = ResizeCurveMode(vol.OrbitalOffsetZ, scale);
    }
}
