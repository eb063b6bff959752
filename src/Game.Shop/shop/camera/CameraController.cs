using System.Collections;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.Tweening;
using Garrow.Engine.World;
using IdleGarrow.App;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>A focus glide of the shop camera has arrived: 1 on a node, 2 on a position, 3 on a position with a zoom.</summary>
public readonly struct FocusEndEvent(int targetState)
{
    public readonly int targetState = targetState;
}

/// <summary>
/// The shop's side of the touch camera: a pick of a furniture part unpacks it or focuses its piece, the end of the
/// focus glide opens the furniture panel for the piece, a drag closes the panel. Also a colour tint and a short
/// scale pulse for picked objects. One per level scene, on the camera object.
/// </summary>
public sealed class CameraController : Component, IController, ICameraFocus, Progress.ITaskCameraFocus
{
    public const float FocusRaise = 5f;
    public const string OpenChestSound = "SFX_Common_OpenChest";
    public const string ClickSound = "SFX_Common_UI_ButtonClick";
    public const string UpgradeSound = "SFX_Common_UI_FurnitureUpgrade";
    private const string PickLog = "OnPickableTransformSelected() - pickableTransform: ";

    /// <summary>The shop camera of the level <paramref name="architecture"/> loaded, or null.</summary>
    public static CameraController? Of(IArchitecture? architecture) => ShopSceneObjects.Of(architecture).Camera;

    private IArchitecture? registeredIn;

    public Camera? uiCam;
    public TouchCamera? touchCamera;
    public FocusController? focusController;

    public Transform? selectedPickableTransform;

    public readonly Dictionary<SpriteRenderer, List<Color>> originalItemColorCache = new();

    private readonly List<IUnRegister> registrations = new();
    private readonly List<(Pickable Pickable, Action Tap, Action Deselect)> pickSubscriptions = new();
    private IArchitecture? architecture;
    private CameraSystem? cameraSystem;

    public string logTag { get; set; } = nameof(CameraController);

    public TouchCamera? Touch => touchCamera;

    public Camera? TouchCamera => touchCamera?.GetComponent<Camera>() ?? GetComponent<Camera>();

    /// <summary>The log lines of this camera's picks (a test reads them; the framework log of the camera is silent).</summary>
    public Action<string>? Trace { get; set; }

    public IArchitecture GetArchitecture() => architecture ?? GameArchitecture.Interface;

    public void UseArchitecture(IArchitecture container)
    {
        architecture = container;
        if (registeredIn is not null && !ReferenceEquals(registeredIn, container))
            Register(container);
    }

    /// <summary>Sets this camera in <paramref name="container"/>'s scene registries (leaving the container it was in).</summary>
    private void Register(IArchitecture? container)
    {
        Unregister();
        if (container is null)
            return;
        ShopSceneObjects.Of(container).Camera = this;
        registeredIn = container;
    }

    private void Unregister()
    {
        if (registeredIn is not null && ShopSceneObjects.Of(registeredIn) is { } scene && ReferenceEquals(scene.Camera, this))
            scene.Camera = null;
        registeredIn = null;
    }

    public void Log(string message) { }

    public void LogWarning(string message) { }

    public void LogError(string message) { }

    protected override void Awake()
    {
        Register(architecture ?? ShopSceneObjects.ContainerOf(this));
        touchCamera ??= GetComponent<TouchCamera>();
        focusController ??= GetComponent<FocusController>();
    }

    protected override void Start()
    {
        var arch = GetArchitecture();
        // the container's camera system focuses through this controller from now on
        cameraSystem = arch.GetSystem<CameraSystem>();
        cameraSystem.Controller = this;
        registrations.Add(arch.RegisterEvent<FocusTransformEvent>(OnFocusTransform));
        registrations.Add(arch.RegisterEvent<FocusPositionEvent>(OnFocusPosition));
        registrations.Add(arch.RegisterEvent<FocusEndEvent>(e => OnFocusEnd(e.targetState)));
        if (focusController is not null)
            focusController.FocusFinished += OnGlideFinished;
        if (touchCamera is not null)
            touchCamera.DragStarted += OnDragStart;
        SubscribePickables();
    }

    /// <summary>Listens to every pickable of the scene (taps are the picks; the selection's end is the deselect).</summary>
    public void SubscribePickables()
    {
        UnsubscribePickables();
        if (GameObject.Scene is not { } scene)
            return;
        foreach (var root in scene.RootObjects)
        {
            foreach (var p in root.GetComponentsInChildren<Pickable>(includeInactive: true))
            {
                var node = p.Transform;
                Action tap = () => OnPickableTransformSelected(node);
                Action deselect = () => OnPickableTransformDeselected(node);
                p.Tapped += tap;
                p.Deselected += deselect;
                pickSubscriptions.Add((p, tap, deselect));
            }
        }
    }

    private void UnsubscribePickables()
    {
        foreach (var (p, tap, deselect) in pickSubscriptions)
        {
            p.Tapped -= tap;
            p.Deselected -= deselect;
        }
        pickSubscriptions.Clear();
    }

    protected override void OnDestroy()
    {
        Unregister();
        if (cameraSystem is not null && ReferenceEquals(cameraSystem.Controller, this))
            cameraSystem.Controller = null;
        cameraSystem = null;
        foreach (var r in registrations)
            r.UnRegister();
        registrations.Clear();
        if (focusController is not null)
            focusController.FocusFinished -= OnGlideFinished;
        if (touchCamera is not null)
            touchCamera.DragStarted -= OnDragStart;
        UnsubscribePickables();
    }

    private void OnGlideFinished(int kind) => GetArchitecture().SendEvent(new FocusEndEvent(kind));

    public void OnFocusTransform(FocusTransformEvent e)
    {
        if (e.target is not null)
            focusController?.FocusOn(e.target);
    }

    /// <summary>A look at a point (a piece raised for its card, a guide's camera move): framed inside the level's bounds.</summary>
    public void OnFocusPosition(FocusPositionEvent e) => focusController?.FocusOn(touchCamera?.FramedPosition(e.target) ?? e.target);

    public void FocusOn(Vector3 worldPosition, float zoom)
    {
        if (focusController is null)
            return;
        var cam = TouchCamera;
        var aspect = cam?.Aspect ?? 0.5625f;
        focusController.FocusOn(worldPosition, new Vector2(zoom * 2f * aspect, zoom * 2f));
    }

    private IShopEconomy Economy => ShopEconomy.For(GetArchitecture());

    /// <summary>A pick: a packed part unpacks without a camera move; anything else is focused from above.</summary>
    public void OnPickableTransformSelected(Transform node)
    {
        if (ScenePlaces.IsGuide(GetArchitecture()))
            return;
        selectedPickableTransform = node;
        if (focusController is null || !focusController.Enabled)
        {
            OnFocusEnd(1);
            return;
        }
        var part = node.GameObject.GetComponent<FurniturePartController>();
        if (part is not null)
        {
            if (Economy.DoFurniturePartSelected(part) == PartPickResult.Unpacked)
            {
                Trace?.Invoke(PickLog + node.GameObject.Name + " - unpacked");
                FurnitureController.PlaySound(GetArchitecture(), OpenChestSound, node);
                return;
            }
            Focus((part.furnitureController?.Transform ?? node).Position);
            return;
        }
        Focus(node.Position);
    }

    private void Focus(Vector3 p)
    {
        var at = FocusPoint(p);
        GetArchitecture().GetSystem<CameraSystem>().DoCameraForce(at.X, at.Y, at.Z);
    }

    /// <summary>
    /// Where a pick of the piece at <paramref name="piece"/> looks: the piece's x, and the height nearest to where the
    /// camera stands now that shows the piece and its card (above it) between the bands the standing views cover;
    /// <see cref="FocusRaise"/> above the piece when the camera or the card is not known. The look is framed
    /// inside the level's bounds when it is made (<see cref="OnFocusPosition"/>).
    /// </summary>
    public Vector3 FocusPoint(Vector3 piece)
    {
        var view = touchCamera?.GetComponent<Camera>();
        var card = GetArchitecture().GetSystem<UISystem>(autoCreate: false)?.GetOpenedPanel<FloatView>();
        if (touchCamera is null || view is null || card?.upgradePanelRect is not { } panel || card.Transform is not Garrow.Engine.UI.RectTransform root || root.Rect.Height <= 0)
            return new Vector3(piece.X, piece.Y + FocusRaise, piece.Z);
        var half = view.OrthographicSize;
        var cardHeight = panel.SizeDelta.Y / root.Rect.Height * 2 * half;
        // the card keeps its margin from the band, and a little more so that rounding never turns it under its piece
        var margin = 2 * FloatView.CardMargin / root.Rect.Height * 2 * half;
        var cardTop = piece.Y + FloatView.UpgradeOffset.Y + cardHeight + margin;
        var pieceBottom = piece.Y - PieceHalfHeight;
        // the camera's height that puts the card's top under the top band, and the one that puts the piece over the bottom band
        var lowest = cardTop - half + 2 * half * touchCamera.CoveredTop;
        var highest = pieceBottom + half - 2 * half * touchCamera.CoveredBottom;
        var now = touchCamera.Transform.Position.Y;
        var y = lowest <= highest ? Math.Clamp(now, lowest, highest) : (lowest + highest) * 0.5f;
        return new Vector3(piece.X, y, piece.Z);
    }

    /// <summary>
    /// Glides the view, as a pick looks, to where the card of the piece at <paramref name="piece"/> fits above it,
    /// for a card opened without a pick (a task's lead, a panel's jump). The glide's end opens nothing again. False
    /// when the view already stands there (the level's edge holds it), so a card that cannot fit asks only once.
    /// </summary>
    public bool FrameCard(Vector3 piece)
    {
        if (touchCamera is null || focusController is null || !focusController.Enabled)
            return false;
        var at = touchCamera.FramedPosition(FocusPoint(piece));
        var now = touchCamera.Transform.Position;
        if (MathF.Abs(at.X - now.X) < 0.05f && MathF.Abs(at.Y - now.Y) < 0.05f)
            return false;
        selectedPickableTransform = null;
        focusController.FocusOn(at);
        return true;
    }

    /// <summary>How far a piece reaches below its centre (world units): its stand's lower edge.</summary>
    public const float PieceHalfHeight = 1.2f;

    /// <summary>The glide has arrived: the picked piece's card opens (or opens again).</summary>
    public void OnFocusEnd(int targetState)
    {
        if (targetState == 0 || selectedPickableTransform is null || ScenePlaces.IsGuide(GetArchitecture()))
            return;
        var node = selectedPickableTransform;
        var go = node.GameObject;
        if (go.GetComponent<FurnitureUnlockController>() is { furnitureController: { } unlockOwner })
        {
            unlockOwner.OnSelected();
            ReshowPanel(unlockOwner.GetFurnitureId());
            FurnitureController.PlaySound(GetArchitecture(), ClickSound, null);
            Trace?.Invoke(PickLog + go.Name + " - unlock controller");
        }
        else if (go.GetComponent<FurniturePedestalController>() is { furnitureController: { } pedestalOwner })
        {
            pedestalOwner.OnSelected();
            ReshowPanel(pedestalOwner.GetFurnitureId());
            FurnitureController.PlaySound(GetArchitecture(), ClickSound, null);
            Trace?.Invoke(PickLog + go.Name + " - Pedestal controller");
        }
        else if (go.GetComponent<FurniturePartController>() is { } part)
        {
            // asked again at the glide's end: a box that opened meanwhile is unpacked now instead of showing the card
            if (Economy.DoFurniturePartSelected(part) == PartPickResult.NothingUnpacked)
            {
                ReshowPanel(part.Furniture.GetFurnitureId());
                FurnitureController.PlaySound(GetArchitecture(), ClickSound, null);
                Trace?.Invoke(PickLog + go.Name);
            }
            else
            {
                Trace?.Invoke(PickLog + go.Name + " - unpacked");
                FurnitureController.PlaySound(GetArchitecture(), UpgradeSound, null);
            }
        }
    }

    private void ReshowPanel(string furnitureId)
    {
        if (GetArchitecture().GetSystem<UISystem>(autoCreate: false)?.GetOpenedPanel<FloatView>() is not { } view)
            return;
        view.HidePanel();
        view.ShowPanel(furnitureId);
    }

    public void OnPickableTransformDeselected(Transform node)
    {
        selectedPickableTransform = null;
        var go = node.GameObject;
        if (go.GetComponent<FurnitureUnlockController>() is { furnitureController: { } a })
            a.OnDeselected();
        else if (go.GetComponent<FurniturePartController>() is { furnitureController: { } b })
            b.OnDeselected();
    }

    // ---- the task bar's leads

    private Tween? glide;

    /// <summary>The running glide of <see cref="MoveToLookAt"/>, null when none runs.</summary>
    public Tween? Glide => glide is { IsActive: true } ? glide : null;

    /// <summary>
    /// Glides the camera over <paramref name="worldPosition"/> in <paramref name="seconds"/>, linearly, ending where
    /// its whole view stays inside the scene's bounds (the covered bands not counted); a drag stops it. The shop camera looks straight down, so it moves
    /// on x and y.
    /// </summary>
    public void MoveToLookAt(Vector3 worldPosition, float seconds)
    {
        glide?.Kill();
        var node = touchCamera?.Transform ?? Transform;
        var to = new Vector3(worldPosition.X, worldPosition.Y, node.Position.Z);
        if (touchCamera is not null)
            to = touchCamera.FramedPosition(to);
        focusController?.Cancel();
        glide = node.TweenMove(to, seconds);
        glide.Ease = Ease.Linear;
    }

    /// <summary>
    /// Picks furniture <paramref name="furnitureId"/> as a tap would: its unlock stand while it is not unlocked, else
    /// its pedestal (the camera glides there and the furniture panel opens). Null picks the first piece that can
    /// still level up; a piece the scene does not hold is logged and nothing moves.
    /// </summary>
    public void SelectFurniture(string? furnitureId)
    {
        var economy = Economy;
        var id = furnitureId ?? GetArchitecture().GetSystem<FurnitureSystem>(autoCreate: false)?.GetFirstCanLevelUpFurniture() ?? string.Empty;
        if (id.Length == 0)
            return;
        var piece = SceneFurnituresController.Of(GetArchitecture())?.GetFurnitureController(id);
        Component? stand = (economy.GetFurnitureData(id)?.Level ?? 0) <= 0 ? piece?.unlockController : piece?.pedestalController;
        if (stand is null)
        {
            TaggedLog.Warning(logTag, "no stand of furniture " + id + " in the scene to lead to");
            return;
        }
        var collider = stand.GetComponent<Garrow.Engine.Physics.Collider2D>();
        if (collider is null || touchCamera is null || !touchCamera.PickCollider(collider))
            OnPickableTransformSelected(stand.Transform);
    }

    public void OnDragStart(Vector2 dragPosStart, bool isLongTap)
    {
        glide?.Kill();
        if (ScenePlaces.IsGuide(GetArchitecture()))
            return;
        Trace?.Invoke("OnDragStart() - dragPosStart: " + dragPosStart + " - isLongTap: " + isLongTap);
        GetArchitecture().GetSystem<UISystem>(autoCreate: false)?.GetOpenedPanel<FloatView>()?.HidePanel();
    }

    /// <summary>Tints every renderer under the node, remembering the colours from before.</summary>
    public void SetItemColor(Transform itemTransform, Color color)
    {
        foreach (var r in itemTransform.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            if (!originalItemColorCache.TryGetValue(r, out var list))
                originalItemColorCache[r] = list = new List<Color>();
            list.Add(r.Color);
            r.Color = color;
        }
    }

    /// <summary>The colours from before the first tint come back.</summary>
    public void RevertToOriginalItemColor(Transform itemTransform)
    {
        foreach (var r in itemTransform.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            if (originalItemColorCache.TryGetValue(r, out var list) && list.Count > 0)
                r.Color = list[0];
        }
    }

    /// <summary>A quarter-second scale pulse: 1 + 0.2 × sin(t × 4π), ending at unit scale.</summary>
    public IEnumerator AnimateScaleForSelection(Transform pickableTransform)
    {
        var t0 = (float)EngineTime.Time;
        while ((float)EngineTime.Time - t0 < 0.25f)
        {
            var s = 1f + 0.2f * MathF.Sin(((float)EngineTime.Time - t0) * 4f * MathF.PI);
            pickableTransform.LocalScale = new Vector3(s, s, s);
            yield return null;
        }
        pickableTransform.LocalScale = Vector3.One;
    }

    public void ControlCameraByTouch(bool control)
    {
        if (touchCamera is not null)
            touchCamera.TouchEnabled = control;
    }

    public bool IsCameraControlledByTouch() => touchCamera?.TouchEnabled ?? false;
}
