using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.Rendering;
using Garrow.Engine.Storage;
using Garrow.Engine.UI;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Arena;

/// <summary>
/// The arena's rendered figures: the podium of the top three (three places with a figure, pet and vehicle point
/// each) and the opponent's preview figure, built from the hero's rig; and the one render per rig owner that shows
/// them in a raw image.
/// </summary>
public static class ArenaFigures
{
    public const string PodiumPath = PvpMainView.PodiumTemplate;
    public const string PreviewPath = PvpPlayerDetailInfoView.PreviewTemplate;
    public const string RigName = "Hero";
    private const float FigureScale = 1.6f;

    private static readonly HostValue<RigData?> heroRigValue = new();
    private static RigData? heroRig { get => heroRigValue.Value; set => heroRigValue.Value = value; }
    private static readonly HostValue<bool> heroLoadedValue = new();
    private static bool heroLoaded { get => heroLoadedValue.Value; set => heroLoadedValue.Value = value; }

    public static void EnsureRegistered()
    {
        if (!Templates.Exists(PodiumPath))
            Templates.Register(PodiumPath, BuildPodium);
        if (!Templates.Exists(PvpRankTopItem.ActorPath))
            Templates.Register(PvpRankTopItem.ActorPath, BuildRankTopActor);
        if (!Templates.Exists(PreviewPath))
            Templates.Register(PreviewPath, BuildPreviewActor);
    }

    private static RigData? HeroRig()
    {
        if (heroLoaded)
            return heroRig;
        heroLoaded = true;
        CharacterArt.UseAsRigSprites();
        var file = AppStorage.FindContentFile("rigs/" + RigName + ".json");
        heroRig = file is null ? null : SpriteRig.LoadFile(file);
        if (heroRig is null)
            Log.Error("[ArenaFigures] rig " + RigName + " is missing from the content; the arena figures stay empty");
        return heroRig;
    }

    private static (SpriteRig Rig, Animator Animator) Figure(GameObject root, string name)
    {
        var model = new GameObject(name);
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        model.Transform.LocalScale = new Vector3(FigureScale, FigureScale, 1f);
        var rig = model.AddComponent<SpriteRig>();
        rig.Data = HeroRig();
        var animator = model.AddComponent<Animator>();
        model.AddComponent<RigAnimatorLink>();
        return (rig, animator);
    }

    // the winner in the middle and raised, second left, third right
    private static readonly Vector3[] places = [new(0, 0.6f, 0), new(-2.2f, 0, 0), new(2.2f, -0.3f, 0)];

    private static void BuildPodium(GameObject root)
    {
        var controller = root.AddComponent<PvpRankTopController>();
        var items = new PvpRankTopItem[3];
        for (var i = 0; i < 3; i++)
        {
            var place = new GameObject("Place" + (i + 1));
            place.Transform.SetParent(root.Transform, worldPositionStays: false);
            place.Transform.LocalPosition = places[i];
            var item = place.AddComponent<PvpRankTopItem>();
            item.actorPoint = Point(place, "Actor", Vector3.Zero);
            item.petPoint = Point(place, "Pet", new Vector3(-0.9f, -0.4f, 0));
            item.vehiclesPoint = Point(place, "Vehicles", new Vector3(0, -0.6f, 0));
            items[i] = item;
        }
        controller.pvpRankTopItems = items;
    }

    private static Transform Point(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = at;
        return go.Transform;
    }

    private static void BuildRankTopActor(GameObject root)
    {
        var (rig, animator) = Figure(root, "Model");
        var figure = root.AddComponent<RankTopActorController>();
        figure.ani = animator;
        figure.modelAni = rig;
        figure.face = rig;
    }

    private static void BuildPreviewActor(GameObject root)
    {
        var (rig, animator) = Figure(root, "Model");
        var figure = root.AddComponent<PreviewActorController>();
        figure.ani = animator;
        figure.face = rig;
        root.AddComponent<PvpBattleChangeSkinHelper>().changeSkinSkeletonAnimator = rig;
    }

    /// <summary>
    /// The podium of a top-three list under its owner's rig: the owner's earlier rig is given back, a new one made
    /// (camera scale −1: the rig's own size), the podium placed and drawn into the image at 1100 × 1100.
    /// </summary>
    public static RenderSkeletonInUI? RenderPodium(IArchitecture architecture, string owner, RawImage? image, IReadOnlyList<PvpRankTopUnitInfoData> top)
    {
        if (image is null || architecture.GetSystem<RenderSkeletonInUISystem>(autoCreate: false) is not { } rigs)
            return null;
        EnsureRegistered();
        rigs.RemoveRenderSkeletonInUI(owner);
        var rig = rigs.CreateRenderSkeletonInUI(owner, PvpMainView.PodiumCameraScale);
        if (rig is null)
            return null;
        // the rig's own size frames one figure; the podium's three need a wider view
        if (rig.camera is { } camera)
            camera.OrthographicSize = PodiumViewSize;
        var podium = rig.Init3(PodiumPath);
        podium?.GetComponent<PvpRankTopController>()?.Refresh(top);
        // the figures are placed after the podium was loaded: they go on the layer only the rigs' cameras draw
        if (podium is not null)
            OnModelLayer(podium.Transform);
        Show(rig, image, PvpMainView.PodiumSize);
        return rig;
    }

    /// <summary>Half the height the podium's camera sees, in world units (three places side by side).</summary>
    public const float PodiumViewSize = 3.4f;

    private static void OnModelLayer(Transform t)
    {
        t.GameObject.Layer = RenderSkeletonInUI.ModelLayer;
        for (var i = 0; i < t.ChildCount; i++)
            OnModelLayer(t.GetChild(i));
    }

    /// <summary>Draws the rig's camera into the image at a square size (the owner's own texture) and sizes the image to it.</summary>
    public static void Show(RenderSkeletonInUI rig, RawImage image, int size)
    {
        if (rig.camera is { } camera)
        {
            UiUtils.RednderInUI(image, camera, size, size);
            image.Material = Garrow.Engine.World.OffscreenView.PremultipliedMaterial;
        }
        image.SetNativeSize();
    }
}

/// <summary>The podium as the lobby and the season result draw it.</summary>
public static class ArenaPodium
{
    public static void Render(IArchitecture architecture, string owner, RawImage? image, IReadOnlyList<PvpRankTopUnitInfoData> top) =>
        ArenaFigures.RenderPodium(architecture, owner, image, top);
}
