using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.UI;

/// <summary>A rig lent to a view: the owner's name, the rig and its x under the parent node.</summary>
public sealed class RenderSkeletonInUICover
{
    public string owner = string.Empty;
    public RenderSkeletonInUI? renderSkeletonInUI;
    public float posX;
}

/// <summary>
/// Lends render rigs to views: each rig comes from the object pool and sits at its own x under a node far from the
/// level (1000 apart, from 0 to 10000), so no rig's camera sees another's model; rigs go back by owner name.
/// </summary>
public sealed class RenderSkeletonInUISystem : AbstractSystem
{
    public const string PrefabPath = "UI/Prefab/Widget/RenderSkeletonInUI";
    public const string ParentName = "RenderSkeletonInUIParentNode";
    public static readonly Vector3 ParentPosition = new(1000, 3000, 1000);
    public const float Step = 1000;
    public const float Far = 10000;

    private object? prefab;
    private GameObject? parentNode;
    private readonly List<RenderSkeletonInUICover> renderSkeletonInUIs = [];

    public IReadOnlyList<RenderSkeletonInUICover> Covers => renderSkeletonInUIs;

    public Transform? ParentNode => parentNode?.Transform;

    protected override void OnInit() { }

    public void AfterSceneInit() { }

    /// <summary>After a level load: a new parent node in the new scene, the rig template, and no cover whose rig went with the old scene.</summary>
    public void ResetData()
    {
        parentNode = new GameObject(ParentName);
        parentNode.Transform.Position = ParentPosition;
        RenderSkeletonTemplates.EnsureRegistered();
        prefab = Templates.Get(PrefabPath) ?? ContentAssets.Load<ObjectTemplate>(PrefabPath);
        renderSkeletonInUIs.RemoveAll(c => c.renderSkeletonInUI is null || c.renderSkeletonInUI.IsDestroyed);
    }

    public RenderSkeletonInUI? CreateRenderSkeletonInUI(string owner, float cameraScale)
    {
        if (parentNode is null || parentNode.IsDestroyed || prefab is null)
            ResetData();
        if (prefab is null)
        {
            LogError("no rig template at " + PrefabPath);
            return null;
        }
        var go = UiUtils.CreateDefaultObject(prefab, parentNode!.Transform);
        var rig = go?.GetComponent<RenderSkeletonInUI>();
        if (rig is null)
        {
            LogError("the rig template has no RenderSkeletonInUI");
            return null;
        }
        if (cameraScale > 0)
        {
            if (rig.camera is not null)
                rig.camera.OrthographicSize = cameraScale;
            if (rig.animationCamera is not null)
                rig.animationCamera.OrthographicSize = cameraScale;
        }
        var cover = new RenderSkeletonInUICover { owner = owner, renderSkeletonInUI = rig };
        Place(cover);
        rig.Transform.LocalPosition = new Vector3(cover.posX, 0, 0);
        return rig;
    }

    public void RemoveRenderSkeletonInUI(string owner)
    {
        var cover = renderSkeletonInUIs.Find(c => c.owner == owner);
        if (cover is null)
            return;
        cover.renderSkeletonInUI?.OnRemove();
        // the owner's picture goes with its rig: the next owner of the pooled rig starts with the rig's own texture
        UiUtils.ReleaseRenderedInUI(cover.renderSkeletonInUI?.camera);
        UiUtils.ReleaseRenderedInUI(cover.renderSkeletonInUI?.animationCamera);
        if (cover.renderSkeletonInUI is { IsDestroyed: false } rig)
            UiUtils.SetFreeObject(rig.GameObject);
        renderSkeletonInUIs.Remove(cover);
    }

    /// <summary>
    /// The first rig at 0, the second at 10000, the rest 1000 past the left end of the last gap wider than 1000;
    /// with no such gap left the rig goes 1000 past the last one, so it is still seen alone and still recorded.
    /// </summary>
    private void Place(RenderSkeletonInUICover cover)
    {
        var list = renderSkeletonInUIs;
        switch (list.Count)
        {
            case 0:
                cover.posX = 0;
                list.Add(cover);
                return;
            case 1:
                if (list[0].posX > 0)
                {
                    cover.posX = 0;
                    list.Insert(0, cover);
                }
                else
                {
                    cover.posX = Far;
                    list.Add(cover);
                }
                return;
        }
        for (var i = list.Count - 1; i >= 1; i--)
        {
            if (list[i].posX - list[i - 1].posX > Step)
            {
                cover.posX = list[i - 1].posX + Step;
                list.Insert(i, cover);
                return;
            }
        }
        cover.posX = list[^1].posX + Step;
        list.Add(cover);
    }
}

/// <summary>The rig template: a still camera and an animation camera, each drawing into its own texture.</summary>
public static class RenderSkeletonTemplates
{
    public const float DefaultSize = 2.2f;

    public static void EnsureRegistered()
    {
        if (Templates.Exists(RenderSkeletonInUISystem.PrefabPath))
            return;
        Templates.Register(RenderSkeletonInUISystem.PrefabPath, root =>
        {
            var rig = root.AddComponent<RenderSkeletonInUI>();
            rig.camera = MakeCamera(root.Transform, "Camera");
            rig.animationCamera = MakeCamera(root.Transform, "AnimationCamera");
            rig.animationCamera.Enabled = false;
        });
    }

    private static Camera MakeCamera(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = DefaultSize;
        cam.CullingMask = 1 << RenderSkeletonInUI.ModelLayer;
        cam.BackgroundColor = Color32.Clear;
        cam.Depth = -100; // before the screen cameras: the texture is ready when the UI draws it
        cam.TargetTexture = new RenderTexture(RenderSkeletonInUI.TextureSize, RenderSkeletonInUI.TextureSize, name);
        return cam;
    }
}
