using Garrow.Engine.Rendering;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using EngineTexture2D = Garrow.Engine.Rendering.Texture2D;
using EngineRenderTexture = Garrow.Engine.Rendering.RenderTexture;
using EngineBlend = Garrow.Engine.Rendering.BlendMode;

namespace Garrow.Engine.RaylibBackend;

/// <summary>
/// Draws the engine's draw list with raylib's immediate-mode layer (rlgl): one triangle batch per command, textures
/// uploaded on first use and re-uploaded when their version changes, render textures as framebuffers, scissor
/// boxes and blend modes as raylib's own. Must run between BeginDrawing and EndDrawing on the window's thread.
/// </summary>
public sealed class RaylibRenderer : IRenderer
{
    // vertices per rlgl flush check; well under the default batch size
    private const int TrianglesPerChunk = 1024;

    private readonly List<GpuTexture> uploaded = new();
    private readonly List<GpuTarget> targets = new();
    private readonly Stack<GpuTarget> targetStack = new();

    public int ScreenWidth => Raylib.GetScreenWidth();

    public int ScreenHeight => Raylib.GetScreenHeight();

    public void Render(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        ReleaseDeadTargets();
        Rlgl.DisableBackfaceCulling();
        var blend = EngineBlend.Alpha;
        var blendInTarget = false;
        var scissorOn = false;
        var scissor = default(RectInt);
        var verts = list.Vertices;
        var idx = list.Indices;
        for (var ci = 0; ci < list.CommandCount; ci++)
        {
            var c = list.Commands[ci];
            switch (c.Kind)
            {
                case DrawCommandKind.Clear:
                    if (scissorOn)
                    {
                        Raylib.EndScissorMode();
                        scissorOn = false;
                    }
                    Raylib.ClearBackground(ToRl(c.ClearColor));
                    break;
                case DrawCommandKind.BeginTarget:
                    if (scissorOn)
                    {
                        Raylib.EndScissorMode();
                        scissorOn = false;
                    }
                    var target = TargetOf(c.Target!);
                    if (targetStack.Count > 0)
                        Raylib.EndTextureMode();
                    targetStack.Push(target);
                    Raylib.BeginTextureMode(target.Rt);
                    Rlgl.DisableBackfaceCulling();
                    break;
                case DrawCommandKind.EndTarget:
                    if (scissorOn)
                    {
                        Raylib.EndScissorMode();
                        scissorOn = false;
                    }
                    if (targetStack.Count > 0)
                    {
                        Raylib.EndTextureMode();
                        targetStack.Pop();
                        if (targetStack.Count > 0)
                            Raylib.BeginTextureMode(targetStack.Peek().Rt);
                    }
                    break;
                case DrawCommandKind.Triangles:
                    if (c.Blend != blend || (targetStack.Count > 0) != blendInTarget)
                    {
                        if (blend != EngineBlend.Alpha || blendInTarget)
                            Raylib.EndBlendMode();
                        blendInTarget = targetStack.Count > 0;
                        BeginBlend(c.Blend, blendInTarget);
                        blend = c.Blend;
                    }
                    if (c.HasScissor != scissorOn || (c.HasScissor && c.Scissor != scissor))
                    {
                        if (scissorOn)
                            Raylib.EndScissorMode();
                        if (c.HasScissor)
                            Raylib.BeginScissorMode(c.Scissor.X, c.Scissor.Y, Math.Max(0, c.Scissor.Width), Math.Max(0, c.Scissor.Height));
                        scissorOn = c.HasScissor;
                        scissor = c.Scissor;
                    }
                    DrawTriangles(c, verts, idx);
                    break;
            }
        }
        if (scissorOn)
            Raylib.EndScissorMode();
        if (blend != EngineBlend.Alpha || blendInTarget)
            Raylib.EndBlendMode();
        while (targetStack.Count > 0)
        {
            targetStack.Pop();
            Raylib.EndTextureMode();
        }
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawTriangles(in DrawCommand c, ReadOnlySpan<Vertex> verts, ReadOnlySpan<int> idx)
    {
        uint textureId;
        var flipV = false;
        if (c.TextureOrWhite is EngineRenderTexture rt)
        {
            textureId = TargetOf(rt).Rt.Texture.Id;
            flipV = true; // framebuffer rows run bottom-up
        }
        else
        {
            textureId = Upload((EngineTexture2D)c.TextureOrWhite);
        }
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
                Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                Rlgl.TexCoord2f(v.Uv.X, flipV ? 1f - v.Uv.Y : v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>Reads the back buffer (call after <see cref="Render"/>, before the buffers swap).</summary>
    public unsafe EngineTexture2D? CaptureScreen()
    {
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
        foreach (var t in uploaded)
            Raylib.UnloadTexture(t.Tex);
        uploaded.Clear();
        foreach (var t in targets)
            Raylib.UnloadRenderTexture(t.Rt);
        targets.Clear();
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
        uint id;
        fixed (byte* p = texture.Pixels)
            id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new RlTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        var handle = new GpuTexture(tex) { Version = texture.Version, Smooth = texture.Smooth };
        texture.BackendHandle = handle;
        uploaded.Add(handle);
        return id;
    }

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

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
        Raylib.BeginBlendMode(mode switch
        {
            EngineBlend.Additive => Raylib_cs.BlendMode.Additive,
            EngineBlend.Premultiplied => Raylib_cs.BlendMode.AlphaPremultiply,
            _ => Raylib_cs.BlendMode.Multiplied,
        });
    }

    private GpuTarget TargetOf(EngineRenderTexture texture)
    {
        if (texture.BackendHandle is GpuTarget t)
            return t;
        var rt = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        Raylib.SetTextureFilter(rt.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        t = new GpuTarget(rt, texture);
        texture.BackendHandle = t;
        targets.Add(t);
        return t;
    }

    private void ReleaseDeadTargets()
    {
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            if (!targets[i].Owner.IsReleased)
                continue;
            Raylib.UnloadRenderTexture(targets[i].Rt);
            targets[i].Owner.BackendHandle = null;
            targets.RemoveAt(i);
        }
    }

    private static Raylib_cs.Color ToRl(Color32 c) => new(c.R, c.G, c.B, c.A);

    private sealed class GpuTexture(RlTexture tex)
    {
        public RlTexture Tex { get; } = tex;
        public int Version { get; set; }
        public bool Smooth { get; set; }
    }

    private sealed class GpuTarget(RenderTexture2D rt, EngineRenderTexture owner)
    {
        public RenderTexture2D Rt { get; } = rt;
        public EngineRenderTexture Owner { get; } = owner;
    }
}
