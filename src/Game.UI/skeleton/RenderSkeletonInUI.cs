using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.Rendering;
using Garrow.Engine.Storage;
using Garrow.Engine.UI;
using Garrow.Engine.World;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.UI;

/// <summary>
/// A render rig: two cameras far from the level that draw one model (a sprite rig) into their own textures, which
/// a view shows in a raw image. The still camera shows models, the animation camera the opening animation.
/// </summary>
public sealed class RenderSkeletonInUI : Component
{
    /// <summary>The layer the rigs' models live on: only the rigs' cameras draw it.</summary>
    public const int ModelLayer = 8;
    public const int TextureSize = 512;

    public Camera? camera;
    public Camera? animationCamera;
    private GameObject? go;
    private Animator? skeletonAnimator;

    public GameObject? Model => go;

    /// <summary>What the still camera sees.</summary>
    public RenderTexture? Texture => camera?.TargetTexture;

    /// <summary>What the animation camera sees.</summary>
    public RenderTexture? AnimationTexture => animationCamera?.TargetTexture;

    protected override void Awake()
    {
        // each rig draws into its own textures, whatever its template carried
        Own(camera);
        Own(animationCamera);
    }

    private static void Own(Camera? cam)
    {
        if (cam is null)
            return;
        var size = cam.TargetTexture is { } t ? (t.Width, t.Height) : (TextureSize, TextureSize);
        cam.TargetTexture = new RenderTexture(size.Item1, size.Item2, cam.GameObject.Name);
        cam.BackgroundColor = Color32.Clear;
        cam.CullingMask = 1 << ModelLayer;
    }

    /// <summary>Shows the still camera's picture in a raw image (premultiplied, so soft edges keep their colour).</summary>
    public void ShowIn(RawImage? image, bool animation = false)
    {
        if (image is null)
            return;
        image.Texture = animation ? AnimationTexture : Texture;
        image.Material = OffscreenView.PremultipliedMaterial;
    }

    public void Init(string path) => Place(Load(path), Vector3.Zero, 2f, still: true);

    public void Init(GameObject go, float scale)
    {
        go.Transform.SetParent(Transform, worldPositionStays: false);
        Place(go, Vector3.Zero, scale, still: true);
    }

    public Animator? Init2(string path, Vector3 offset)
    {
        var go = Place(Load(path), offset, 1f, still: true);
        return go is null ? null : skeletonAnimator = go.GetComponentInChildren<Animator>(includeInactive: true);
    }

    public GameObject? Init3(string path)
    {
        var go = Place(Load(path), Vector3.Zero, 1f, still: true);
        if (go is not null)
            skeletonAnimator = go.GetComponentInChildren<Animator>(includeInactive: true);
        return go;
    }

    public void Init4(string path, Vector3 offset) => Place(Load(path), offset, 2f, still: true);

    public GameObject? InitStartAnimation(string path) => Place(Load(path), Vector3.Zero, null, still: false);

    public void OnRemove()
    {
        if (go is not null && !go.IsDestroyed)
            EngineObject.Destroy(go);
        go = null;
        skeletonAnimator = null;
    }

    private GameObject? Load(string path)
    {
        var go = LoadModel(path, Transform);
        if (go is null)
            Log.Error("[RenderSkeletonInUI] no model at " + path);
        return go;
    }

    private GameObject? Place(GameObject? go, Vector3 position, float? scale, bool still)
    {
        if (go is null)
            return null;
        this.go = go;
        go.Transform.SetParent(Transform, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = Quaternion.Identity;
        if (scale is { } s)
            go.Transform.LocalScale = new Vector3(s, s, s);
        SetLayer(go.Transform);
        if (camera is not null)
            camera.Enabled = still;
        if (animationCamera is not null)
            animationCamera.Enabled = !still;
        return go;
    }

    private static void SetLayer(Transform t)
    {
        t.GameObject.Layer = ModelLayer;
        for (var i = 0; i < t.ChildCount; i++)
            SetLayer(t.GetChild(i));
    }

    // a stored template by path, else the sprite rig named by the path's last part
    private static GameObject? LoadModel(string path, Transform parent)
    {
        // a model the bundles do not list comes from its rig file; asking them for it would log a missing asset
        if ((Templates.Get(path) ?? (Content.AddressableHelper.MayContain(path) ? ContentAssets.Load<ObjectTemplate>(path, logError: false) : null)) is { } template)
            return template.Instantiate(parent);
        var name = path[(path.LastIndexOf('/') + 1)..];
        var file = AppStorage.FindContentFile("rigs/" + name + ".json");
        var data = file is null ? null : SpriteRig.LoadFile(file);
        if (data is null)
            return null;
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.AddComponent<SpriteRig>().Data = data;
        go.AddComponent<Animator>();
        return go;
    }
}
