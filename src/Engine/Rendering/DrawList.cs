using System.Numerics;

namespace Garrow.Engine.Rendering;

/// <summary>
/// The frame's drawing, in the order it must happen: textured triangles in screen pixels (y down), batched by
/// texture, blend mode and scissor box, plus render-target switches and clears. The engine refills it each frame
/// (cameras first, then overlays such as UI canvases) and hands it to the <see cref="IRenderer"/>.
/// </summary>
/// <remarks>
/// PERF: the vertex, index and command arrays are kept across frames and only grow, so a steady frame fills them
/// without allocating; a batch grows in place while later triangles join it. Vertices are grouped in blocks of
/// at most <see cref="MaxBlockVertices"/> (what 16-bit indices reach): every batch lies in one block, and
/// <see cref="BlockIndices"/> holds each index counted from its block's first vertex, ready for a GPU upload.
/// </remarks>
public sealed class DrawList
{
    /// <summary>Most vertices one block (and so one batch) holds: what a 16-bit index reaches.</summary>
    public const int MaxBlockVertices = 65536;

    /// <summary>Most indices one block holds (three per vertex: room for any mesh of quads or slices).</summary>
    public const int MaxBlockIndices = MaxBlockVertices * 3;

    private const int MaxScissorDepth = 32;
    private const int MaxTargetDepth = 8;

    private readonly CommandView commandView;
    private readonly RectInt[] scissorStack = new RectInt[MaxScissorDepth];
    private readonly RenderTexture?[] targetStack = new RenderTexture?[MaxTargetDepth];
    private DrawCommand[] commands = new DrawCommand[256];
    private Vertex[] vertices = new Vertex[4096];
    private int[] indices = new int[6144];
    private ushort[] blockIndices = new ushort[6144];
    private Vertex[] discard = new Vertex[64];
    private int commandCount;
    private int vertexCount;
    private int indexCount;
    private int scissorDepth;
    private int targetDepth;

    // where the current block starts, and the batch later triangles may join (-1: none)
    private int blockVertex;
    private int blockIndex;
    private int openBatch = -1;

    // bumped by every Clear: a section recorded in the build before this one may still lie where it was written
    private int buildSerial;

    // how far this build wrote before a roll-back took it back: data recorded there in the last build is gone
    private int rolledCommand;
    private int rolledVertex;
    private int rolledIndex;

    public DrawList() => commandView = new CommandView(this);

    /// <summary>Width in pixels of the screen the list is drawn to.</summary>
    public int ScreenWidth { get; set; } = 540;

    /// <summary>Height in pixels of the screen the list is drawn to.</summary>
    public int ScreenHeight { get; set; } = 960;

    public IReadOnlyList<DrawCommand> Commands => commandView;

    /// <summary>The commands without a copy; valid until the list changes.</summary>
    public ReadOnlySpan<DrawCommand> CommandSpan => commands.AsSpan(0, commandCount);

    public int CommandCount => commandCount;

    public ReadOnlySpan<Vertex> Vertices => vertices.AsSpan(0, vertexCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);

    /// <summary>
    /// <see cref="Indices"/> counted from the first vertex of each batch's block (<see cref="DrawCommand.BaseVertex"/>),
    /// as 16 bits; meaningless for a batch that does not <see cref="DrawCommand.FitsBlock">fit a block</see>.
    /// </summary>
    public ReadOnlySpan<ushort> BlockIndices => blockIndices.AsSpan(0, indexCount);

    public int VertexCount => vertexCount;

    public int IndexCount => indexCount;

    /// <summary>How the next triangles blend; set before adding them.</summary>
    public BlendMode Blend { get; set; }

    /// <summary>
    /// The colour the next triangles' vertex colours are multiplied by (see <see cref="DrawCommand.Tint"/>); white,
    /// the default after <see cref="Clear"/>, leaves them as they are.
    /// </summary>
    public Color32 Tint { get; set; } = Color32.White;

    /// <summary>Set while a lit camera draws its lights straight over its tinted picture (see <see cref="LightOverlay"/>); null after <see cref="Clear"/>.</summary>
    public LightOverlay? Overlay { get; set; }

    /// <summary>The target being drawn into, or null for the screen.</summary>
    public RenderTexture? CurrentTarget => targetDepth == 0 ? null : targetStack[targetDepth - 1];

    /// <summary>The active scissor box (already intersected with outer ones), or null when nothing clips.</summary>
    public RectInt? CurrentScissor => scissorDepth == 0 ? null : scissorStack[scissorDepth - 1];

    /// <summary>Empties the list for a new frame; capacity is kept.</summary>
    /// <summary>
    /// Empties the command slots past the last frame's commands: a slot a busier frame once filled still names its
    /// texture and target, which would keep the art of a scene left alive. For a scene change, not every frame.
    /// </summary>
    public void ForgetStale() => Array.Clear(commands, commandCount, commands.Length - commandCount);

    public void Clear()
    {
        commandCount = 0;
        vertexCount = 0;
        indexCount = 0;
        scissorDepth = 0;
        targetDepth = 0;
        blockVertex = 0;
        blockIndex = 0;
        openBatch = -1;
        Blend = BlendMode.Alpha;
        Tint = Color32.White;
        Overlay = null;
        buildSerial++;
        rolledCommand = rolledVertex = rolledIndex = 0;
    }

    /// <summary>
    /// Starts a part of the list that a drawer may keep for later frames (<see cref="EndSection"/>,
    /// <see cref="TryReuseSection"/>); triangles after this do not join a batch from before it.
    /// </summary>
    public SectionStart BeginSection()
    {
        openBatch = -1;
        return new SectionStart(commandCount, vertexCount, indexCount, blockVertex, blockIndex, scissorDepth == 0 && targetDepth == 0);
    }

    /// <summary>
    /// Ends the part begun at <paramref name="start"/> and records it in <paramref name="section"/>: where it lies,
    /// and a copy of its commands, vertices and indices for a later frame that finds it moved. A section begun under a
    /// scissor box or inside a render target, or left with either open, is not kept.
    /// </summary>
    public void EndSection(RetainedDrawSection section, in SectionStart start)
    {
        ArgumentNullException.ThrowIfNull(section);
        openBatch = -1;
        section.Valid = false;
        if (!start.Plain || scissorDepth != 0 || targetDepth != 0)
            return;
        var nc = commandCount - start.Command;
        for (var i = start.Command; i < commandCount; i++)
        {
            if (commands[i].Tint != Color32.White || commands[i].Overlay is not null)
                return; // a tinted section belongs to one camera's frame
        }
        var nv = vertexCount - start.Vertex;
        var ni = indexCount - start.Index;
        for (var i = start.Command; i < commandCount; i++)
        {
            if (commands[i].Kind != DrawCommandKind.Triangles)
                return; // only triangles replay; a section with clears or filters is rebuilt
        }
        section.Grow(nc, nv, ni);
        commands.AsSpan(start.Command, nc).CopyTo(section.Commands);
        vertices.AsSpan(start.Vertex, nv).CopyTo(section.Vertices);
        // indices are kept counted from the section's first vertex, so a replay adds its own start
        Offset(indices.AsSpan(start.Index, ni), section.Indices.AsSpan(0, ni), -start.Vertex);
        section.CommandCount = nc;
        section.VertexCount = nv;
        section.IndexCount = ni;
        section.OneBlock = blockVertex == start.BlockVertex;
        section.Place(this, buildSerial, start, blockVertex, blockIndex);
        section.Valid = true;
    }

    /// <summary>
    /// Puts a section recorded in an earlier frame into the list: when the build before this one put it at the very
    /// place the list has reached now, its data is still there and only the counts move on; otherwise its copy is
    /// appended. False (nothing added) when it cannot be reused here: the drawer builds it anew.
    /// </summary>
    public bool TryReuseSection(RetainedDrawSection section)
    {
        ArgumentNullException.ThrowIfNull(section);
        if (!section.Valid || scissorDepth != 0 || targetDepth != 0 || Tint != Color32.White || Overlay is not null)
            return false;
        openBatch = -1;
        if (ReferenceEquals(section.Owner, this) && section.Serial == buildSerial - 1 && section.Start.Command == commandCount
            && section.Start.Vertex == vertexCount && section.Start.Index == indexCount
            && section.Start.BlockVertex == blockVertex && section.Start.BlockIndex == blockIndex
            && rolledCommand <= commandCount && rolledVertex <= vertexCount && rolledIndex <= indexCount)
        {
            // PERF: nothing after this section was written since, and nothing before it moved: the data is in place
            commandCount += section.CommandCount;
            vertexCount += section.VertexCount;
            indexCount += section.IndexCount;
            blockVertex = section.EndBlockVertex;
            blockIndex = section.EndBlockIndex;
            section.Serial = buildSerial;
            return true;
        }
        if (!section.OneBlock)
            return false;
        var nv = section.VertexCount;
        var ni = section.IndexCount;
        var nc = section.CommandCount;
        if (nc == 0)
        {
            section.Place(this, buildSerial, new SectionStart(commandCount, vertexCount, indexCount, blockVertex, blockIndex, true), blockVertex, blockIndex);
            return true;
        }
        EnsureCapacity(nv, ni);
        if (vertexCount + nv - blockVertex > MaxBlockVertices || indexCount + ni - blockIndex > MaxBlockIndices)
        {
            blockVertex = vertexCount;
            blockIndex = indexCount;
        }
        var start = new SectionStart(commandCount, vertexCount, indexCount, blockVertex, blockIndex, true);
        section.Vertices.AsSpan(0, nv).CopyTo(vertices.AsSpan(vertexCount));
        Rebase(section.Indices.AsSpan(0, ni), indices.AsSpan(indexCount, ni), blockIndices.AsSpan(indexCount, ni), vertexCount, vertexCount - blockVertex);
        AppendCommands(section.Commands, nc);
        vertexCount += nv;
        indexCount += ni;
        section.Place(this, buildSerial, start, blockVertex, blockIndex);
        return true;
    }

    /// <summary>
    /// Records the part of the list since <paramref name="start"/> (<see cref="BeginSection"/>) into
    /// <paramref name="part"/> for <see cref="TryAppendPart"/>: unlike <see cref="EndSection"/> it may lie under a
    /// scissor box, which its batches carry with them. Later triangles do not join its last batch. False when the
    /// part cannot be kept (it holds more than triangles, or spans two index blocks).
    /// </summary>
    internal bool EndPart(RetainedDrawSection part, in SectionStart start)
    {
        ArgumentNullException.ThrowIfNull(part);
        openBatch = -1;
        part.Valid = false;
        var nc = commandCount - start.Command;
        var nv = vertexCount - start.Vertex;
        var ni = indexCount - start.Index;
        for (var i = start.Command; i < commandCount; i++)
        {
            if (commands[i].Kind != DrawCommandKind.Triangles || !ReferenceEquals(commands[i].Target, CurrentTarget))
                return false;
        }
        if (blockVertex != start.BlockVertex && nc > 0 && commands[start.Command].BaseVertex != blockVertex)
            return false;
        part.Grow(nc, nv, ni);
        commands.AsSpan(start.Command, nc).CopyTo(part.Commands);
        vertices.AsSpan(start.Vertex, nv).CopyTo(part.Vertices);
        Offset(indices.AsSpan(start.Index, ni), part.Indices.AsSpan(0, ni), -start.Vertex);
        part.CommandCount = nc;
        part.VertexCount = nv;
        part.IndexCount = ni;
        part.OneBlock = true;
        part.Valid = true;
        return true;
    }

    /// <summary>Takes back everything added since <paramref name="start"/> (<see cref="BeginSection"/>); scissor boxes stay as they are.</summary>
    internal void RollBack(in SectionStart start)
    {
        rolledCommand = Math.Max(rolledCommand, commandCount);
        rolledVertex = Math.Max(rolledVertex, vertexCount);
        rolledIndex = Math.Max(rolledIndex, indexCount);
        commandCount = start.Command;
        vertexCount = start.Vertex;
        indexCount = start.Index;
        blockVertex = start.BlockVertex;
        blockIndex = start.BlockIndex;
        openBatch = -1;
    }

    /// <summary>
    /// Appends a part recorded by <see cref="EndPart"/>, every position moved by <paramref name="shift"/>; its
    /// batches keep their textures, blend modes and scissor boxes. False (nothing added) when the current block has
    /// no room for it: drawing its triangles one by one would open a new block in the middle, so the caller does.
    /// </summary>
    internal bool TryAppendPart(RetainedDrawSection part, Vector2 shift)
    {
        ArgumentNullException.ThrowIfNull(part);
        if (!part.Valid)
            return false;
        var nv = part.VertexCount;
        var ni = part.IndexCount;
        var nc = part.CommandCount;
        openBatch = -1;
        if (nc == 0)
            return true;
        if (vertexCount + nv - blockVertex > MaxBlockVertices || indexCount + ni - blockIndex > MaxBlockIndices)
            return false;
        EnsureCapacity(nv, ni);
        var to = vertices.AsSpan(vertexCount, nv);
        part.Vertices.AsSpan(0, nv).CopyTo(to);
        if (shift != Vector2.Zero)
        {
            for (var i = 0; i < to.Length; i++)
                to[i].Position += shift;
        }
        Rebase(part.Indices.AsSpan(0, ni), indices.AsSpan(indexCount, ni), blockIndices.AsSpan(indexCount, ni), vertexCount, vertexCount - blockVertex);
        AppendCommands(part.Commands, nc);
        vertexCount += nv;
        indexCount += ni;
        return true;
    }

    // the recorded commands of a reused section or part, moved to where its vertices and indices now start
    private void AppendCommands(DrawCommand[] recorded, int nc)
    {
        if (commandCount + nc > commands.Length)
            Array.Resize(ref commands, Math.Max(commands.Length * 2, commandCount + nc));
        var first = recorded[0];
        for (var i = 0; i < nc; i++)
        {
            var c = recorded[i];
            c.IndexStart = c.IndexStart - first.IndexStart + indexCount;
            c.VertexStart = c.VertexStart - first.VertexStart + vertexCount;
            c.BaseVertex = blockVertex;
            commands[commandCount + i] = c;
        }
        commandCount += nc;
    }

    // PERF: a moved section's indices, offset by whole vectors: the absolute ones, and the block-local 16-bit ones
    private static void Rebase(ReadOnlySpan<int> from, Span<int> abs, Span<ushort> loc, int absBase, int locBase)
    {
        var n = from.Length;
        var i = 0;
        if (Vector.IsHardwareAccelerated && n >= 2 * Vector<int>.Count)
        {
            var a = new Vector<int>(absBase);
            var l = new Vector<uint>((uint)locBase);
            var step = Vector<int>.Count;
            for (; i <= n - 2 * step; i += 2 * step)
            {
                var x = new Vector<int>(from.Slice(i));
                var y = new Vector<int>(from.Slice(i + step));
                (x + a).CopyTo(abs.Slice(i));
                (y + a).CopyTo(abs.Slice(i + step));
                // every local index is below 65536 (a block's size), so narrowing keeps it whole
                Vector.Narrow(Vector.AsVectorUInt32(x) + l, Vector.AsVectorUInt32(y) + l).CopyTo(loc.Slice(i));
            }
        }
        for (; i < n; i++)
        {
            var idx = from[i];
            abs[i] = absBase + idx;
            loc[i] = (ushort)(locBase + idx);
        }
    }

    private static void Offset(ReadOnlySpan<int> from, Span<int> to, int by)
    {
        var n = from.Length;
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var d = new Vector<int>(by);
            for (; i <= n - Vector<int>.Count; i += Vector<int>.Count)
                (new Vector<int>(from.Slice(i)) + d).CopyTo(to.Slice(i));
        }
        for (; i < n; i++)
            to[i] = from[i] + by;
    }

    /// <summary>Clears the current target (screen or render texture) to a colour.</summary>
    public void AddClear(Color32 color) =>
        AddCommand(new DrawCommand(DrawCommandKind.Clear, null, Blend, false, default, indexCount, 0, CurrentTarget, color));

    /// <summary>
    /// Runs a full-screen filter over the current target (see <see cref="FilterPass"/>); later triangles start a new
    /// batch. The pass is kept by reference, so it must not change until this frame is drawn.
    /// </summary>
    public void AddFilter(FilterPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        AddCommand(new DrawCommand(DrawCommandKind.Filter, pass.Source, pass.Blend, false, default, indexCount, 0, CurrentTarget, default) { Filter = pass });
    }

    /// <summary>Draws into <paramref name="target"/> until <see cref="EndTarget"/>; clears it first when a colour is given.</summary>
    public void BeginTarget(RenderTexture target, Color32? clear = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (targetDepth == MaxTargetDepth)
            throw new InvalidOperationException("Render targets nest too deep.");
        targetStack[targetDepth++] = target;
        AddCommand(new DrawCommand(DrawCommandKind.BeginTarget, null, Blend, false, default, indexCount, 0, target, default));
        if (clear is { } c)
            AddClear(c);
    }

    /// <summary>Gives the <see cref="DrawCommandKind.BeginTarget"/> at <paramref name="command"/> its <see cref="DrawCommand.ContentKey"/>.</summary>
    internal void SetContentKey(int command, ulong key)
    {
        if ((uint)command < (uint)commandCount && commands[command].Kind == DrawCommandKind.BeginTarget)
            commands[command].ContentKey = key;
    }

    public void EndTarget()
    {
        if (targetDepth == 0)
            throw new InvalidOperationException("EndTarget without BeginTarget.");
        var target = targetStack[--targetDepth];
        targetStack[targetDepth] = null;
        AddCommand(new DrawCommand(DrawCommandKind.EndTarget, null, Blend, false, default, indexCount, 0, target, default));
    }

    /// <summary>Clips later triangles to <paramref name="box"/> (screen pixels), within any outer box.</summary>
    public void PushScissor(RectInt box)
    {
        if (scissorDepth == MaxScissorDepth)
            throw new InvalidOperationException("Scissor boxes nest too deep.");
        scissorStack[scissorDepth] = scissorDepth == 0 ? box : scissorStack[scissorDepth - 1].Intersect(box);
        scissorDepth++;
    }

    public void PopScissor()
    {
        if (scissorDepth == 0)
            throw new InvalidOperationException("PopScissor without PushScissor.");
        scissorDepth--;
    }

    /// <summary>
    /// Adds triangles: <paramref name="triangleIndices"/> (a multiple of 3) index into <paramref name="triangleVertices"/>.
    /// A null texture draws with plain white, so vertex colours alone show.
    /// </summary>
    public void AddTriangles(Texture? texture, ReadOnlySpan<Vertex> triangleVertices, ReadOnlySpan<int> triangleIndices)
    {
        if (triangleIndices.Length == 0)
            return;
        if (triangleIndices.Length % 3 != 0)
            throw new ArgumentException("Indices must come in threes.", nameof(triangleIndices));
        if (scissorDepth > 0 && scissorStack[scissorDepth - 1].IsEmpty)
            return; // fully clipped
        var nv = triangleVertices.Length;
        for (var i = 0; i < triangleIndices.Length; i++)
        {
            if ((uint)triangleIndices[i] >= (uint)nv)
                throw new ArgumentOutOfRangeException(nameof(triangleIndices), "An index points past the vertices.");
        }
        EnsureCapacity(nv, triangleIndices.Length);
        var baseVertex = vertexCount;
        var start = indexCount;
        var batch = Batch(texture, nv, triangleIndices.Length);
        triangleVertices.CopyTo(vertices.AsSpan(vertexCount));
        var local = baseVertex - blockVertex;
        for (var i = 0; i < triangleIndices.Length; i++)
        {
            var idx = triangleIndices[i];
            indices[start + i] = baseVertex + idx;
            blockIndices[start + i] = (ushort)(local + idx);
        }
        Grow(batch, nv, triangleIndices.Length);
    }

    /// <summary>Adds a quad from four corners given clockwise on screen (top-left, top-right, bottom-right, bottom-left).</summary>
    public void AddQuad(Texture? texture, in Vertex topLeft, in Vertex topRight, in Vertex bottomRight, in Vertex bottomLeft)
    {
        var v = AddQuads(texture, 1);
        v[0] = topLeft;
        v[1] = topRight;
        v[2] = bottomRight;
        v[3] = bottomLeft;
    }

    /// <summary>
    /// Reserves <paramref name="count"/> quads in one go and returns their vertices to fill in place: four per quad,
    /// clockwise on screen from the top-left, like <see cref="AddQuad"/>. The span is valid until the list changes;
    /// when the scissor box is empty it is scratch space that draws nothing.
    /// </summary>
    public Span<Vertex> AddQuads(Texture? texture, int count)
    {
        if (count <= 0)
            return Span<Vertex>.Empty;
        if (count > MaxBlockVertices / 4)
            throw new ArgumentOutOfRangeException(nameof(count), "More quads than one block holds.");
        var nv = count * 4;
        if (scissorDepth > 0 && scissorStack[scissorDepth - 1].IsEmpty)
        {
            if (discard.Length < nv)
                discard = new Vertex[nv];
            return discard.AsSpan(0, nv);
        }
        var ni = count * 6;
        EnsureCapacity(nv, ni);
        var batch = Batch(texture, nv, ni);
        var b = vertexCount;
        var local = b - blockVertex;
        var idx = indices;
        var loc = blockIndices;
        for (int q = 0, k = indexCount; q < count; q++, k += 6, b += 4, local += 4)
        {
            idx[k] = b;
            idx[k + 1] = b + 1;
            idx[k + 2] = b + 2;
            idx[k + 3] = b;
            idx[k + 4] = b + 2;
            idx[k + 5] = b + 3;
            loc[k] = (ushort)local;
            loc[k + 1] = (ushort)(local + 1);
            loc[k + 2] = (ushort)(local + 2);
            loc[k + 3] = (ushort)local;
            loc[k + 4] = (ushort)(local + 2);
            loc[k + 5] = (ushort)(local + 3);
        }
        var span = vertices.AsSpan(vertexCount, nv);
        Grow(batch, nv, ni);
        return span;
    }

    /// <summary>Adds an axis-aligned rectangle (screen pixels) showing the <paramref name="uv"/> part of the texture.</summary>
    public void AddRect(Texture? texture, Rect screen, Rect uv, Color32 color)
    {
        var v = AddQuads(texture, 1);
        if (v.Length == 0)
            return;
        v[0] = new Vertex(new Vector2(screen.XMin, screen.YMin), new Vector2(uv.XMin, uv.YMin), color);
        v[1] = new Vertex(new Vector2(screen.XMax, screen.YMin), new Vector2(uv.XMax, uv.YMin), color);
        v[2] = new Vertex(new Vector2(screen.XMax, screen.YMax), new Vector2(uv.XMax, uv.YMax), color);
        v[3] = new Vertex(new Vector2(screen.XMin, screen.YMax), new Vector2(uv.XMin, uv.YMax), color);
    }

    /// <summary>Adds a solid-colour rectangle.</summary>
    public void AddRect(Rect screen, Color32 color) => AddRect(null, screen, Rect.Unit, color);

    private void AddCommand(in DrawCommand command)
    {
        if (commandCount == commands.Length)
            Array.Resize(ref commands, commands.Length * 2);
        commands[commandCount++] = command;
        openBatch = -1;
    }

    /// <summary>
    /// The batch that <paramref name="moreVertices"/> new vertices and their indices join: the open one when the state
    /// matches and the block has room, else a new one (in a new block when the current one is full).
    /// </summary>
    private int Batch(Texture? texture, int moreVertices, int moreIndices)
    {
        var fits = vertexCount + moreVertices - blockVertex <= MaxBlockVertices && indexCount + moreIndices - blockIndex <= MaxBlockIndices;
        var hasScissor = scissorDepth > 0;
        var scissor = hasScissor ? scissorStack[scissorDepth - 1] : default;
        // a multiply scales what is below, which carries the tint already
        var tint = Blend == BlendMode.Multiply ? Color32.White : Tint;
        if (openBatch >= 0 && fits)
        {
            ref readonly var last = ref commands[openBatch];
            if (ReferenceEquals(last.Texture, texture) && last.Blend == Blend && last.HasScissor == hasScissor && last.Scissor == scissor && last.Tint == tint
                && ReferenceEquals(last.Overlay, Overlay))
                return openBatch;
        }
        if (!fits)
        {
            blockVertex = vertexCount;
            blockIndex = indexCount;
        }
        AddCommand(new DrawCommand(DrawCommandKind.Triangles, texture, Blend, hasScissor, scissor, indexCount, 0, CurrentTarget, default)
        {
            VertexStart = vertexCount,
            BaseVertex = blockVertex,
            Tint = tint,
            Overlay = Overlay,
        });
        openBatch = commandCount - 1;
        return openBatch;
    }

    private void Grow(int batch, int moreVertices, int moreIndices)
    {
        ref var c = ref commands[batch];
        c.IndexCount += moreIndices;
        c.VertexCount += moreVertices;
        vertexCount += moreVertices;
        indexCount += moreIndices;
        if (vertexCount - blockVertex > MaxBlockVertices || indexCount - blockIndex > MaxBlockIndices)
        {
            // a mesh bigger than any block: it stays alone, and the next triangles open a fresh block
            blockVertex = vertexCount;
            blockIndex = indexCount;
            openBatch = -1;
        }
    }

    private void EnsureCapacity(int moreVertices, int moreIndices)
    {
        if (vertexCount + moreVertices > vertices.Length)
            Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + moreVertices));
        if (indexCount + moreIndices > indices.Length)
        {
            var size = Math.Max(indices.Length * 2, indexCount + moreIndices);
            Array.Resize(ref indices, size);
            Array.Resize(ref blockIndices, size);
        }
    }

    /// <summary>The commands as a list, without copying them.</summary>
    private sealed class CommandView(DrawList owner) : IReadOnlyList<DrawCommand>
    {
        public DrawCommand this[int index] =>
            (uint)index < (uint)owner.commandCount ? owner.commands[index] : throw new ArgumentOutOfRangeException(nameof(index));

        public int Count => owner.commandCount;

        public IEnumerator<DrawCommand> GetEnumerator()
        {
            for (var i = 0; i < owner.commandCount; i++)
                yield return owner.commands[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/// <summary>Where a section of a <see cref="DrawList"/> starts (see <see cref="DrawList.BeginSection"/>).</summary>
public readonly record struct SectionStart(int Command, int Vertex, int Index, int BlockVertex, int BlockIndex, bool Plain);

/// <summary>
/// A part of a <see cref="DrawList"/> that one drawer built (a canvas's graphics), kept so later frames can reuse it
/// while nothing it shows changed: where it lay in the last build, and a copy of its data for when it moved.
/// </summary>
public sealed class RetainedDrawSection
{
    internal DrawCommand[] Commands = Array.Empty<DrawCommand>();
    internal Vertex[] Vertices = Array.Empty<Vertex>();
    internal int[] Indices = Array.Empty<int>();
    internal int CommandCount;
    internal int VertexCount;
    internal int IndexCount;
    internal bool OneBlock;
    internal DrawList? Owner;
    internal int Serial;
    internal SectionStart Start;
    internal int EndBlockVertex;
    internal int EndBlockIndex;

    /// <summary>Whether the section holds a recorded part that may be reused.</summary>
    public bool Valid { get; internal set; }

    /// <summary>Forgets the recorded part: the next frame builds it anew.</summary>
    public void Invalidate() => Valid = false;

    internal void Grow(int commands, int vertices, int indices)
    {
        // PERF: grown by doubling and kept, so a steady canvas records without allocating
        if (Commands.Length < commands)
            Commands = new DrawCommand[Math.Max(commands, Commands.Length * 2)];
        if (Vertices.Length < vertices)
            Vertices = new Vertex[Math.Max(vertices, Vertices.Length * 2)];
        if (Indices.Length < indices)
            Indices = new int[Math.Max(indices, Indices.Length * 2)];
    }

    internal void Place(DrawList owner, int serial, in SectionStart start, int endBlockVertex, int endBlockIndex)
    {
        Owner = owner;
        Serial = serial;
        Start = start;
        EndBlockVertex = endBlockVertex;
        EndBlockIndex = endBlockIndex;
    }
}
