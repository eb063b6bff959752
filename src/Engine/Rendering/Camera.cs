using System.Numerics;

namespace Garrow.Engine.Rendering;

/// <summary>
/// An orthographic 2D camera: it looks at the world (y up) from its transform's position and shows
/// <see cref="OrthographicSize"/> world units from the centre to the top edge of the screen. Enabled cameras draw
/// the scene's renderers in order of <see cref="Depth"/>, before any overlay (UI) is drawn.
/// Screen points are pixels from the top-left, y down. The camera's own rotation and scale are ignored: it always
/// looks straight down the z axis, which is all a 2D shop floor needs.
/// </summary>
public class Camera : Component
{
    private float orthographicSize = 5f;

    // PERF: while the pipeline draws this camera, its matrix and view are worked out once for every renderer
    private bool inDrawPass;
    private Matrix4x4 passMatrix;
    private Rect passView;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera; null when there is none.</summary>
    public static Camera? Main => EngineRuntime.Current.Rendering.MainCamera;

    /// <summary>Half the visible height, in world units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value > 1e-4f ? value : 1e-4f;
    }

    /// <summary>Lower depths draw first.</summary>
    public float Depth { get; set; }

    /// <summary>Layers (bits of <see cref="GameObject.Layer"/>) this camera draws.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Whether this camera clears its target before drawing.</summary>
    public bool ClearsTarget { get; set; } = true;

    public Color32 BackgroundColor { get; set; } = new(49, 77, 121, 255);

    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>When set and enabled, the camera's picture is lit by this 2D light pass before it reaches its target.</summary>
    public LightPass2D? LightPass { get; set; }

    /// <summary>Width in pixels of what the camera draws to.</summary>
    public int PixelWidth => TargetTexture?.Width ?? EngineRuntime.Current.Rendering.ScreenWidth;

    public int PixelHeight => TargetTexture?.Height ?? EngineRuntime.Current.Rendering.ScreenHeight;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => PixelHeight / (2f * orthographicSize);

    /// <summary>Width over height of the target.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>The world rectangle the camera sees (y up: Y is the bottom edge).</summary>
    public Rect WorldView
    {
        get
        {
            if (inDrawPass)
                return passView;
            var c = Transform.Position;
            var h = orthographicSize;
            var w = h * Aspect;
            return new Rect(c.X - w, c.Y - h, w * 2, h * 2);
        }
    }

    /// <summary>World point to screen pixels (top-left origin, y down).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var c = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector2((world.X - c.X) * ppu + PixelWidth * 0.5f, PixelHeight * 0.5f - (world.Y - c.Y) * ppu);
    }

    /// <summary>Screen pixels (top-left origin, y down) to a world point on the plane z = 0.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var c = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3((screen.X - PixelWidth * 0.5f) / ppu + c.X, (PixelHeight * 0.5f - screen.Y) / ppu + c.Y, 0f);
    }

    /// <summary>The ray from the camera's plane through a screen point, looking along +z (into the scene).</summary>
    public Physics.Ray ScreenPointToRay(Vector2 screen)
    {
        var w = ScreenToWorldPoint(screen);
        return new Physics.Ray(new Vector3(w.X, w.Y, Transform.Position.Z), Vector3.UnitZ);
    }

    /// <summary>World point to viewport coordinates: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector2 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector2(s.X / PixelWidth, 1f - s.Y / PixelHeight);
    }

    public Vector3 ViewportToWorldPoint(Vector2 viewport) =>
        ScreenToWorldPoint(new Vector2(viewport.X * PixelWidth, (1f - viewport.Y) * PixelHeight));

    /// <summary>The matrix that takes world points to screen pixels (row-vector convention, like <see cref="Transform"/>).</summary>
    public Matrix4x4 WorldToScreenMatrix
    {
        get
        {
            if (inDrawPass)
                return passMatrix;
            var c = Transform.Position;
            var ppu = PixelsPerUnit;
            return Matrix4x4.CreateTranslation(-c.X, -c.Y, 0)
                * Matrix4x4.CreateScale(ppu, -ppu, 1)
                * Matrix4x4.CreateTranslation(PixelWidth * 0.5f, PixelHeight * 0.5f, 0);
        }
    }

    /// <summary>Works out the matrix and view once for the renderers this camera is about to draw.</summary>
    internal void BeginDrawPass()
    {
        inDrawPass = false;
        passMatrix = WorldToScreenMatrix;
        passView = WorldView;
        inDrawPass = true;
    }

    internal void EndDrawPass() => inDrawPass = false;

    protected internal override void OnEnable() => EngineRuntime.Current.Rendering.AddCamera(this);

    protected internal override void OnDisable() => EngineRuntime.Current.Rendering.RemoveCamera(this);
}
