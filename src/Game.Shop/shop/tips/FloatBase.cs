using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// A tip hanging over a point of the scene: it follows an anchor node (or a fixed world point) through the world
/// camera onto its layer of the tip view, is hidden while its point is off screen, and runs its own logic every
/// late frame while shown. <see cref="Hide"/> ends it; the float tip system then returns it to the pool.
/// </summary>
public abstract class FloatBase : AbstractComponentController, IFloatTip
{
    /// <summary>The layer of the tip view the tip sits in.</summary>
    public int hierarchy;
    public bool isShow;
    public bool isRemove;

    /// <summary>The tip's own show animation, or null; a tip that comes back on screen shows without it.</summary>
    public Component? currentAnimator;

    protected Transform? _showPosNode;
    protected Vector3 _originalWorldPos;
    private bool created;

    public bool IsRemove => isRemove;

    /// <summary>The screen point of the anchor at the last placement (pixels, y down).</summary>
    public Vector2 ScreenPosition { get; private set; }

    /// <summary>Whether the anchor was on screen at the last placement.</summary>
    public bool IsInside { get; private set; }

    protected override void Awake() => EnsureCreated();

    public void EnsureCreated()
    {
        if (created)
            return;
        created = true;
        isShow = false;
        OnInit();
    }

    /// <summary>Finds the tip's parts (once per object).</summary>
    protected virtual void OnInit() { }

    public void SetPosNode(Transform node)
    {
        isRemove = false;
        _showPosNode = node;
        Transform.LocalScale = Vector3.One;
    }

    public void SetWorldPos(Vector3 position)
    {
        isRemove = false;
        _showPosNode = null;
        _originalWorldPos = position;
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Places the tip and, when its point is on screen, shows it with its animation in front of its layer.</summary>
    public void ShowTip()
    {
        EnsureCreated();
        isShow = true;
        Place();
        if (IsInside)
        {
            GameObject.SetActive(true);
            if (currentAnimator is not null)
                currentAnimator.Enabled = true;
            Transform.SetAsLastSibling();
        }
    }

    public void OnUpdate()
    {
        Place();
        if (!isShow)
            return;
        if (IsInside && !GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
            if (currentAnimator is not null)
                currentAnimator.Enabled = false;
        }
        else if (!IsInside && GameObject.ActiveSelf && !StaysOnOutside)
        {
            GameObject.SetActive(false);
        }
        Logic();
    }

    protected virtual void Logic() { }

    /// <summary>A tip whose point leaves the screen stays switched on (drawn off screen) instead of being switched off.</summary>
    protected virtual bool StaysOnOutside => false;

    public virtual void Hide()
    {
        isShow = false;
        isRemove = true;
    }

    /// <summary>Scaled seconds of the current frame.</summary>
    protected static float DeltaTime => EngineTime.DeltaTime;

    private void Place()
    {
        var anchor = _showPosNode is { } node && !node.GameObject.IsDestroyed ? node.Position : _originalWorldPos;
        var cam = Garrow.Engine.Rendering.Camera.Main;
        if (cam is null)
        {
            ScreenPosition = new Vector2(anchor.X, anchor.Y);
            IsInside = true;
            return;
        }
        var screen = cam.WorldToScreenPoint(anchor);
        ScreenPosition = screen;
        // a tip goes with the character it follows: none over a hidden one
        IsInside = screen.X >= 0 && screen.Y >= 0 && screen.X <= cam.PixelWidth && screen.Y <= cam.PixelHeight
            && _showPosNode is not { GameObject.ActiveInHierarchy: false };
        if (Transform.Parent is RectTransform parent && RectTransformUtility.ScreenPointToWorldPointInRectangle(parent, screen, null, out var onCanvas))
            Transform.Position = onCanvas with { Z = 0f };
    }
}
