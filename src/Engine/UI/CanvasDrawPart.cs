using System.Numerics;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.UI;

/// <summary>
/// What one child of a rect that keeps child parts (a scroll view's cell) drew in the canvas's last build of it:
/// its part of the draw list, its graphics in draw order, the screen box of what it draws, and what the drawing was
/// made from (the child's screen matrix, the alpha and clip from above, the draw epoch). A later build in which only
/// the matrix's translation moved appends the part shifted instead of walking the subtree.
/// </summary>
/// <remarks>
/// A part is clipped as a whole: when its box lies wholly outside the clip it draws nothing, otherwise all of it is
/// drawn and the scissor box cuts it (a graphic of a half-visible cell is not left out on its own). A part outside
/// the clip still keeps the triangles it would draw, so it comes into view without a walk.
/// </remarks>
internal sealed class CanvasDrawPart
{
    /// <summary>How a graphic met the clip in a build.</summary>
    internal enum Fate : byte
    {
        /// <summary>Not drawn for its own reasons (culled, no mesh, transparent): a move does not change that.</summary>
        Skipped,

        /// <summary>Drawn with no clip.</summary>
        Unclipped,

        /// <summary>Drawn under the clip.</summary>
        Inside,

        /// <summary>Left out: outside the clip.</summary>
        Outside,
    }

    /// <summary>What a replay of the part may do in this build.</summary>
    internal enum Replay : byte
    {
        /// <summary>The subtree must be walked and drawn again.</summary>
        None,

        /// <summary>The recorded triangles, shifted.</summary>
        Shifted,

        /// <summary>The part lies wholly outside the clip now: its graphics are counted, nothing is drawn.</summary>
        Hidden,
    }

    public readonly RetainedDrawSection Section = new();
    public readonly List<Graphic> Graphics = new();
    public Canvas? Owner;
    public DrawList? List;
    public int Epoch;
    public Matrix4x4 Matrix;
    public float Alpha;
    public Rect? Clip;
    public int ScreenVersion;
    public int Materials;

    /// <summary>Whether the part may be left out as a whole when its <see cref="Box"/> is outside the clip.</summary>
    public bool Cullable;

    /// <summary>Whether a graphic of the part draws past the clip (a mask's own graphic): the part is never left out.</summary>
    public bool Unclipped;

    /// <summary>The screen box of the part's drawable graphics when recorded.</summary>
    public Rect Box;

    /// <summary>Whether the part drew a triangle (then the canvas's scissor state after it is <see cref="EndScissor"/>).</summary>
    public bool DrewAny;

    public Rect? EndScissor;
    public BlendMode EndBlend;

    /// <summary>
    /// How the recorded part can stand for the subtree under <paramref name="t"/> now: not at all when anything in
    /// it changed since, when it is drawn from another alpha, clip, screen or material state, when its matrix moved
    /// by more than a translation; left out when its shifted box lies outside the clip. <paramref name="shift"/> is
    /// the translation.
    /// </summary>
    public Replay Match(Canvas owner, DrawList list, Transform t, float alpha, Rect? clip, int screenVersion, in Matrix4x4 m, out Vector2 shift)
    {
        shift = default;
        if (!Section.Valid || !ReferenceEquals(Owner, owner) || !ReferenceEquals(List, list) || t.DrawStamp > Epoch
            || screenVersion != ScreenVersion || UIMaterial.ChangeCount != Materials || alpha != Alpha || clip != Clip
            || !Canvas.SameButTranslation(m, Matrix))
            return Replay.None;
        shift = new Vector2(m.M41 - Matrix.M41, m.M42 - Matrix.M42);
        if (!Cullable || clip is not { } c)
            return Replay.Shifted;
        if (c.Width <= 0 || c.Height <= 0)
            return Replay.Hidden;
        // decided as a fresh build decides, on the shifted box: where the two boxes differ in their last bits right
        // at a clip edge, the part either way draws no pixel inside the scissor box
        var box = new Rect(Box.X + shift.X, Box.Y + shift.Y, Box.Width, Box.Height);
        return c.Overlaps(box) ? Replay.Shifted : Replay.Hidden;
    }
}
