namespace Garrow.Engine.Rendering;

/// <summary>
/// The renderer of window-less runs: it keeps a copy of the last frame's draw list for tests to inspect, on request a
/// running hash of every frame drawn (two identical runs give identical hashes), and can paint the last frame in software
/// for a screenshot. It also keeps account of the textures it was given as a GPU backend keeps its copies (one entry
/// per texture drawn or drawn into, dropped once the texture is collected or released), so a headless run can tell
/// whether a scene change lets go of the art of the scene left.
/// </summary>
public sealed class HeadlessRenderer : IRenderer
{
    private readonly List<DrawCommand> lastCommands = new();
    private Vertex[] lastVertices = [];
    private int[] lastIndices = [];
    private int lastVertexCount;
    private int lastIndexCount;
    private readonly TextureCopies<SeenCopy> seenTextures = new();
    private readonly TextureCopies<SeenCopy> seenTargets = new();
    // per renderer, not the texture's backend handle: textures cached for the whole process meet many renderers
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture, SeenCopy> seen = new();
    private readonly Action<SeenCopy> forget;
    private int framesToSweep = SweepEvery;
    // the texture entered last in this frame: most commands in a row draw from the same atlas, so most look-ups are
    // skipped (cleared after the frame, so it never keeps a texture alive past its last draw)
    private Texture? lastAccounted;

    // frames between two sweeps of the textures that are gone, as the window's renderer does
    private const int SweepEvery = 120;

    public HeadlessRenderer(int width = 540, int height = 960)
    {
        forget = copy =>
        {
            if (copy.Texture.TryGetTarget(out var texture))
                seen.Remove(texture);
        };
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>Frames rendered so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>
    /// Whether each frame rendered folds into <see cref="RecordHash"/>. Off by default: hashing every vertex was the
    /// largest single cost of a headless frame, and only a run that compares itself with another reads the hash.
    /// </summary>
    public bool HashesFrames { get; set; }

    /// <summary>A hash over every command, vertex and index of every frame rendered while <see cref="HashesFrames"/> was on.</summary>
    public ulong RecordHash { get; private set; } = 14695981039346656037UL;

    /// <summary>The commands of the last frame.</summary>
    public IReadOnlyList<DrawCommand> LastCommands => lastCommands;

    public ReadOnlySpan<Vertex> LastVertices => lastVertices.AsSpan(0, lastVertexCount);

    public ReadOnlySpan<int> LastIndices => lastIndices.AsSpan(0, lastIndexCount);

    /// <summary>Triangles drawn in the last frame.</summary>
    public int LastTriangleCount { get; private set; }

    /// <summary>The textures and render targets drawn so far that are still alive, with their pixel bytes.</summary>
    public RendererMemory Memory => new(seenTextures.Count, seenTextures.Bytes, seenTargets.Count, seenTargets.Bytes);

    public int FreeUnused()
    {
        framesToSweep = SweepEvery;
        return seenTextures.Sweep(forget) + seenTargets.Sweep(forget);
    }

    public void Render(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        FrameCount++;
        if (--framesToSweep <= 0)
            FreeUnused();
        lastCommands.Clear();
        var triangles = 0;
        for (var i = 0; i < list.CommandCount; i++)
        {
            var c = list.Commands[i];
            lastCommands.Add(c);
            Account(c.Texture);
            Account(c.Target);
            if (c.Kind == DrawCommandKind.Triangles)
                triangles += c.IndexCount / 3;
        }
        var verts = list.Vertices;
        var idx = list.Indices;
        lastAccounted = null;
        if (HashesFrames)
            RecordHash = Hash(RecordHash, list);
        LastTriangleCount = triangles;
        if (lastVertices.Length < verts.Length)
            lastVertices = new Vertex[Math.Max(verts.Length, lastVertices.Length * 2)];
        if (lastIndices.Length < idx.Length)
            lastIndices = new int[Math.Max(idx.Length, lastIndices.Length * 2)];
        verts.CopyTo(lastVertices);
        idx.CopyTo(lastIndices);
        lastVertexCount = verts.Length;
        lastIndexCount = idx.Length;
    }

    /// <summary>Paints the last frame in software, render textures included.</summary>
    public Texture2D? CaptureScreen() =>
        SoftwareRasterizer.Paint(ScreenWidth, ScreenHeight, lastCommands, LastVertices, LastIndices);

    /// <summary>Paints the last frame in software and returns what it drew into <paramref name="texture"/> (clear when nothing).</summary>
    public Texture2D? ReadPixels(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var targets = new Dictionary<RenderTexture, Texture2D>();
        SoftwareRasterizer.Paint(ScreenWidth, ScreenHeight, lastCommands, LastVertices, LastIndices, targets);
        return targets.TryGetValue(texture, out var image) ? image : new Texture2D(texture.Width, texture.Height, null, texture.Name);
    }

    private static ulong Hash(ulong h, DrawList list)
    {
        for (var i = 0; i < list.CommandCount; i++)
        {
            var c = list.Commands[i];
            h = Mix(h, (ulong)c.Kind);
            h = Mix(h, (ulong)c.IndexStart);
            h = Mix(h, (ulong)c.IndexCount);
            h = Mix(h, (ulong)c.Blend);
            h = Mix(h, c.HasScissor ? (ulong)(uint)c.Scissor.GetHashCode() : 0UL);
            h = Mix(h, (ulong)(c.TextureOrWhite.Width * 65536 + c.TextureOrWhite.Height));
            if (c.Kind == DrawCommandKind.Triangles && c.Tint != Color32.White)
                h = Mix(h, (ulong)((c.Tint.R << 16) | (c.Tint.G << 8) | c.Tint.B));
            if (c.Overlay is { } overlay)
                h = Mix(h, BitConverter.SingleToUInt32Bits(overlay.Gain.X + overlay.Gain.Y * 3 + overlay.Gain.Z * 7 + overlay.Power * 11));
        }
        foreach (var v in list.Vertices)
        {
            h = Mix(h, BitConverter.SingleToUInt32Bits(v.Position.X));
            h = Mix(h, BitConverter.SingleToUInt32Bits(v.Position.Y));
            h = Mix(h, BitConverter.SingleToUInt32Bits(v.Uv.X));
            h = Mix(h, BitConverter.SingleToUInt32Bits(v.Uv.Y));
            h = Mix(h, (ulong)((v.Color.R << 24) | (v.Color.G << 16) | (v.Color.B << 8) | v.Color.A));
        }
        return h;
    }

    // the first time a texture is met it is entered, as a backend would upload it
    private void Account(Texture? texture)
    {
        if (texture is null || ReferenceEquals(texture, lastAccounted))
            return;
        lastAccounted = texture;
        if (seen.TryGetValue(texture, out _))
            return;
        var copy = new SeenCopy(new WeakReference<Texture>(texture));
        seen.Add(texture, copy);
        (texture is RenderTexture ? seenTargets : seenTextures).Add(texture, copy, (long)texture.Width * texture.Height * 4);
    }

    private sealed record SeenCopy(WeakReference<Texture> Texture);

    private static ulong Mix(ulong h, ulong v)
    {
        // FNV-1a over the value's 8 bytes folded in one step; good enough to tell two runs apart
        h ^= v;
        return h * 1099511628211UL;
    }
}
