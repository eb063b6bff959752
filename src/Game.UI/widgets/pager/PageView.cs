/*
 * Turns a scroll rect into a pager driven by page index. Init, run after layout unless autoInit is
 * off, counts the content's children and builds the indicator. Swipes, long drags and indicator
 * taps end in GotoPage, which stores the content position of the chosen page in end and raises
 * enableUpdate; LateUpdate then moves the content there. While drag is set the base scroll rect
 * moves the content instead, and a drag that turns no page glides back to the stored end.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Input;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>Something that turns to a page.</summary>
public interface IPage
{
    void ShowPage(int index);
}

/// <summary>
/// A scroll view that pages: the content's children are the pages, a drag ends on a whole page (a quick swipe or
/// a move past half the view), and the content glides to the chosen page, covering a fraction of the way a frame.
/// </summary>
public sealed class PageView : ScrollRect, IPage, IPointerUpHandler, IPointerExitHandler
{
    public const float SwipeSeconds = 0.2f;
    public const float SwipePixels = 50f;

    private double dragTime;
    private bool drag;
    private Vector2 end;
    /// <summary>
    /// Index of the last page, one less than the number of pages: three children give 2.
    /// </summary>
    private int totalPageValue;
    private int currentPageValue;
    private bool enableUpdate;
    private Vector2 contentPos;
    private PointerEventData? dragEventData;
    private bool isIn;

    public PageIndicator? pageIndicator;
    public float pageDamp = 0.2f;
    public bool dragEnableOutSide = true;
    public bool autoInit = true;
    public UIEvent onScrollStart { get; } = new();
    public UIEvent onScrollOver { get; } = new();
    public UIEvent onPageChange { get; } = new();

    public int totalPage => totalPageValue;

    public int currentPage => currentPageValue;

    public bool IsGliding => enableUpdate;

    public bool IsDraggingPage => drag;

    public void ShowPage(int index) => GotoPage(index, true);

    public void GotoPage(int pageIndex, bool anim)
    {
        // Hands the content back to the glide, and makes an end-drag event still to come do
        // nothing.
        drag = false;
        if (pageIndex == currentPageValue)
            return;
        if (Content is null || pageIndex < 0 || pageIndex >= Content.ChildCount)
        {
            Log.Error("[PageView] " + GameObject.Name + " has no page " + pageIndex);
            return;
        }
        currentPageValue = pageIndex;
        // Shifts the content opposite to the page's own offset: a page at x 800 needs the content
        // at -800.
        end = -((RectTransform)Content.GetChild(pageIndex)).AnchoredPosition;
        enableUpdate = true;
        // Listeners run before the content has moved, but currentPage already holds the new index.
        onPageChange.Invoke();
        pageIndicator?.ShowPage(currentPageValue);
        if (!anim)
        {
            enableUpdate = false;
            Content.AnchoredPosition = end;
        }
    }

    public void PrevPage()
    {
        if (currentPageValue > 0)
            GotoPage(currentPageValue - 1, true);
    }

    public void NextPage()
    {
        if (currentPageValue < totalPageValue)
            GotoPage(currentPageValue + 1, true);
    }

    public bool HasNextPage() => currentPageValue < totalPageValue;

    public bool HasPrevPage() => currentPageValue > 0;

    public override void Rebuild(CanvasUpdate stage)
    {
        if (stage != CanvasUpdate.PostLayout)
            return;
        base.Rebuild(stage);
        if (autoInit)
            Init(0);
    }

    public PageView Init(int page)
    {
        if (Content is null || Content.ChildCount == 0)
            return this;
        Content.Pivot = Horizontal ? new Vector2(0, 0.5f) : new Vector2(0.5f, 1);
        totalPageValue = Content.ChildCount - 1;
        if (pageIndicator is not null)
        {
            pageIndicator.iPage = this;
            pageIndicator.Build(totalPageValue + 1);
        }
        return this;
    }

    /// <summary>
    /// Turning RaycastTarget off on this object's graphic stops new drags, while GotoPage still
    /// works.
    /// </summary>
    private bool TakesRaycasts => GetComponent<Graphic>() is { RaycastTarget: true };

    public override void OnBeginDrag(PointerEventData eventData)
    {
        if (InputSystem.Current.TouchCount > 1 || !TakesRaycasts || eventData.Button != InputButton.Left)
            return;
        drag = true;
        onScrollStart.Invoke();
        // Raised at the start so that a drag which turns no page still glides back to end after
        // the release.
        enableUpdate = true;
        isIn = true;
        contentPos = Content?.AnchoredPosition ?? Vector2.Zero;
        dragTime = EngineTime.RealtimeSinceStartup;
        base.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        // isIn is set again only by the next drag start, so with dragEnableOutSide off a pointer
        // that left and came back does not resume the scrolling.
        if (InputSystem.Current.TouchCount > 1 || (!dragEnableOutSide && !isIn))
            return;
        dragEventData = eventData;
        if (TakesRaycasts)
            base.OnDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        // Pointer up, loss of focus and the drag end itself can arrive for the same drag; the
        // first clears drag and the later ones stop here.
        if (!TakesRaycasts || eventData.Button != InputButton.Left || !drag)
            return;
        drag = false;
        base.OnEndDrag(eventData);
        if (!Horizontal && !Vertical)
            return;
        var swiped = EngineTime.RealtimeSinceStartup - dragTime < SwipeSeconds;
        var d = Horizontal ? eventData.Position.X - eventData.PressPosition.X : eventData.Position.Y - eventData.PressPosition.Y;
        if (swiped && MathF.Abs(d) > SwipePixels)
        {
            // screen y grows downwards, so a swipe left or up has a negative d: both turn forwards
            if (d < 0)
                NextPage();
            else
                PrevPage();
            return;
        }
        // A slow or short drag is judged by how far the content moved: in a view 800 wide, -450
        // turns forwards, 450 turns back and 300 turns nothing.
        var moved = (Content?.AnchoredPosition ?? contentPos) - contentPos;
        var view = ViewRect.Rect;
        if (Horizontal)
        {
            var half = view.Width * 0.5f;
            if (moved.X > half)
                PrevPage();
            else if (moved.X < -half)
                NextPage();
        }
        else
        {
            var half = view.Height * 0.5f;
            // Content moved up shows what lies below it, so the vertical signs are the reverse of
            // the horizontal ones.
            if (moved.Y > half)
                NextPage();
            else if (moved.Y < -half)
                PrevPage();
        }
    }

    /// <summary>A release ends a drag in progress like a drag end.</summary>
    public void OnPointerUp(PointerEventData eventData) => OnEndDrag(eventData);

    public void OnPointerExit(PointerEventData eventData) => isIn = false;

    public override void OnScroll(PointerEventData eventData) { }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused)
            return;
        isIn = false;
        if (dragEventData is { } kept)
            OnEndDrag(kept);
    }

    protected override void LateUpdate()
    {
        if (drag)
        {
            base.LateUpdate();
            return;
        }
        if (!enableUpdate || Content is null)
            return;
        var pos = Content.AnchoredPosition;
        if ((Horizontal && MathF.Abs(pos.X - end.X) < 1) || (!Horizontal && Vertical && MathF.Abs(pos.Y - end.Y) < 1))
        {
            Content.AnchoredPosition = end;
            enableUpdate = false;
            onScrollOver.Invoke();
            return;
        }
        if (!Horizontal && !Vertical)
            return;
        // Covers pageDamp of the remaining way per frame, whatever the frame time: from 100 away,
        // 0.2 leaves 80, then 64, until less than 1 remains and the content snaps to end.
        Content.AnchoredPosition = pos + (end - pos) * Math.Clamp(pageDamp, 0, 1);
    }
}
