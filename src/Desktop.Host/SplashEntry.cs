using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.Storage;

namespace Garrow.Desktop;

/// <summary>
/// What the executable shows until the game's own start-up is there: a coloured rounded panel with the title in
/// the TrueType font and a line of Chinese drawn through the fallback face, so a window check has something to see.
/// </summary>
internal sealed class SplashEntry : IGameEntry
{
    public void Start(GameStartContext context)
    {
        var font = LoadFont();
        context.Runtime.Rendering.ScreenClearColor = new Color32(24, 36, 58, 255);
        // a little shop floor from the authored scene, drawn by its camera into a texture the splash shows in a window
        RenderTexture? shopView = null;
        if (SceneManager.LoadScene("SplashShop") is not null && Camera.Main is { } cam)
        {
            shopView = new RenderTexture(432, 240, "shop view");
            cam.TargetTexture = shopView;
            cam.OrthographicSize = 1.4f;
            cam.Transform.LocalPosition = new Vector3(0, -2.5f, -10);
        }
        var go = new GameObject("Splash");
        var splash = go.AddComponent<SplashOverlay>();
        splash.Font = font;
        splash.ShopView = shopView;
    }

    private static Font? LoadFont()
    {
        var faces = new List<FontFace>();
        foreach (var name in new[] { "fonts/DejaVuSans-Bold.ttf", "fonts/DejaVuSans.ttf", "fonts/DroidSansFallbackFull.ttf" })
        {
            var path = AppStorage.FindContentFile(name);
            if (path is null)
            {
                Log.Warning($"font {name} not found under {AppStorage.AppPackagePath} or {AppStorage.ContentPath}");
                continue;
            }
            try
            {
                faces.Add(FontFace.Load(path));
            }
            catch (InvalidDataException e)
            {
                Log.Error($"font {path} unreadable: {e.Message}");
            }
        }
        return faces.Count == 0 ? null : new Font(faces, "splash");
    }

    /// <summary>Draws the splash straight in screen pixels each frame.</summary>
    private sealed class SplashOverlay : Component, IOverlayDrawer
    {
        public Font? Font { get; set; }

        public RenderTexture? ShopView { get; set; }

        public int OverlayOrder => 0;

        protected override void OnEnable() => EngineRuntime.Current.Rendering.AddOverlay(this);

        protected override void OnDisable() => EngineRuntime.Current.Rendering.RemoveOverlay(this);

        public void DrawOverlay(DrawList list)
        {
            float w = list.ScreenWidth, h = list.ScreenHeight;
            var panel = new Rect(w * 0.1f, h * 0.2f, w * 0.8f, h * 0.3f);
            var round = ShapeTextures.RoundedRect(24);
            ShapeTextures.AddSliced(list, round, panel with { Y = panel.Y + 8 }, new Color32(0, 0, 0, 90)); // shadow
            ShapeTextures.AddSliced(list, round, panel, new Color32(242, 178, 63, 255));
            var inner = new Rect(panel.X + 14, panel.Y + 14, panel.Width - 28, panel.Height - 28);
            ShapeTextures.AddSliced(list, round, inner, new Color32(255, 236, 196, 255));

            // a coin that bobs, so successive frames differ and a frozen window shows
            var t = (float)EngineTime.UnscaledTime;
            var coin = ShapeTextures.Circle(32);
            var cy = panel.Y - 60 + MathF.Sin(t * 3f) * 8f;
            list.AddRect(coin.Texture, new Rect(w * 0.5f - 32, cy - 32, 64, 64), Rect.Unit, new Color32(255, 204, 51, 255));
            list.AddRect(coin.Texture, new Rect(w * 0.5f - 20, cy - 20, 40, 40), Rect.Unit, new Color32(230, 160, 20, 255));

            if (ShopView is { } view)
            {
                // the shop window: the camera's texture, clipped to the window's inner box
                var frame = new Rect(w * 0.1f, h * 0.56f, w * 0.8f, w * 0.8f * view.Height / view.Width + 24);
                ShapeTextures.AddSliced(list, round, frame, new Color32(92, 52, 18, 255));
                var glass = new Rect(frame.X + 12, frame.Y + 12, frame.Width - 24, frame.Height - 24);
                list.PushScissor(RectInt.Covering(glass));
                var drift = MathF.Sin(t * 0.7f) * 10f;
                list.AddRect(view, new Rect(glass.X - 10 + drift, glass.Y, glass.Width + 20, glass.Height), Rect.Unit, Color32.White);
                list.PopScissor();
            }

            if (Font is null)
                return;
            var titleSize = (int)MathF.Max(24, w / 10f);
            list.AddTextCentred(Font, "Idle Garrow", titleSize, inner.Center.X, inner.Y + inner.Height * 0.45f, new Color32(92, 52, 18, 255));
            list.AddTextCentred(Font, "Your shop · 你的商店", (int)MathF.Max(14, w / 24f), inner.Center.X, inner.Y + inner.Height * 0.75f, new Color32(130, 84, 40, 255));
            list.AddTextCentred(Font, "loading…", 18, w * 0.5f, h * 0.95f, new Color32(200, 210, 230, 255));
        }
    }
}
