using System.Numerics;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace Garrow.Engine.World;

/// <summary>
/// Shows an object placed far from the level inside the UI: a camera at <see cref="Anchor"/> draws only its layer
/// into a transparent render texture, which a <see cref="RawImage"/> shows premultiplied (so soft edges keep their
/// colour and no dark fringe appears).
/// </summary>
public sealed class OffscreenView
{
    private OffscreenView(Camera camera, RenderTexture texture, Transform anchor)
    {
        Camera = camera;
        Texture = texture;
        Anchor = anchor;
    }

    public Camera Camera { get; }

    public RenderTexture Texture { get; }

    /// <summary>Where to put the shown object (the camera looks at it).</summary>
    public Transform Anchor { get; }

    /// <summary>
    /// A camera of <paramref name="orthographicSize"/> at <paramref name="farPosition"/> seeing only
    /// <paramref name="layer"/>, drawing into a <paramref name="width"/> x <paramref name="height"/> texture cleared to transparent.
    /// </summary>
    public static OffscreenView Create(string name, int width, int height, float orthographicSize, int layer, Vector3 farPosition)
    {
        var anchor = new GameObject(name) { Layer = layer };
        anchor.Transform.Position = farPosition with { Z = 0f };
        var camGo = new GameObject(name + " Camera");
        camGo.Transform.SetParent(anchor.Transform, false);
        camGo.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = camGo.AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize;
        camera.CullingMask = 1 << layer;
        camera.BackgroundColor = Color32.Clear;
        camera.Depth = -100; // before the screen cameras, so the texture is ready when the UI draws it
        var texture = new RenderTexture(width, height, name);
        camera.TargetTexture = texture;
        return new OffscreenView(camera, texture, anchor.Transform);
    }

    /// <summary>The material a raw image needs to show a target's premultiplied contents.</summary>
    public static UIMaterial PremultipliedMaterial { get; } = new("Offscreen (premultiplied)") { Blend = BlendMode.Premultiplied };

    /// <summary>Shows the texture in <paramref name="image"/>.</summary>
    public void ShowIn(RawImage image)
    {
        image.Texture = Texture;
        image.Material = PremultipliedMaterial;
    }

    /// <summary>Puts <paramref name="shown"/> (and its children) on the view's layer under the anchor.</summary>
    public void Place(GameObject shown)
    {
        shown.Transform.SetParent(Anchor, false);
        SetLayer(shown.Transform, Anchor.GameObject.Layer);
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (var i = 0; i < t.ChildCount; i++)
            SetLayer(t.GetChild(i), layer);
    }

    public void Release()
    {
        Texture.Release();
        EngineObject.Destroy(Anchor.GameObject);
    }
}
