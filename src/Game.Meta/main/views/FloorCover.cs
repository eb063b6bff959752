using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using Garrow.Engine.World;
using IdleGarrow.Progress;
using IdleGarrow.UI;

namespace IdleGarrow.Main;

/// <summary>
/// Tells the shop camera how much of the screen the standing views cover: at the top the resource bar and the task
/// bar, at the bottom the boost strip and the tabs. The camera's limits then reach past the floor by those bands, so
/// every part of the floor can be dragged into the part of the screen left free (the top row from under the task
/// card, the counter from behind the tabs). At the sides the columns of side buttons count the same way (the widest
/// shown entry of the left columns, of the right one), so a piece under the next-level entry or the idle event can
/// be dragged out from under it. Reads the views' rectangles each frame; allocates nothing.
/// </summary>
public sealed class FloorCover : Component
{
    private readonly Vector3[] corners = new Vector3[4];
    private UISystem? ui;
    private TaskView? task;
    private MainTopView? top;
    private ResourcesView? bar;
    private MainView? main;
    private float lookTimer;

    /// <summary>The covered shares last given to the camera (top, bottom).</summary>
    public (float Top, float Bottom) Covered { get; private set; }

    /// <summary>The covered shares of the screen's width last given to the camera (left, right).</summary>
    public (float Left, float Right) CoveredSides { get; private set; }

    /// <summary>The panel stack the views are found on; the main view's own by default.</summary>
    public UISystem? Ui { get => ui; set => ui = value; }

    protected override void LateUpdate()
    {
        // the views come and go with the level: looked up again once a second (and at once while missing)
        lookTimer -= EngineTime.UnscaledDeltaTime;
        if (lookTimer <= 0f || task is null || top is null || bar is null)
        {
            lookTimer = 1f;
            ui ??= GetComponentInParent<AbstractBasePanel>()?.Owner as UISystem;
            task = ui?.GetOpenedPanel<TaskView>();
            top = ui?.GetOpenedPanel<MainTopView>();
            bar = ui?.GetOpenedPanel<ResourcesView>();
            main = GetComponent<MainView>() ?? ui?.GetOpenedPanel<MainView>();
        }
        if (Transform is not RectTransform screen || IdleGarrow.Shop.CameraController.Of(ui?.GetArchitecture() ?? Keelwork.ArchitectureScope.Of(this))?.Touch is not { } camera)
            return;
        var covered = Measure(screen);
        // the columns hide while the furniture card is open: the sides keep their last shares, so the view does not
        // jump back when the card opens
        var sides = main is { IsDestroyed: false } && main.leftColumn is { ActiveSelf: true } && camera.GetComponent<Camera>() is { } view
            ? MeasureSides(view.PixelWidth) : CoveredSides;
        if (MathF.Abs(covered.Top - Covered.Top) < 0.002f && MathF.Abs(covered.Bottom - Covered.Bottom) < 0.002f
            && MathF.Abs(sides.Left - CoveredSides.Left) < 0.002f && MathF.Abs(sides.Right - CoveredSides.Right) < 0.002f)
            return;
        Covered = covered;
        CoveredSides = sides;
        camera.CoveredTop = covered.Top;
        camera.CoveredBottom = covered.Bottom;
        camera.CoveredLeft = sides.Left;
        camera.CoveredRight = sides.Right;
        camera.ClampToBounds();
    }

    /// <summary>
    /// The shares of the camera's <paramref name="pixelWidth"/> wide view that the side columns' shown entries cover,
    /// from the window's edges (left, right). In a landscape window the letterbox's bars count as covered too: the
    /// world is drawn across the whole window, the shop's column shows only its middle.
    /// </summary>
    public (float Left, float Right) MeasureSides(float pixelWidth)
    {
        if (pixelWidth <= 0f || main is null || main.Transform is not RectTransform own)
            return default;
        // the shop's column of the window (all of it in portrait); a column with no shown entry covers up to its edge
        own.GetWorldCorners(corners);
        var left = RightmostChild(main.offerColumn, RightmostChild(main.leftColumn, MathF.Min(corners[0].X, corners[2].X)));
        var right = LeftmostChild(main.rightColumn, MathF.Max(corners[0].X, corners[2].X));
        return (Math.Clamp(left / pixelWidth, 0f, 0.45f), Math.Clamp((pixelWidth - right) / pixelWidth, 0f, 0.45f));
    }

    private float RightmostChild(GameObject? column, float edge) => OuterChildEdge(column, edge, rightmost: true);

    private float LeftmostChild(GameObject? column, float edge) => OuterChildEdge(column, edge, rightmost: false);

    // the column's shown entry that reaches furthest to the floor's side, else the edge given
    private float OuterChildEdge(GameObject? column, float edge, bool rightmost)
    {
        if (column is null || !column.ActiveInHierarchy)
            return edge;
        var t = column.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is RectTransform rt && rt.GameObject.ActiveSelf && HasShown(rt))
            {
                rt.GetWorldCorners(corners);
                edge = rightmost
                    ? MathF.Max(edge, MathF.Max(corners[0].X, corners[2].X))
                    : MathF.Min(edge, MathF.Min(corners[0].X, corners[2].X));
            }
        }
        return edge;
    }

    // a nested stack (the offers, the idle event) counts only while one of its entries shows
    private static bool HasShown(Transform t)
    {
        if (t.GameObject.GetComponent<ColumnStack>() is null)
            return true;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).GameObject.ActiveSelf)
                return true;
        }
        return false;
    }

    /// <summary>The shares of <paramref name="screen"/>'s height under the top views and over the bottom views.</summary>
    public (float Top, float Bottom) Measure(RectTransform screen)
    {
        screen.GetWorldCorners(corners);
        float screenBottom = MathF.Min(corners[0].Y, corners[2].Y), screenTop = MathF.Max(corners[0].Y, corners[2].Y);
        var height = screenTop - screenBottom;
        if (height <= 0f)
            return default;
        // the lowest edge of the top group and the highest edge of the bottom group
        var topEdge = screenTop;
        if (task is { IsDestroyed: false })
        {
            topEdge = Lowest(task.cardNode, topEdge);
            topEdge = Lowest(task.stripNode, topEdge);
        }
        if (bar is { IsDestroyed: false })
            topEdge = Lowest(bar.defaultStaminaPoint?.Parent?.GameObject, topEdge);
        var bottomEdge = screenBottom;
        if (top is { IsDestroyed: false })
        {
            bottomEdge = Highest(top.rvButton?.GameObject, bottomEdge);
            bottomEdge = Highest(top.rvLockButton?.GameObject, bottomEdge);
            bottomEdge = Highest(top.shopButton?.GameObject, bottomEdge);
            bottomEdge = Highest(top.shopLockButton?.GameObject, bottomEdge);
        }
        return (Math.Clamp((screenTop - topEdge) / height, 0f, 0.45f), Math.Clamp((bottomEdge - screenBottom) / height, 0f, 0.45f));
    }

    private float Lowest(GameObject? node, float edge)
    {
        if (node is null || !node.ActiveInHierarchy || node.Transform is not RectTransform rt)
            return edge;
        rt.GetWorldCorners(corners);
        return MathF.Min(edge, MathF.Min(corners[0].Y, corners[2].Y));
    }

    private float Highest(GameObject? node, float edge)
    {
        if (node is null || !node.ActiveInHierarchy || node.Transform is not RectTransform rt)
            return edge;
        rt.GetWorldCorners(corners);
        return MathF.Max(edge, MathF.Max(corners[0].Y, corners[2].Y));
    }
}
