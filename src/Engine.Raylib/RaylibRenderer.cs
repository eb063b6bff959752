using Garrow.Engine.Rendering;
using Raylib_cs;
using EngineBlend = Garrow.Engine.Rendering.BlendMode;
using EngineRenderTexture = Garrow.Engine.Rendering.RenderTexture;
using EngineTexture2D = Garrow.Engine.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Garrow.Engine.RaylibBackend;

/// <summary>
/// Draws the engine's draw list on the GPU through raylib's low-level layer (rlgl). Each block of the list (see
/// <see cref="DrawList.BlockIndices"/>) is uploaded once into a dynamic vertex buffer and a 16-bit index buffer, and
/// each batch is an indexed draw from it; batches change texture, blend mode, scissor box and target between
/// draws, and batches in a row that read one atlas page are one draw (see <see cref="SharesAtlas"/>). Textures are
/// uploaded on first use (small ones onto an atlas page) and re-uploaded when their version changes, and their GPU
/// copies are freed once the engine texture is collected (or, for a render texture, released); render textures are
/// framebuffers, scissor boxes and blend modes are raylib's own. A single mesh too big for a block is drawn in
/// immediate mode. Must run between BeginDrawing and EndDrawing on the window's thread: the thread that made the
/// renderer (the host's, which opens the window). A call from any other thread is refused, logged, and changes nothing
/// (see <see cref="RefusedCalls"/>).
/// </summary>
public sealed class RaylibRenderer : IRenderer
{
    public RaylibRenderer()
    {
        unloadTexture = FreeCopy;
    }

    // the GL context is current on the window's thread alone, and the copies, pages and queues below are that
    // thread's: a call from a worker would reach the driver with no context (a crash inside it) or race the frame
    private readonly int windowThread = Environment.CurrentManagedThreadId;
    private int refusedCalls;

    /// <summary>Calls refused because they came from a thread other than the window's.</summary>
    public int RefusedCalls => Volatile.Read(ref refusedCalls);

    private bool OnWindowThread([System.Runtime.CompilerServices.CallerMemberName] string call = "")
    {
        if (Environment.CurrentManagedThreadId == windowThread)
            return true;
        // the first refusal names its caller; later ones are counted only, so a worker's loop cannot flood the log
        if (Interlocked.Increment(ref refusedCalls) == 1)
            Log.Error($"[Renderer] {call} called from thread \"{Thread.CurrentThread.Name ?? "unnamed"}\", not the window's; refused (each later one counted only):{Environment.NewLine}{Environment.StackTrace}");
        return false;
    }

    // vertices per rlgl flush check in the immediate-mode fallback; well under the default batch size
    private const int TrianglesPerChunk = 1024;

    // buffer sets used in turn, so a block never overwrites a buffer the GPU may still be drawing from this frame
    private const int BufferSets = 4;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private const string VertexShader = """
        #version 330
        in vec2 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform float flipV;
        uniform vec3 tint;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vec2(vertexTexCoord.x, flipV > 0.5 ? 1.0 - vertexTexCoord.y : vertexTexCoord.y);
            // the camera tint (a lit camera's global colour) costs one multiply per vertex, none per pixel
            fragColor = vec4(vertexColor.rgb * tint, vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, -0.5, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    // lights drawn straight over a lit camera's tinted picture: half of (1 + light x gain)^power, blended doubled
    // (target x out + out x target); the light is what the draw would have added to an empty light texture
    private const string LightOverShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 gain;
        uniform float power;
        uniform float premultiplied;
        uniform vec4 clampTo;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            vec3 f = vec3(1.0) + (premultiplied > 0.5 ? c.rgb : c.rgb * c.a) * gain;
            // the saturating pass puts out the tint, blended with the smaller of the two
            finalColor = clampTo.a > 0.5 ? vec4(clampTo.rgb, 1.0) : vec4(0.5 * (power < 0.75 ? sqrt(f) : f), 0.5);
        }
        """;

    // the full-screen filters of the 2D light pass; MODE picks the maths (see FilterKind), both samplers may be
    // render textures whose rows run bottom-up (flip per sampler). PERF: one program per mode, made from this source
    // with MODE defined: a software renderer (llvmpipe) runs every arm of a branch on a uniform for every pixel, so
    // one program for all modes cost each full-screen pass all of their texture reads
    private const string FilterVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FilterFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec2 flip;
        uniform vec2 texel0;
        uniform vec2 texel1;
        uniform vec4 filterVec;
        uniform vec4 globalColor;
        uniform float value;
        uniform vec4 levelMap;
        uniform vec2 levelCell;
        uniform float levelTaps;
        out vec4 finalColor;
        vec4 s0(vec2 uv) { return texture(texture0, vec2(uv.x, flip.x > 0.5 ? 1.0 - uv.y : uv.y)); }
        vec4 s1(vec2 uv) { return texture(texture1, vec2(uv.x, flip.y > 0.5 ? 1.0 - uv.y : uv.y)); }
        vec4 box0(vec2 uv, float d)
        {
            vec2 o = texel0 * d;
            return 0.25 * (s0(uv + vec2(-o.x, -o.y)) + s0(uv + vec2(o.x, -o.y)) + s0(uv + vec2(-o.x, o.y)) + s0(uv + o));
        }
        vec4 box1(vec2 uv, float d)
        {
            vec2 o = texel1 * d;
            return 0.25 * (s1(uv + vec2(-o.x, -o.y)) + s1(uv + vec2(o.x, -o.y)) + s1(uv + vec2(-o.x, o.y)) + s1(uv + o));
        }
        vec4 prefilter(vec4 c)
        {
            float br = max(c.r, max(c.g, c.b));
            float soft = clamp(br - filterVec.y, 0.0, filterVec.z);
            soft = soft * soft * filterVec.w;
            float k = max(max(soft, br - filterVec.x) / max(br, 0.00001), 0.0);
            return vec4(c.rgb * k, c.a);
        }
        #ifdef BLOOM_LEVELS
        // the light with its bloom: the prefiltered light itself and each level of the one bloom texture (a render
        // texture: rows bottom-up), each read held half a texel inside its level, at most 1 as the chain's result was
        uniform sampler2D texture2;
        uniform vec4 bloomFilter;
        uniform float bloomIntensity;
        #if BLOOM_LEVELS > 0
        uniform vec4 bloomMap[BLOOM_LEVELS];
        uniform vec4 bloomClamp[BLOOM_LEVELS];
        #endif
        vec4 lightAt(vec2 uv)
        {
            vec4 l = s0(uv);
            vec3 b = vec3(0.0);
            float br = max(l.r, max(l.g, l.b));
            float soft = clamp(br - bloomFilter.y, 0.0, bloomFilter.z);
            soft = soft * soft * bloomFilter.w;
            b = l.rgb * max(max(soft, br - bloomFilter.x) / max(br, 0.00001), 0.0);
        #if BLOOM_LEVELS > 0
            for (int k = 0; k < BLOOM_LEVELS; k++)
            {
                vec2 p = clamp(bloomMap[k].xy + uv * bloomMap[k].zw, bloomClamp[k].xy, bloomClamp[k].zw);
                b += texture(texture2, vec2(p.x, 1.0 - p.y)).rgb;
            }
        #endif
            return vec4(min(l.rgb + bloomIntensity * b, vec3(1.0)), l.a);
        }
        #else
        vec4 lightAt(vec2 uv) { return s0(uv); }
        #endif
        void main()
        {
            vec2 uv = fragTexCoord;
        #if MODE == 1
            finalColor = prefilter(box0(uv, 1.0));
        #elif MODE == 2
            finalColor = box0(uv, 1.0);
        #elif MODE == 3
            finalColor = box0(uv, 0.5);
        #elif MODE == 4
            vec4 c = s0(uv); vec4 b = box1(uv, 0.5); finalColor = vec4(c.rgb + b.rgb * value, c.a);
        #elif MODE == 5
            vec4 v = s1(uv); vec4 l = lightAt(uv); finalColor = vec4(v.rgb * (globalColor.rgb + l.rgb * value), v.a);
        #elif MODE == 6
            vec4 l = lightAt(uv); finalColor = vec4(0.5 * (globalColor.rgb + l.rgb * value), 0.5);
        #elif MODE == 8
            finalColor = vec4(globalColor.rgb, 1.0);
        #elif MODE == 7
            vec3 f = vec3(1.0) + lightAt(uv).rgb * value / max(globalColor.rgb, vec3(1.0 / 255.0));
            finalColor = vec4(0.5 * (filterVec.x < 0.75 ? sqrt(f) : f), 0.5);
        #elif MODE == 9
            // one level of the bloom texture: the tent-weighted mean prefiltered light over this texel's footprint
            vec2 c = (uv - levelMap.xy) / levelMap.zw;
            int n = int(levelTaps);
            vec3 sum = vec3(0.0);
            float weights = 0.0;
            for (int b = 0; b < n; b++)
            {
                for (int a = 0; a < n; a++)
                {
                    vec2 t = (vec2(a, b) + 0.5) / levelTaps - 0.5;
                    vec2 tent = 1.0 - 2.0 * abs(t);
                    float w = tent.x * tent.y;
                    sum += w * prefilter(s0(c + t * levelCell)).rgb;
                    weights += w;
                }
            }
            finalColor = vec4(sum / weights, 1.0);
        #elif MODE == 10
            finalColor = lightAt(uv);
        #else
            finalColor = s0(uv);
        #endif
        }
        """;

    private const int FilterModes = 11;

    // per mode: the program without bloom, then one per count of bloom levels the light is read with
    private const int FilterVariants = BloomPyramid.MaxLevels + 2;
    private readonly FilterProgram?[] filterPrograms = new FilterProgram?[FilterModes * FilterVariants];
    private readonly bool[] filterFailed = new bool[FilterModes * FilterVariants];

    private sealed class FilterProgram(Shader shader)
    {
        public Shader Shader { get; } = shader;
        public int Flip { get; } = Raylib.GetShaderLocation(shader, "flip");
        public int Texel0 { get; } = Raylib.GetShaderLocation(shader, "texel0");
        public int Texel1 { get; } = Raylib.GetShaderLocation(shader, "texel1");
        public int Vec { get; } = Raylib.GetShaderLocation(shader, "filterVec");
        public int Color { get; } = Raylib.GetShaderLocation(shader, "globalColor");
        public int Value { get; } = Raylib.GetShaderLocation(shader, "value");
        public int Second { get; } = Raylib.GetShaderLocation(shader, "texture1");
        public int LevelMap { get; } = Raylib.GetShaderLocation(shader, "levelMap");
        public int LevelCell { get; } = Raylib.GetShaderLocation(shader, "levelCell");
        public int LevelTaps { get; } = Raylib.GetShaderLocation(shader, "levelTaps");
        public int BloomTexture { get; } = Raylib.GetShaderLocation(shader, "texture2");
        public int BloomFilter { get; } = Raylib.GetShaderLocation(shader, "bloomFilter");
        public int BloomIntensity { get; } = Raylib.GetShaderLocation(shader, "bloomIntensity");
        public int BloomMap { get; } = Raylib.GetShaderLocation(shader, "bloomMap");
        public int BloomClamp { get; } = Raylib.GetShaderLocation(shader, "bloomClamp");
    }

    // every GPU copy made, each knowing its engine texture only weakly: a texture the game dropped (the art of a
    // level left, a rig's picture destroyed with its scene) is freed by the sweep once the collector took it
    private readonly TextureCopies<GpuTexture> uploaded = new();
    private readonly TextureCopies<GpuTarget> targets = new();
    // small pictures share atlas pages (see SharesAtlas), one page set for smooth and one for point sampling
    private readonly List<AtlasPage> atlasPages = new();
    // places of pictures let go of, given back to their pages when the next frame starts: a draw of this frame may
    // still read the old pixels
    private readonly List<(AtlasPage Page, RectInt Place)> placesToFree = new();
    private byte[] placePixels = [];
    // the block's vertices with the atlas pictures' coordinates moved onto their pages
    private Vertex[] mappedVertices = [];
    // the GPU texture each command of the block being drawn reads (its atlas page, or its own texture)
    private uint[] blockTextures = [];
    // the draw put off so that the batches after it that read the same texture can join it (one draw instead of many)
    private int pendingStart;
    private int pendingCount;
    private uint pendingTexture;
    private readonly Action<GpuTexture> unloadTexture;
    private readonly Action<GpuTarget> unloadTarget = static t => Raylib.UnloadRenderTexture(t.Rt);
    private int framesToSweep = SweepEvery;
    private readonly Stack<GpuTarget> targetStack = new();
    private readonly BufferSet[] sets = new BufferSet[BufferSets];
    private int nextSet;
    private bool gpuReady;
    private bool prepared;
    private readonly Queue<EngineTexture2D> toPrepare = new();
    private bool gpuFailed;
    private Shader shader;
    private int mvpLoc;
    private int flipLoc;
    private int tintLoc;
    private int samplerLoc;
    private Shader lightShader;
    private bool lightReady;
    private int lightMvpLoc;
    private int lightFlipLoc;
    private int lightTintLoc;
    private int lightSamplerLoc;
    private int lightGainLoc;
    private int lightPowerLoc;
    private int lightPremultipliedLoc;
    private int lightClampLoc;
    private int posAttrib;
    private int uvAttrib;
    private int colorAttrib;

    public int ScreenWidth => Raylib.GetScreenWidth();

    public int ScreenHeight => Raylib.GetScreenHeight();

    private readonly RetainedFrame retained = new();

    /// <summary>
    /// Whether a frame whose list is the one on the screen is left out (<see cref="LastFrameRetained"/>); off by default,
    /// so a loop that draws the same list to time it draws every frame. The window's game loop turns it on.
    /// </summary>
    public bool RetainsFrames { get; set; }

    /// <summary>
    /// Whether pictures up to <see cref="AtlasMaxSide"/> pixels a side are placed on shared atlas pages as they are
    /// uploaded (on by default). Batches in a row that read the same page are then one draw: a crowd of characters,
    /// each drawn from a head, a body, hands, legs and a weapon, costs a few draws instead of seven each. A software
    /// driver keeps a copy of its whole draw state for every draw it bins (about 30 KB under llvmpipe), so fewer draws
    /// is less memory and less work a frame. Pictures whose pixels change after the first upload, that a filter reads,
    /// or that a batch samples outside their edges get a texture of their own. Turn it off before the first draw.
    /// </summary>
    public bool SharesAtlas { get; set; } = true;

    /// <summary>The longest side of a picture placed on an atlas page.</summary>
    public const int AtlasMaxSide = 256;

    // pages are this many pixels a side: a software driver clears a new texture, so the whole page is resident from
    // the start; the shop's first minutes place about 120 thousand pixels (a quarter page)
    private const int AtlasPageSide = 512;
    private const int AtlasMaxPages = 8;

    /// <summary>True when the last <see cref="Render"/> drew nothing: its list was the frame on the screen, so it must not be presented.</summary>
    public bool LastFrameRetained { get; private set; }

    /// <summary>Frames left out so far because the screen already showed them.</summary>
    public long FramesRetained => retained.Skipped;

    /// <summary>Draws the next frame whatever its list: the screen's pixels may be gone, or are about to be read back.</summary>
    public void RedrawNextFrame() => retained.Invalidate();

    /// <summary>Indexed draws issued by the last <see cref="Render"/>.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Render-target blocks the last <see cref="Render"/> skipped: their target still held what they draw.</summary>
    public int LastSkippedTargets { get; private set; }

    /// <summary>Block uploads done by the last <see cref="Render"/>.</summary>
    public int LastUploads { get; private set; }

    // frames between two sweeps of the GPU copies whose engine texture is gone (about two seconds at 60 fps)
    private const int SweepEvery = 120;

    /// <summary>The GPU copies held now: textures and render targets, with their pixel bytes.</summary>
    public RendererMemory Memory => new(uploaded.Count, uploaded.Bytes + (long)atlasPages.Count * AtlasPageSide * AtlasPageSide * 4, targets.Count, targets.Bytes);

    /// <summary>
    /// Uploads <paramref name="texture"/> on the next quiet frame (one that draws nothing and has run less than
    /// <see cref="QuietFrameSeconds"/> so far: a still loading frame of the flow's waits), one texture such a frame,
    /// or at its first draw if that comes first.
    /// </summary>
    public void Prepare(EngineTexture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!OnWindowThread())
            return;
        if (texture.BackendHandle is not GpuTexture && !toPrepare.Contains(texture))
            toPrepare.Enqueue(texture);
    }

    /// <summary>How long a frame that draws nothing may have run for an upload asked for ahead to join it.</summary>
    public const double QuietFrameSeconds = 0.004;

    // a frame that draws nothing has the time for one upload asked for ahead
    private void UploadOnePrepared()
    {
        while (toPrepare.TryDequeue(out var texture))
        {
            if (texture.BackendHandle is GpuTexture)
                continue;
            _ = Upload(texture);
            return;
        }
    }

    /// <summary>
    /// Frees at once every GPU copy whose engine texture was released or collected (the renderer also does it every
    /// couple of seconds by itself); returns how many were freed. On the window's thread only.
    /// </summary>
    public int FreeUnused()
    {
        if (!OnWindowThread())
            return 0;
        framesToSweep = SweepEvery;
        return uploaded.Sweep(unloadTexture) + targets.Sweep(unloadTarget);
    }

    public unsafe void Render(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!OnWindowThread())
            return;
        EnsureGpu();
        if (--framesToSweep <= 0)
            FreeUnused();
        else
            targets.Sweep(unloadTarget, collectedToo: false); // a released target goes on the next frame
        // the screen already shows this very list (a loading view over a still floor): nothing is drawn, and the host
        // leaves the buffers unswapped
        LastFrameRetained = RetainsFrames && retained.TrySkip(list);
        if (LastFrameRetained)
        {
            LastDrawCalls = LastUploads = LastSkippedTargets = 0;
            if (toPrepare.Count > 0 && EngineTime.FrameElapsed < QuietFrameSeconds)
                UploadOnePrepared();
            return;
        }
        Rlgl.DrawRenderBatchActive(); // whatever raylib queued itself draws first
        FreeLeftPlaces();
        Rlgl.DisableBackfaceCulling();
        var blend = EngineBlend.Alpha;
        var blendInTarget = false;
        var overlayBlend = false; // the doubled multiply of lights drawn over the picture
        var overlayMin = false;   // or the smaller-of blend of their saturating pass
        var boundOverlay = false; // the program bound is the light-over one
        var scissorOn = false;
        var scissor = default(RectInt);
        var commands = list.CommandSpan;
        var mvp = CurrentMvp();
        var bound = false;       // our shader and buffers are bound with the current matrix
        var blockBase = -1;      // BaseVertex of the block in the buffers, -1 when none
        var blockFirstIndex = 0;
        var set = sets[0];
        var lastFlip = -1;
        var lastTint = Color32.Clear; // no batch has a clear tint: the first bind sets it
        var draws = 0;
        var uploads = 0;
        var skippedTargets = 0;
        fixed (Vertex* vp = list.Vertices)
        fixed (ushort* ip = list.BlockIndices)
        {
            for (var ci = 0; ci < commands.Length; ci++)
            {
                ref readonly var c = ref commands[ci];
                if (pendingCount > 0 && c.Kind != DrawCommandKind.Triangles)
                    draws += FlushPending();
                switch (c.Kind)
                {
                    case DrawCommandKind.Clear:
                        EndScissor(ref scissorOn);
                        Raylib.ClearBackground(ToRl(c.ClearColor));
                        break;
                    case DrawCommandKind.BeginTarget:
                        EndScissor(ref scissorOn);
                        var target = TargetOf(c.Target!);
                        // the target still holds what this block draws (the light pass's textures while the lamps
                        // stand still): skip to its end, the framebuffer keeps its pixels between frames
                        if (c.ContentKey != 0 && target.DrawnKey == c.ContentKey)
                        {
                            ci = EndOfTarget(commands, ci);
                            skippedTargets++;
                            break;
                        }
                        target.DrawnKey = c.ContentKey;
                        if (targetStack.Count > 0)
                            Raylib.EndTextureMode();
                        targetStack.Push(target);
                        Raylib.BeginTextureMode(target.Rt);
                        Rlgl.DisableBackfaceCulling();
                        ScaleDraws(c.Target!.DrawScale);
                        mvp = CurrentMvp();
                        bound = false;
                        break;
                    case DrawCommandKind.EndTarget:
                        EndScissor(ref scissorOn);
                        if (targetStack.Count > 0)
                        {
                            Raylib.EndTextureMode();
                            targetStack.Pop();
                            if (targetStack.Count > 0)
                            {
                                Raylib.BeginTextureMode(targetStack.Peek().Rt);
                                ScaleDraws(targetStack.Peek().DrawScale);
                            }
                        }
                        mvp = CurrentMvp();
                        bound = false;
                        break;
                    case DrawCommandKind.Filter:
                        EndScissor(ref scissorOn);
                        if (bound)
                            Unbind();
                        bound = false;
                        if (c.Filter is { } filter)
                        {
                            if (blend != EngineBlend.Alpha || blendInTarget || overlayBlend)
                                Raylib.EndBlendMode();
                            blend = EngineBlend.Alpha;
                            blendInTarget = false;
                            overlayBlend = false;
                            overlayMin = false;
                            DrawFilter(filter);
                            draws++;
                        }
                        break;
                    case DrawCommandKind.Triangles:
                        if (c.IndexCount == 0)
                            break;
                        var overlay = c.Overlay;
                        // a multiply light adds nothing to an empty light texture: over the picture it changes nothing
                        if (overlay is not null && (!lightReady || c.Blend == EngineBlend.Multiply))
                            break;
                        var wantMin = overlay?.ClampTo is not null;
                        if (pendingCount > 0)
                        {
                            // the batch joins the draw put off when nothing between them changes: the same state, the
                            // same block and texture, and its indices right after
                            if (overlay is null && bound && !boundOverlay && c.Blend == blend && (targetStack.Count > 0) == blendInTarget && !overlayBlend
                                && c.HasScissor == scissorOn && (!c.HasScissor || c.Scissor == scissor) && c.FitsBlock && c.BaseVertex == blockBase
                                && c.Tint == lastTint && c.TextureOrWhite is EngineTexture2D && blockTextures[ci] == pendingTexture
                                && c.IndexStart - blockFirstIndex == pendingStart + pendingCount)
                            {
                                pendingCount += c.IndexCount;
                                break;
                            }
                            draws += FlushPending();
                        }
                        if (c.Blend != blend || (targetStack.Count > 0) != blendInTarget || (overlay is not null) != overlayBlend || wantMin != overlayMin)
                        {
                            if (blend != EngineBlend.Alpha || blendInTarget || overlayBlend)
                                Raylib.EndBlendMode();
                            blendInTarget = targetStack.Count > 0;
                            overlayBlend = overlay is not null;
                            overlayMin = wantMin;
                            if (overlayBlend)
                            {
                                if (wantMin)
                                    Rlgl.SetBlendFactors(GlOne, GlOne, GlMin);
                                else
                                    Rlgl.SetBlendFactors(GlDstColor, GlSrcColor, GlFuncAdd);
                                Raylib.BeginBlendMode(Raylib_cs.BlendMode.Custom);
                            }
                            else
                                BeginBlend(c.Blend, blendInTarget);
                            blend = c.Blend;
                            bound = false;
                        }
                        if (bound && boundOverlay != (overlay is not null))
                            bound = false;
                        if (c.HasScissor != scissorOn || (c.HasScissor && c.Scissor != scissor))
                        {
                            if (scissorOn)
                                Raylib.EndScissorMode();
                            if (c.HasScissor)
                                Raylib.BeginScissorMode(c.Scissor.X, c.Scissor.Y, Math.Max(0, c.Scissor.Width), Math.Max(0, c.Scissor.Height));
                            scissorOn = c.HasScissor;
                            scissor = c.Scissor;
                            bound = false;
                        }
                        if (!gpuReady || !c.FitsBlock)
                        {
                            if (overlay is not null)
                                break; // the immediate path has no light-over program (a light mesh past a block)
                            if (bound)
                                Unbind();
                            bound = false;
                            // the immediate path draws the list's own coordinates: the picture needs its own texture
                            var (ownId, ownFlip) = c.TextureOrWhite is EngineRenderTexture ? TextureFor(c) : (OwnTexture((EngineTexture2D)c.TextureOrWhite), false);
                            DrawImmediate(c, list.Vertices, list.Indices, ownId, ownFlip, c.Tint);
                            break;
                        }
                        if (c.BaseVertex != blockBase)
                        {
                            set = sets[nextSet];
                            nextSet = (nextSet + 1) % BufferSets;
                            blockBase = c.BaseVertex;
                            blockFirstIndex = c.IndexStart;
                            UploadBlock(set, commands, ci, vp, ip);
                            uploads++;
                            bound = false;
                        }
                        var (textureId, flipV) = c.TextureOrWhite is EngineRenderTexture ? TextureFor(c) : (blockTextures[ci], false);
                        if (!bound)
                        {
                            boundOverlay = overlay is not null;
                            Rlgl.EnableShader(boundOverlay ? lightShader.Id : shader.Id);
                            Rlgl.SetUniformMatrix(boundOverlay ? lightMvpLoc : mvpLoc, mvp);
                            var unit = 0;
                            Rlgl.SetUniform(boundOverlay ? lightSamplerLoc : samplerLoc, &unit, (int)ShaderUniformDataType.Int, 1);
                            Rlgl.EnableVertexArray(set.Vao);
                            lastFlip = -1;
                            lastTint = Color32.Clear;
                            bound = true;
                        }
                        if (overlay is not null)
                        {
                            var gain = overlay.Gain;
                            var power = overlay.Power;
                            var premultiplied = c.Blend == EngineBlend.Premultiplied ? 1f : 0f;
                            Rlgl.SetUniform(lightGainLoc, &gain, (int)ShaderUniformDataType.Vec3, 1);
                            Rlgl.SetUniform(lightPowerLoc, &power, (int)ShaderUniformDataType.Float, 1);
                            Rlgl.SetUniform(lightPremultipliedLoc, &premultiplied, (int)ShaderUniformDataType.Float, 1);
                            var most = overlay.ClampTo is { } m ? new System.Numerics.Vector4(m.R / 255f, m.G / 255f, m.B / 255f, 1f) : default;
                            Rlgl.SetUniform(lightClampLoc, &most, (int)ShaderUniformDataType.Vec4, 1);
                        }
                        if (c.Tint != lastTint)
                        {
                            var t = new System.Numerics.Vector3(c.Tint.R / 255f, c.Tint.G / 255f, c.Tint.B / 255f);
                            Rlgl.SetUniform(boundOverlay ? lightTintLoc : tintLoc, &t, (int)ShaderUniformDataType.Vec3, 1);
                            lastTint = c.Tint;
                        }
                        var flip = flipV ? 1 : 0;
                        if (flip != lastFlip)
                        {
                            float f = flip;
                            Rlgl.SetUniform(boundOverlay ? lightFlipLoc : flipLoc, &f, (int)ShaderUniformDataType.Float, 1);
                            lastFlip = flip;
                        }
                        Rlgl.ActiveTextureSlot(0);
                        Rlgl.EnableTexture(textureId);
                        if (overlay is null && c.TextureOrWhite is EngineTexture2D)
                        {
                            // put off: the batches after it that read the same texture join this draw
                            pendingStart = c.IndexStart - blockFirstIndex;
                            pendingCount = c.IndexCount;
                            pendingTexture = textureId;
                            break;
                        }
                        Rlgl.DrawVertexArrayElements(c.IndexStart - blockFirstIndex, c.IndexCount, null);
                        draws++;
                        break;
                }
            }
        }
        if (pendingCount > 0)
            draws += FlushPending();
        if (bound)
            Unbind();
        if (scissorOn)
            Raylib.EndScissorMode();
        if (blend != EngineBlend.Alpha || blendInTarget || overlayBlend)
            Raylib.EndBlendMode();
        while (targetStack.Count > 0)
        {
            targetStack.Pop();
            Raylib.EndTextureMode();
        }
        Rlgl.DrawRenderBatchActive();
        if (RetainsFrames)
            retained.Keep(list);
        else
            retained.Invalidate();
        LastDrawCalls = draws;
        LastUploads = uploads;
        LastSkippedTargets = skippedTargets;
    }

    /// <summary>
    /// Compiles the programs and has the driver make the draw states the first frames use, before the first frame:
    /// one pixel drawn with each blend the loading view and the opening use, on the screen's back buffer and in a
    /// small target that is then drawn to the screen. A software driver compiles each program and each new draw
    /// state on its first draw (about 20 ms of frame 1 under llvmpipe). Nothing is shown: the back buffer is not
    /// swapped and the first frame clears it. Safe to call more than once; the first frame draws as always after it.
    /// </summary>
    public void PrepareFirstDraws()
    {
        if (prepared || !OnWindowThread())
            return;
        prepared = true;
        EnsureGpu();
        if (!gpuReady)
            return;
        var list = new DrawList { ScreenWidth = Math.Max(1, ScreenWidth), ScreenHeight = Math.Max(1, ScreenHeight) };
        var target = new EngineRenderTexture(4, 4, "first draws");
        var pixel = new Rect(0, 0, 1, 1);
        list.AddClear(Color32.Black);
        list.BeginTarget(target, Color32.Clear);
        list.AddRect(EngineTexture2D.White, pixel, Rect.Unit, Color32.White);
        list.EndTarget();
        foreach (var blend in (ReadOnlySpan<EngineBlend>)[EngineBlend.Alpha, EngineBlend.Premultiplied])
        {
            list.Blend = blend;
            list.AddRect(EngineTexture2D.White, pixel, Rect.Unit, Color32.White);
            list.AddRect(target, pixel, Rect.Unit, Color32.White);
        }
        list.Blend = EngineBlend.Alpha;
        list.AddClear(Color32.Black);
        var retains = RetainsFrames;
        RetainsFrames = false;
        Render(list);
        RetainsFrames = retains;
        target.Release();
        retained.Invalidate();
    }

    // the index of the EndTarget that closes the BeginTarget at begin (the last command when none does)
    private static int EndOfTarget(ReadOnlySpan<DrawCommand> commands, int begin)
    {
        var depth = 0;
        for (var i = begin; i < commands.Length; i++)
        {
            if (commands[i].Kind == DrawCommandKind.BeginTarget)
                depth++;
            else if (commands[i].Kind == DrawCommandKind.EndTarget && --depth == 0)
                return i;
        }
        return commands.Length - 1;
    }

    /// <summary>Runs a full-screen filter over the current target with the filter program, blending as the pass asks.</summary>
    private unsafe void DrawFilter(FilterPass filter)
    {
        var mode = ModeOf(filter.Kind);
        var bloom = mode is 5 or 6 or 7 or 10 ? filter.Bloom : null;
        if (filter.Source is null || FilterProgramFor(mode, bloom is null ? -1 : bloom.Levels) is not { } program)
            return;
        var filterShader = program.Shader;
        var (w, h) = targetStack.Count > 0
            ? (targetStack.Peek().Rt.Texture.Width, targetStack.Peek().Rt.Texture.Height)
            : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var (sourceId, flip0) = SamplerOf(filter.Source);
        var (secondId, flip1) = filter.Second is null ? (sourceId, flip0) : SamplerOf(filter.Second);
        Rlgl.DrawRenderBatchActive();
        if (filter.Kind == FilterKind.LimitToColor)
        {
            // the smaller of target and colour
            Rlgl.SetBlendFactors(GlOne, GlOne, GlMin);
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Custom);
        }
        else if (filter.Replaces)
            Rlgl.DisableColorBlend();
        else if (filter.Blend == EngineBlend.Additive)
        {
            Rlgl.SetBlendFactors(GlOne, GlOne, GlFuncAdd);
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Custom);
        }
        else if (filter.Blend == EngineBlend.Multiply)
        {
            // target x out + out x target: the doubled multiply of the light over the picture
            Rlgl.SetBlendFactors(GlDstColor, GlSrcColor, GlFuncAdd);
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Custom);
        }
        else
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        Raylib.BeginShaderMode(filterShader);
        var flips = new System.Numerics.Vector2(flip0 ? 1 : 0, flip1 ? 1 : 0);
        Raylib.SetShaderValue(filterShader, program.Flip, &flips, ShaderUniformDataType.Vec2);
        var texel0 = new System.Numerics.Vector2(1f / filter.Source.Width, 1f / filter.Source.Height);
        var second = filter.Second ?? filter.Source;
        var texel1 = new System.Numerics.Vector2(1f / second.Width, 1f / second.Height);
        Raylib.SetShaderValue(filterShader, program.Texel0, &texel0, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(filterShader, program.Texel1, &texel1, ShaderUniformDataType.Vec2);
        var vec = filter.Parameters;
        Raylib.SetShaderValue(filterShader, program.Vec, &vec, ShaderUniformDataType.Vec4);
        var color = new System.Numerics.Vector4(filter.Color.R, filter.Color.G, filter.Color.B, filter.Color.A);
        Raylib.SetShaderValue(filterShader, program.Color, &color, ShaderUniformDataType.Vec4);
        var value = filter.Value;
        Raylib.SetShaderValue(filterShader, program.Value, &value, ShaderUniformDataType.Float);
        Raylib.SetShaderValueTexture(filterShader, program.Second, new RlTexture { Id = secondId, Width = second.Width, Height = second.Height, Mipmaps = 1 });
        if (filter.Kind == FilterKind.BloomLevel)
        {
            var level = filter.Level;
            var map = level.Map;
            var cell = level.Footprint;
            float taps = Math.Max(1, level.Taps);
            Raylib.SetShaderValue(filterShader, program.LevelMap, &map, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(filterShader, program.LevelCell, &cell, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(filterShader, program.LevelTaps, &taps, ShaderUniformDataType.Float);
        }
        if (bloom is not null)
        {
            var bloomFilter = bloom.Filter;
            var intensity = bloom.Intensity;
            Raylib.SetShaderValue(filterShader, program.BloomFilter, &bloomFilter, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(filterShader, program.BloomIntensity, &intensity, ShaderUniformDataType.Float);
            if (bloom.Levels > 0 && bloom.Texture is { } levels)
            {
                Raylib.SetShaderValueTexture(filterShader, program.BloomTexture, new RlTexture { Id = TargetOf(levels).Rt.Texture.Id, Width = levels.Width, Height = levels.Height, Mipmaps = 1 });
                fixed (System.Numerics.Vector4* maps = bloom.MapArray)
                    Raylib.SetShaderValueV(filterShader, program.BloomMap, maps, ShaderUniformDataType.Vec4, bloom.Levels);
                fixed (System.Numerics.Vector4* clamps = bloom.ClampArray)
                    Raylib.SetShaderValueV(filterShader, program.BloomClamp, clamps, ShaderUniformDataType.Vec4, bloom.Levels);
            }
        }
        // at most one quad per cell of the camera: well within a batch
        Rlgl.CheckRenderBatchLimit(4 * (filter.Areas?.Count ?? 1));
        Rlgl.SetTexture(sourceId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(sourceId);
        Rlgl.Color4ub(255, 255, 255, 255);
        if (filter.Areas is { } areas)
        {
            // only the pixels of the areas (whole target pixels: the areas are cells of the camera)
            for (var i = 0; i < areas.Count; i++)
                FilterQuad(areas[i], w, h);
        }
        else
            FilterQuad(Rect.Unit, w, h);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    private static void FilterQuad(Rect uv, int w, int h)
    {
        Rlgl.TexCoord2f(uv.XMin, uv.YMin);
        Rlgl.Vertex2f(uv.XMin * w, uv.YMin * h);
        Rlgl.TexCoord2f(uv.XMin, uv.YMax);
        Rlgl.Vertex2f(uv.XMin * w, uv.YMax * h);
        Rlgl.TexCoord2f(uv.XMax, uv.YMax);
        Rlgl.Vertex2f(uv.XMax * w, uv.YMax * h);
        Rlgl.TexCoord2f(uv.XMax, uv.YMin);
        Rlgl.Vertex2f(uv.XMax * w, uv.YMin * h);
    }

    private static int ModeOf(FilterKind kind) => kind switch
    {
        FilterKind.BloomPrefilter => 1,
        FilterKind.BloomDown => 2,
        FilterKind.BloomUp => 3,
        FilterKind.ApplyBloom => 4,
        FilterKind.CombineLight => 5,
        FilterKind.MultiplyLight => 6,
        FilterKind.LightOverTint => 7,
        FilterKind.LimitToColor => 8,
        FilterKind.BloomLevel => 9,
        FilterKind.LightWithBloom => 10,
        _ => 0,
    };

    // a filter reads a picture with its own coordinates: the picture needs its own texture
    private (uint Id, bool FlipV) SamplerOf(Texture texture) => texture is EngineRenderTexture rt
        ? (TargetOf(rt).Rt.Texture.Id, true)
        : (OwnTexture((EngineTexture2D)texture), false);

    // the program of one filter mode (with the light read with that many bloom levels; -1: without bloom), compiled
    // on first use; null (logged once) when it does not compile
    private FilterProgram? FilterProgramFor(int mode, int bloomLevels = -1)
    {
        var key = mode * FilterVariants + Math.Clamp(bloomLevels + 1, 0, FilterVariants - 1);
        if (filterPrograms[key] is { } ready)
            return ready;
        if (filterFailed[key])
            return null;
        var defines = "#define MODE " + mode + "\n" + (bloomLevels >= 0 ? "#define BLOOM_LEVELS " + bloomLevels + "\n" : "");
        var source = FilterFragmentShader.Replace("#version 330\n", "#version 330\n" + defines, StringComparison.Ordinal);
        var shader = Raylib.LoadShaderFromMemory(FilterVertexShader, source);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            // without it the light pass leaves the camera's target as it was
            filterFailed[key] = true;
            Log.Error($"the filter shader of mode {mode} (bloom levels {bloomLevels}) did not compile; that filter is skipped");
            return null;
        }
        return filterPrograms[key] = new FilterProgram(shader);
    }

    private static void EndScissor(ref bool scissorOn)
    {
        if (!scissorOn)
            return;
        Raylib.EndScissorMode();
        scissorOn = false;
    }

    private static void Unbind()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>The matrix rlgl itself would draw with now (model-view times projection of the current target).</summary>
    private static System.Numerics.Matrix4x4 CurrentMvp() => Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());

    /// <summary>
    /// Uploads the vertices and 16-bit indices of the block that starts at command <paramref name="first"/>, and
    /// notes the GPU texture each of its batches reads (<see cref="blockTextures"/>). The batches of pictures on an
    /// atlas page are uploaded with their texture coordinates moved onto the picture's place.
    /// </summary>
    private unsafe void UploadBlock(BufferSet set, ReadOnlySpan<DrawCommand> commands, int first, Vertex* vp, ushort* ip)
    {
        var baseVertex = commands[first].BaseVertex;
        var vertexEnd = baseVertex;
        var indexStart = commands[first].IndexStart;
        var indexEnd = indexStart;
        var last = first;
        if (blockTextures.Length < commands.Length)
            blockTextures = new uint[Math.Max(commands.Length, blockTextures.Length * 2)];
        for (var i = first; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind != DrawCommandKind.Triangles)
                continue;
            if (c.BaseVertex != baseVertex || !c.FitsBlock)
                break;
            vertexEnd = Math.Max(vertexEnd, c.VertexStart + c.VertexCount);
            indexEnd = c.IndexStart + c.IndexCount;
            last = i;
            // a picture on a page that a batch samples past its edges would read its neighbours: it leaves the page
            if (c.TextureOrWhite is not EngineTexture2D picture)
                continue;
            _ = Upload(picture);
            if (picture.BackendHandle is GpuTexture { Page: not null } onPage && !UvsWithinEdges(new ReadOnlySpan<Vertex>(vp + c.VertexStart, c.VertexCount)))
                LeaveAtlas(picture, onPage);
        }
        var mapped = false;
        for (var i = first; i <= last; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind != DrawCommandKind.Triangles || c.TextureOrWhite is not EngineTexture2D picture)
                continue;
            var gpu = (GpuTexture)picture.BackendHandle!;
            blockTextures[i] = gpu.Id;
            if (gpu.Page is null || c.VertexCount == 0)
                continue;
            if (!mapped)
            {
                var count = vertexEnd - baseVertex;
                if (mappedVertices.Length < count)
                    mappedVertices = new Vertex[Math.Max(count, Math.Min(DrawList.MaxBlockVertices, Math.Max(1024, mappedVertices.Length * 2)))];
                new ReadOnlySpan<Vertex>(vp + baseVertex, count).CopyTo(mappedVertices);
                mapped = true;
            }
            MapOntoPage(mappedVertices.AsSpan(c.VertexStart - baseVertex, c.VertexCount), gpu.UvMap);
        }
        Rlgl.EnableVertexArray(set.Vao);
        if (mapped)
        {
            fixed (Vertex* mp = mappedVertices)
                Rlgl.UpdateVertexBuffer(set.Vbo, mp, (vertexEnd - baseVertex) * sizeof(Vertex), 0);
        }
        else
        {
            Rlgl.UpdateVertexBuffer(set.Vbo, vp + baseVertex, (vertexEnd - baseVertex) * sizeof(Vertex), 0);
        }
        Rlgl.UpdateVertexBufferElements(set.Ebo, ip + indexStart, (indexEnd - indexStart) * sizeof(ushort), 0);
    }

    // texture coordinates a hair past the edges still read the edge: the place's border repeats it
    private const float EdgeSlack = 1e-3f;

    private static bool UvsWithinEdges(ReadOnlySpan<Vertex> vertices)
    {
        foreach (ref readonly var v in vertices)
        {
            if (v.Uv.X < -EdgeSlack || v.Uv.X > 1f + EdgeSlack || v.Uv.Y < -EdgeSlack || v.Uv.Y > 1f + EdgeSlack)
                return false;
        }
        return true;
    }

    private static void MapOntoPage(Span<Vertex> vertices, System.Numerics.Vector4 map)
    {
        var scale = new System.Numerics.Vector2(map.X, map.Y);
        var offset = new System.Numerics.Vector2(map.Z, map.W);
        foreach (ref var v in vertices)
            v.Uv = offset + System.Numerics.Vector2.Clamp(v.Uv, System.Numerics.Vector2.Zero, System.Numerics.Vector2.One) * scale;
    }

    // draws the batch put off (and the ones that joined it); returns the draws issued
    private unsafe int FlushPending()
    {
        Rlgl.DrawVertexArrayElements(pendingStart, pendingCount, null);
        pendingCount = 0;
        return 1;
    }

    private unsafe void EnsureGpu()
    {
        if (gpuReady || gpuFailed)
            return;
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            // without our shader everything still draws, one triangle at a time
            gpuFailed = true;
            Log.Error("the batch shader did not compile; drawing in immediate mode");
            return;
        }
        mvpLoc = Raylib.GetShaderLocation(shader, "mvp");
        flipLoc = Raylib.GetShaderLocation(shader, "flipV");
        tintLoc = Raylib.GetShaderLocation(shader, "tint");
        samplerLoc = Raylib.GetShaderLocation(shader, "texture0");
        posAttrib = Raylib.GetShaderLocationAttrib(shader, "vertexPosition");
        uvAttrib = Raylib.GetShaderLocationAttrib(shader, "vertexTexCoord");
        colorAttrib = Raylib.GetShaderLocationAttrib(shader, "vertexColor");
        lightShader = Raylib.LoadShaderFromMemory(VertexShader, LightOverShader);
        if (Raylib.IsShaderValid(lightShader) && lightShader.Id != Rlgl.GetShaderIdDefault())
        {
            lightMvpLoc = Raylib.GetShaderLocation(lightShader, "mvp");
            lightFlipLoc = Raylib.GetShaderLocation(lightShader, "flipV");
            lightTintLoc = Raylib.GetShaderLocation(lightShader, "tint");
            lightSamplerLoc = Raylib.GetShaderLocation(lightShader, "texture0");
            lightGainLoc = Raylib.GetShaderLocation(lightShader, "gain");
            lightPowerLoc = Raylib.GetShaderLocation(lightShader, "power");
            lightPremultipliedLoc = Raylib.GetShaderLocation(lightShader, "premultiplied");
            lightClampLoc = Raylib.GetShaderLocation(lightShader, "clampTo");
            lightReady = true;
        }
        else
            Log.Error("the light-over shader did not compile; lights drawn over a lit picture are skipped");
        for (var i = 0; i < sets.Length; i++)
        {
            var vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            var vbo = Rlgl.LoadVertexBuffer(null, DrawList.MaxBlockVertices * sizeof(Vertex), true);
            Rlgl.SetVertexAttribute((uint)posAttrib, 2, GlFloat, false, sizeof(Vertex), 0);
            Rlgl.EnableVertexAttribute((uint)posAttrib);
            Rlgl.SetVertexAttribute((uint)uvAttrib, 2, GlFloat, false, sizeof(Vertex), 8);
            Rlgl.EnableVertexAttribute((uint)uvAttrib);
            Rlgl.SetVertexAttribute((uint)colorAttrib, 4, GlUnsignedByte, true, sizeof(Vertex), 16);
            Rlgl.EnableVertexAttribute((uint)colorAttrib);
            var ebo = Rlgl.LoadVertexBufferElement(null, DrawList.MaxBlockIndices * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
            sets[i] = new BufferSet(vao, vbo, ebo);
        }
        gpuReady = true;
    }

    private (uint Id, bool FlipV) TextureFor(in DrawCommand c)
    {
        if (c.TextureOrWhite is EngineRenderTexture rt)
            return (TargetOf(rt).Rt.Texture.Id, true); // framebuffer rows run bottom-up
        return (Upload((EngineTexture2D)c.TextureOrWhite), false);
    }

    private static void DrawImmediate(in DrawCommand c, ReadOnlySpan<Vertex> verts, ReadOnlySpan<int> idx, uint textureId, bool flipV, Color32 tint)
    {
        var end = c.IndexStart + c.IndexCount;
        for (var start = c.IndexStart; start < end; start += TrianglesPerChunk * 3)
        {
            var stop = Math.Min(end, start + TrianglesPerChunk * 3);
            Rlgl.CheckRenderBatchLimit(stop - start);
            // rlgl quirks: switching texture opens a draw call that keeps a stale mode, and rlBegin with a new mode
            // resets the texture; setting the texture on both sides of rlBegin gives a triangle call with our texture
            Rlgl.SetTexture(textureId);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(textureId);
            for (var i = start; i < stop; i++)
            {
                ref readonly var v = ref verts[idx[i]];
                Rlgl.Color4ub((byte)(v.Color.R * tint.R / 255), (byte)(v.Color.G * tint.G / 255), (byte)(v.Color.B * tint.B / 255), v.Color.A);
                Rlgl.TexCoord2f(v.Uv.X, flipV ? 1f - v.Uv.Y : v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
    }

    private static Raylib_cs.BlendMode ToRl(EngineBlend blend) => blend switch
    {
        EngineBlend.Additive => Raylib_cs.BlendMode.Additive,
        EngineBlend.Premultiplied => Raylib_cs.BlendMode.AlphaPremultiply,
        EngineBlend.Multiply => Raylib_cs.BlendMode.Multiplied,
        _ => Raylib_cs.BlendMode.Alpha,
    };

    /// <summary>Reads the back buffer (call after <see cref="Render"/>, before the buffers swap).</summary>
    public unsafe EngineTexture2D? CaptureScreen()
    {
        if (!OnWindowThread())
            return null;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return FromImage(image, flip: false);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public unsafe EngineTexture2D? ReadPixels(EngineRenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!OnWindowThread())
            return null;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromTexture(TargetOf(texture).Rt.Texture);
        try
        {
            return FromImage(image, flip: true);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Frees every GPU copy (call before the window closes).</summary>
    public void Shutdown()
    {
        if (!OnWindowThread())
            return;
        toPrepare.Clear();
        if (gpuReady)
        {
            foreach (var set in sets)
            {
                Rlgl.UnloadVertexBuffer(set.Vbo);
                Rlgl.UnloadVertexBuffer(set.Ebo);
                Rlgl.UnloadVertexArray(set.Vao);
            }
            Raylib.UnloadShader(shader);
            if (lightReady)
                Raylib.UnloadShader(lightShader);
            lightReady = false;
            gpuReady = false;
        }
        for (var i = 0; i < filterPrograms.Length; i++)
        {
            if (filterPrograms[i] is { } program)
                Raylib.UnloadShader(program.Shader);
            filterPrograms[i] = null;
        }
        uploaded.Clear(unloadTexture);
        targets.Clear(unloadTarget);
        placesToFree.Clear();
        foreach (var page in atlasPages)
            Rlgl.UnloadTexture(page.Id);
        atlasPages.Clear();
    }

    private static unsafe EngineTexture2D? FromImage(Image image, bool flip)
    {
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            return null;
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var w = image.Width;
        var h = image.Height;
        var tex = new EngineTexture2D(w, h, null, "screenshot");
        var src = new ReadOnlySpan<byte>(image.Data, w * h * 4);
        for (var y = 0; y < h; y++)
        {
            var from = flip ? h - 1 - y : y;
            src.Slice(from * w * 4, w * 4).CopyTo(tex.Pixels.AsSpan(y * w * 4, w * 4));
        }
        return tex;
    }

    private unsafe uint Upload(EngineTexture2D texture)
    {
        if (texture.BackendHandle is GpuTexture gpu)
        {
            // a picture whose pixels or sampling change is redrawn in place: it takes a texture of its own
            if (gpu.Page is not null && (gpu.Version != texture.Version || gpu.Smooth != texture.Smooth))
                LeaveAtlas(texture, gpu);
            if (gpu.Page is not null)
                return gpu.Id;
            if (gpu.Version != texture.Version)
            {
                fixed (byte* p = texture.Pixels)
                    Raylib.UpdateTexture(gpu.Tex, p);
                gpu.Version = texture.Version;
            }
            if (gpu.Smooth != texture.Smooth)
            {
                Raylib.SetTextureFilter(gpu.Tex, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
                gpu.Smooth = texture.Smooth;
            }
            return gpu.Tex.Id;
        }
        if (SharesAtlas && gpuReady && texture.Width <= AtlasMaxSide && texture.Height <= AtlasMaxSide && TryPlaceOnPage(texture) is { } placed)
        {
            texture.BackendHandle = placed;
            uploaded.Add(texture, placed, 0); // its page is counted once, whole
            return placed.Id;
        }
        var handle = new GpuTexture(LoadOwnTexture(texture)) { Version = texture.Version, Smooth = texture.Smooth };
        texture.BackendHandle = handle;
        uploaded.Add(texture, handle, (long)texture.Width * texture.Height * 4);
        return handle.Id;
    }

    private static unsafe RlTexture LoadOwnTexture(EngineTexture2D texture)
    {
        uint id;
        fixed (byte* p = texture.Pixels)
            id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new RlTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>The picture's own GPU texture, taking it off its atlas page first if it is on one.</summary>
    private uint OwnTexture(EngineTexture2D texture)
    {
        var id = Upload(texture);
        if (texture.BackendHandle is GpuTexture { Page: not null } gpu)
        {
            LeaveAtlas(texture, gpu);
            id = Upload(texture);
        }
        return id;
    }

    /// <summary>
    /// Places the picture on an atlas page of its sampling with a one-pixel border that repeats its edge pixels, so
    /// smooth sampling at its edges reads what a texture of its own clamped to would. Null when no page has room.
    /// </summary>
    private unsafe GpuTexture? TryPlaceOnPage(EngineTexture2D texture)
    {
        int w = texture.Width, h = texture.Height;
        AtlasPage? page = null;
        var place = default(RectInt);
        foreach (var p in atlasPages)
        {
            if (p.Smooth == texture.Smooth && p.Packer.TryPlace(w + 2, h + 2, out place))
            {
                page = p;
                break;
            }
        }
        if (page is null)
        {
            if (atlasPages.Count >= AtlasMaxPages)
                return null;
            page = NewPage(texture.Smooth);
            if (!page.Packer.TryPlace(w + 2, h + 2, out place))
                return null;
        }
        System.Diagnostics.Debug.Assert(pendingCount == 0, "a page is written while a draw reading it is put off");
        var bytes = (w + 2) * (h + 2) * 4;
        if (placePixels.Length < bytes)
            placePixels = new byte[Math.Max(bytes, placePixels.Length * 2)];
        AtlasBorder.Copy(texture.Pixels, w, h, placePixels);
        fixed (byte* p = placePixels)
            Rlgl.UpdateTexture(page.Id, place.X, place.Y, w + 2, h + 2, PixelFormat.UncompressedR8G8B8A8, p);
        var side = (float)AtlasPageSide;
        return new GpuTexture(default)
        {
            Version = texture.Version,
            Smooth = texture.Smooth,
            Page = page,
            Place = place,
            UvMap = new System.Numerics.Vector4(w / side, h / side, (place.X + 1) / side, (place.Y + 1) / side),
        };
    }

    private unsafe AtlasPage NewPage(bool smooth)
    {
        var id = Rlgl.LoadTexture(null, AtlasPageSide, AtlasPageSide, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new RlTexture { Id = id, Width = AtlasPageSide, Height = AtlasPageSide, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        var page = new AtlasPage(id, smooth, new AtlasPacker(AtlasPageSide, AtlasPageSide));
        atlasPages.Add(page);
        return page;
    }

    /// <summary>Moves a picture off its atlas page to a texture of its own, for good.</summary>
    private void LeaveAtlas(EngineTexture2D texture, GpuTexture gpu)
    {
        placesToFree.Add((gpu.Page!, gpu.Place));
        gpu.Page = null;
        gpu.Place = default;
        gpu.Tex = LoadOwnTexture(texture);
        gpu.Version = texture.Version;
        gpu.Smooth = texture.Smooth;
        uploaded.Resize(gpu, (long)texture.Width * texture.Height * 4);
    }

    private void FreeCopy(GpuTexture copy)
    {
        if (copy.Page is { } page)
            placesToFree.Add((page, copy.Place));
        else
            Raylib.UnloadTexture(copy.Tex);
    }

    private void FreeLeftPlaces()
    {
        foreach (var (page, place) in placesToFree)
            page.Packer.Free(place);
        placesToFree.Clear();
    }

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;
    private const int GlMin = 0x8007;
    private const int GlSrcColor = 0x0300;
    private const int GlDstColor = 0x0306;

    // a target smaller than the units its draws are recorded in (a light texture at half a camera's size) scales them
    private static void ScaleDraws(float scale)
    {
        if (scale != 1f)
            Rlgl.Scalef(scale, scale, 1f);
    }

    // Inside a render target, alpha blending keeps a separate alpha sum (one, one minus source alpha), so the
    // target ends up holding premultiplied colour with the right coverage and shows without a dark fringe when
    // drawn premultiplied. On the screen the usual factors apply.
    private static void BeginBlend(EngineBlend mode, bool inTarget)
    {
        if (mode == EngineBlend.Alpha)
        {
            if (!inTarget)
                return;
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
            return;
        }
        Raylib.BeginBlendMode(ToRl(mode));
    }

    private GpuTarget TargetOf(EngineRenderTexture texture)
    {
        if (texture.BackendHandle is GpuTarget t)
            return t;
        var rt = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        Raylib.SetTextureFilter(rt.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        t = new GpuTarget(rt, texture);
        texture.BackendHandle = t;
        // a colour texture and a depth buffer of the same size
        targets.Add(texture, t, (long)texture.Width * texture.Height * 8);
        return t;
    }

    private static Raylib_cs.Color ToRl(Color32 c) => new(c.R, c.G, c.B, c.A);

    private readonly record struct BufferSet(uint Vao, uint Vbo, uint Ebo);

    private sealed class GpuTexture(RlTexture tex)
    {
        /// <summary>The picture's own texture; unused while it is on <see cref="Page"/>.</summary>
        public RlTexture Tex { get; set; } = tex;
        public int Version { get; set; }
        public bool Smooth { get; set; }

        /// <summary>The atlas page the picture is on, or null when it has a texture of its own.</summary>
        public AtlasPage? Page { get; set; }

        /// <summary>The picture's place on <see cref="Page"/>, its border included.</summary>
        public RectInt Place { get; set; }

        /// <summary>Texture coordinates onto the page: scale (x, y), then offset (z, w).</summary>
        public System.Numerics.Vector4 UvMap { get; init; }

        /// <summary>The GPU texture draws of the picture read.</summary>
        public uint Id => Page?.Id ?? Tex.Id;
    }

    private sealed record AtlasPage(uint Id, bool Smooth, AtlasPacker Packer);

    // the engine texture is held weakly, as by the copies list: the framebuffer must not keep it alive
    private sealed class GpuTarget(RenderTexture2D rt, EngineRenderTexture owner)
    {
        private readonly WeakReference<EngineRenderTexture> owner = new(owner);

        public RenderTexture2D Rt { get; } = rt;

        public float DrawScale => owner.TryGetTarget(out var o) ? o.DrawScale : 1f;

        /// <summary>The content key of what was last drawn into the target (0: drawn without one, or never).</summary>
        public ulong DrawnKey { get; set; }
    }
}
