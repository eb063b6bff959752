using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Input;
using Garrow.Engine.UI;
using Keelwork;

namespace IdleGarrow.UI;

/// <summary>
/// The shared part of the three description bubbles: placement next to a world point and closing on any new touch.
/// </summary>
public abstract class DescBubbleBase : AnimationViewBase
{
    public RectTransform? showNode;
    public RectTransform? arrowNode;
    public RectTransform? bgNode;
    private IUnRegister? touchWatch;

    /// <summary>The side margin of the placement (200; the property bubble uses 350).</summary>
    protected virtual float SideMargin => 200;

    // registered at start, not at creation: by then the stack that opened the bubble is known, and so its container
    protected override void Start()
    {
        if (touchWatch is not null)
            return;
        touchWatch = RegisterEvent<UpdateEvent>(_ =>
        {
            var input = InputSystem.Current;
            if (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began)
                CloseSelf();
        });
        touchWatch.UnRegisterWhenSceneObjectDestroyed(this);
    }

    /// <summary>Closes this bubble through the stack (its own class).</summary>
    protected abstract void CloseSelf();

    /// <summary>Places the bubble at a world position and picks its side from where that lands on the screen.</summary>
    protected void Place(Vector3 targetPos)
    {
        if (showNode is null)
            return;
        showNode.Position = targetPos;
        var canvas = (Owner as UISystem)?.RootCanvas ?? GetComponentInParent<Canvas>();
        var screen = canvas is null ? Vector2.Zero : RectTransformUtility.WorldToScreenPoint(null, targetPos, canvas);
        float w = Screen.Width, h = Screen.Height;
        var p = BubblePlacement.Choose(screen.X, h - screen.Y, w, h, SideMargin);
        if (bgNode is not null)
        {
            bgNode.Pivot = p.Pivot;
            bgNode.LocalPosition = new Vector3(p.BackgroundPosition, bgNode.LocalPosition.Z);
        }
        if (arrowNode is not null)
        {
            arrowNode.LocalEulerAngles = new Vector3(0, 0, p.ArrowRotationZ);
            arrowNode.LocalPosition = new Vector3(0, p.ArrowY, arrowNode.LocalPosition.Z);
        }
    }
}
