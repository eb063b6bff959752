using System.Runtime.InteropServices;

namespace Garrow.Engine.Rendering;

/// <summary>
/// The last frame a backend put on the screen, kept so that a frame whose draw list is the same can be left out: the
/// screen already shows it. A backend asks <see cref="TrySkip"/> before it draws; on false it draws, presents and
/// calls <see cref="Keep"/>. Everything the picture depends on is compared: the screen size, every command (its
/// textures and targets by reference), every vertex and index, and what the backend reads from the textures
/// (a picture's pixel version and sampling, a target's sampling, draw scale and release, the factors of lights drawn
/// over a picture). Frames with full-screen filters are never kept: a filter pass is an object refilled each frame
/// with textures, areas and a bloom chain of its own, so the list alone does not say what it draws (the light pass
/// keys its own textures for that).
/// </summary>
/// <remarks>
/// PERF: the copies only grow, so keeping a steady frame allocates nothing; comparing is a memory compare of the
/// vertices and indices and a field compare per command, a small part of drawing the same list (20,000 vertices in
/// 1,400 batches: about 0.06 ms to keep, 0.3 ms to compare in full, far less for a frame that changed).
/// </remarks>
public sealed class RetainedFrame
{
    private DrawCommand[] commands = new DrawCommand[64];
    private CommandState[] states = new CommandState[64];
    private Vertex[] vertices = new Vertex[1024];
    private int[] indices = new int[1536];
    private int commandCount;
    private int vertexCount;
    private int indexCount;
    private int screenWidth;
    private int screenHeight;
    private bool valid;
    private int skippedInRow;

    /// <param name="redrawAfter">
    /// Frames left out in a row after which one is drawn anyway: a window system may drop pixels of a window without
    /// a word the host can read (a part uncovered), and this bounds how long that can show.
    /// </param>
    public RetainedFrame(int redrawAfter = 30)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(redrawAfter);
        RedrawAfter = redrawAfter;
    }

    /// <summary>Frames left out in a row after which one is drawn anyway.</summary>
    public int RedrawAfter { get; }

    /// <summary>Frames left out so far.</summary>
    public long Skipped { get; private set; }

    /// <summary>
    /// True when <paramref name="list"/> need not be drawn: it <see cref="Matches"/> the frame on the screen and fewer
    /// than <see cref="RedrawAfter"/> frames in a row were left out before it.
    /// </summary>
    public bool TrySkip(DrawList list)
    {
        if (skippedInRow >= RedrawAfter || !Matches(list))
        {
            skippedInRow = 0;
            return false;
        }
        skippedInRow++;
        Skipped++;
        return true;
    }

    /// <summary>True when a frame is kept (none at first, after <see cref="Invalidate"/> and after a frame that cannot be kept).</summary>
    public bool HasFrame => valid;

    /// <summary>
    /// Forgets the kept frame, so the next frame is drawn whatever its list: the screen's pixels may be gone (a resize,
    /// a window restored) or are about to be read back (a screenshot).
    /// </summary>
    public void Invalidate()
    {
        valid = false;
        skippedInRow = 0;
    }

    /// <summary>True when <paramref name="list"/> draws exactly the kept frame, with every texture it reads unchanged since.</summary>
    public bool Matches(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!valid || list.ScreenWidth != screenWidth || list.ScreenHeight != screenHeight
            || list.CommandCount != commandCount || list.VertexCount != vertexCount || list.IndexCount != indexCount)
            return false;
        // PERF: the vertices first: a frame that changed mostly moved something, and a memory compare finds it at
        // once; the commands' field compare is the slower part and runs in full only for a frame that is the same
        if (!MemoryMarshal.AsBytes(list.Vertices).SequenceEqual(MemoryMarshal.AsBytes(vertices.AsSpan(0, vertexCount)))
            || !list.Indices.SequenceEqual(indices.AsSpan(0, indexCount)))
            return false;
        var now = list.CommandSpan;
        for (var i = 0; i < now.Length; i++)
        {
            ref readonly var c = ref now[i];
            if (!c.Equals(commands[i]) || !states[i].Equals(CommandState.Of(c)))
                return false;
        }
        return true;
    }

    /// <summary>Keeps <paramref name="list"/> as the frame on the screen (call once it is drawn); a frame that cannot be compared leaves none kept.</summary>
    public void Keep(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        valid = false;
        var now = list.CommandSpan;
        foreach (ref readonly var c in now)
        {
            if (c.Kind == DrawCommandKind.Filter)
                return;
        }
        if (commands.Length < now.Length)
        {
            commands = new DrawCommand[Math.Max(now.Length, commands.Length * 2)];
            states = new CommandState[commands.Length];
        }
        if (vertices.Length < list.VertexCount)
            vertices = new Vertex[Math.Max(list.VertexCount, vertices.Length * 2)];
        if (indices.Length < list.IndexCount)
            indices = new int[Math.Max(list.IndexCount, indices.Length * 2)];
        // the previous frame's slots past this one still name their textures: cleared, so they are not kept alive
        if (commandCount > now.Length)
            Array.Clear(commands, now.Length, commandCount - now.Length);
        now.CopyTo(commands);
        for (var i = 0; i < now.Length; i++)
            states[i] = CommandState.Of(now[i]);
        list.Vertices.CopyTo(vertices);
        list.Indices.CopyTo(indices);
        commandCount = now.Length;
        vertexCount = list.VertexCount;
        indexCount = list.IndexCount;
        screenWidth = list.ScreenWidth;
        screenHeight = list.ScreenHeight;
        valid = true;
    }

    /// <summary>What a backend reads for a command besides the list itself: its texture's and target's state, its light's factors.</summary>
    private readonly record struct CommandState(
        int Version, bool Smooth, float DrawScale, bool Released, bool TargetSmooth, float TargetScale,
        Color32? ClampTo, System.Numerics.Vector3 Gain, float Power)
    {
        public static CommandState Of(in DrawCommand c)
        {
            var t = c.Texture;
            var rt = t as RenderTexture;
            var light = c.Overlay;
            return new CommandState(
                (t as Texture2D)?.Version ?? 0,
                t?.Smooth ?? false,
                rt?.DrawScale ?? 0f,
                (rt?.IsReleased ?? false) || (c.Target?.IsReleased ?? false),
                c.Target?.Smooth ?? false,
                c.Target?.DrawScale ?? 0f,
                light?.ClampTo,
                light?.Gain ?? default,
                light?.Power ?? 0f);
        }
    }
}
