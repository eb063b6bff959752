/*
 * Keeps cells only for a sliding window of items in a tall scrolled column. SetItems lays out the
 * heights and must come before Reset, which allocates the pools, places the first window and lets
 * LateUpdate start working. From then on LateUpdate steps any jump, and Build compares the scroll
 * position with the last one to choose UpScroll or DownScroll. Those shift the Area, return the
 * cells that left to a stack per template, and only then place the items that entered, so freed
 * cells can be used at once.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>
/// A vertical recycling list of items with their own heights and templates: a window of
/// <see cref="maxItemsCount"/> consecutive items owns cell objects, moved one item at a time as the content
/// scrolls; a smooth jump to an item is stepped late in each frame.
/// </summary>
public sealed class VariableLoopLayout : Component
{
    public enum SiblingUpdateMode
    {
        None = 0,
        Reset = 1,
        Always = 2,
    }

    public struct Item
    {
        public float Heigh;
        public float PosY;
        /// <summary>
        /// Index into templates, and so also into the stacks and cell counts.
        /// </summary>
        public int ItemType;
        /// <summary>
        /// Slot in arrCacheItems of the cell that PlaceCell last gave this item; RecycleItemCache
        /// returns that slot to its stack.
        /// </summary>
        public int ItemIndex;
    }

    /// <summary>The visible window of items.</summary>
    public sealed class Area(int maxShowCnt, int totalCnt)
    {
        public int _totalCnt = totalCnt;
        public int _maxShowCnt = maxShowCnt;
        public int Head;
        public int End = maxShowCnt - 1;

        public bool UpOnce()
        {
            // With fewer items than the window holds, End + 1 is already past the total and this
            // test doesn't match; UpScroll's own check on totalCount stops the move then.
            if (End + 1 == _totalCnt)
                return false;
            Head++;
            End++;
            return true;
        }

        public bool DownOnce()
        {
            if (Head == 0)
                return false;
            Head--;
            End--;
            return true;
        }

        public void Refresh(int totalInt, int beginIndex)
        {
            _totalCnt = totalInt;
            var start = Math.Max(0, beginIndex);
            // Pulls the window back so that it ends on the last item: 20 items, a window of 8 and
            // beginIndex 15 give Head 12 and End 19. With only 5 items Head is 0 and End still 7,
            // so callers must also check i against the item count.
            if (start > totalInt - _maxShowCnt)
                start = Math.Max(0, totalInt - _maxShowCnt);
            Head = start;
            End = Head + _maxShowCnt - 1;
        }
    }

    public Action<int, RectTransform, int>? OnRefreshCellCall;
    public Action<RectTransform, int>? OnCreateCellCall;
    public float spacing;
    /// <summary>
    /// Set this and templates before the first Reset, which sizes the pools and the window once.
    /// </summary>
    public int maxItemsCount = 8;
    public RectTransform? visualArea;
    public RectTransform? parentTrans;
    public SiblingUpdateMode siblingUpdate;
    public RectTransform[] templates = [];
    private Area? area;
    private RectTransform? cacheTrs;
    private RectTransform?[] arrCacheItems = [];
    private Item[] arrItems = [];
    private int[] arrItemsCnt = [];
    private Stack<int>[] dicCacheItems = [];
    private int totalCount;
    private bool repaint;
    private Vector2 visualAreaSize;
    private bool isJumping;
    private Vector2? targetPos;
    private Vector2 startPos;
    /// <summary>
    /// Progress of the jump from 0 to 1, not a clock time.
    /// </summary>
    private float beginTime;
    private Vector2 vecOldPos;

    public int CacheCnt => maxItemsCount * templates.Length;

    public int Head => area?.Head ?? -1;

    public int End => area?.End ?? -1;

    public IReadOnlyList<Item> Items => arrItems;

    public bool IsJumping => isJumping;

    private RectTransform Own => cacheTrs ??= (RectTransform)Transform;

    /// <summary>
    /// Scroll offset as the sum of this object's and the parent's positions. The setter moves just
    /// the parent when there is one, so that the sum comes out as the value given.
    /// </summary>
    public Vector2 RectAnchoredPosition
    {
        get => parentTrans is null ? Own.AnchoredPosition : Own.AnchoredPosition + parentTrans.AnchoredPosition;
        set
        {
            if (parentTrans is not null)
                parentTrans.AnchoredPosition = value - Own.AnchoredPosition;
            else
                Own.AnchoredPosition = value;
        }
    }

    /// <summary>
    /// PosY is the distance from the top of the content to the item's top, with spacing between
    /// items but not after the last: heights 100 and 50 with spacing 10 give PosY 0 and 110 and a
    /// total of 160. A null typesArr puts all items on template 0; otherwise it needs an entry for
    /// each height.
    /// </summary>
    public void SetItems(float[] heighArr, int[]? typesArr)
    {
        arrItems = new Item[heighArr.Length];
        var sum = 0f;
        for (var i = 0; i < heighArr.Length; i++)
        {
            arrItems[i] = new Item { Heigh = heighArr[i], PosY = sum, ItemType = typesArr?[i] ?? 0 };
            sum += heighArr[i];
            if (i < heighArr.Length - 1)
                sum += spacing;
        }
        if (GetComponent<LayoutElement>() is { } le)
            le.PreferredHeight = sum;
        Own.SizeDelta = new Vector2(Own.SizeDelta.X, sum);
    }

    /// <summary>
    /// A negative itemIndex keeps the current scroll position and window start, for a refresh in
    /// place; otherwise the list moves to that item.
    /// </summary>
    public void Reset(int itemIndex)
    {
        if (!repaint)
        {
            arrCacheItems = new RectTransform?[CacheCnt];
            arrItemsCnt = new int[templates.Length];
            dicCacheItems = new Stack<int>[templates.Length];
            for (var t = 0; t < templates.Length; t++)
                dicCacheItems[t] = new Stack<int>();
            visualAreaSize = visualArea?.Rect.Size ?? Vector2.Zero;
        }
        // the item count follows the items given, not the first call's count
        totalCount = arrItems.Length;
        area ??= new Area(maxItemsCount, totalCount);
        // Frees all cells made so far. Slots are pushed from high to low so the lowest is popped
        // first: with a window of 8 and three cells of template 1, the stack gives 8, 9, then 10.
        for (var t = 0; t < templates.Length; t++)
        {
            dicCacheItems[t].Clear();
            for (var k = arrItemsCnt[t] - 1; k >= 0; k--)
                dicCacheItems[t].Push(t * maxItemsCount + k);
        }
        int start;
        if (itemIndex >= 0)
        {
            RectAnchoredPosition = GetTargetAnchoredPos(itemIndex);
            start = itemIndex;
        }
        else
        {
            start = Math.Max(0, area.Head);
        }
        area.Refresh(totalCount, start);
        for (var i = area.Head; i <= area.End && i < totalCount; i++)
            PlaceCell(i, i - area.Head, SiblingUpdateMode.Reset);
        UpScroll();
        // Recorded so that the next Build doesn't take the move made here for scrolling.
        vecOldPos = RectAnchoredPosition;
        repaint = true;
    }

    /// <summary>
    /// In Reset mode cells are ordered only when placed by Reset; in Always mode scrolling also
    /// moves them, to the front for a negative sibling and to the back otherwise.
    /// </summary>
    private void PlaceCell(int i, int sibling, SiblingUpdateMode when)
    {
        // Taken by reference so that the slot is stored in the array and not in a copy of the
        // struct.
        ref var item = ref arrItems[i];
        var cell = GetItemCache(item.ItemType, out var index);
        if (cell is null)
            return;
        item.ItemIndex = index;
        cell.AnchoredPosition = new Vector2(0, -item.PosY);
        cell.SizeDelta = new Vector2(cell.SizeDelta.X, item.Heigh);
        if (siblingUpdate == SiblingUpdateMode.Always && when == SiblingUpdateMode.Always)
        {
            if (sibling < 0)
                cell.SetAsFirstSibling();
            else
                cell.SetAsLastSibling();
        }
        else if (siblingUpdate != SiblingUpdateMode.None && when == SiblingUpdateMode.Reset)
        {
            cell.SetSiblingIndex(sibling);
        }
        OnRefreshCellCall?.Invoke(i, cell, index);
    }

    private RectTransform? GetItemCache(int type, out int index)
    {
        if (dicCacheItems[type].Count > 0)
        {
            index = dicCacheItems[type].Pop();
            return arrCacheItems[index];
        }
        if (arrItemsCnt[type] >= maxItemsCount)
        {
            Log.Error("[VariableLoopLayout] more cells of template " + type + " needed than the window holds");
            index = -1;
            return null;
        }
        // Each template owns maxItemsCount consecutive slots, so template 2 with 3 cells and a
        // window of 8 gets slot 19.
        index = type * maxItemsCount + arrItemsCnt[type];
        var cell = EngineObject.Instantiate(templates[type].GameObject, Own).Transform as RectTransform;
        cell!.GameObject.SetActive(true);
        // Anchor and pivot at the top left make -PosY a distance down from the top of the content.
        cell.AnchorMin = cell.AnchorMax = new Vector2(0, 1);
        cell.Pivot = new Vector2(0, 1);
        arrCacheItems[index] = cell;
        arrItemsCnt[type]++;
        OnCreateCellCall?.Invoke(cell, index);
        return cell;
    }

    private void RecycleItemCache(int i)
    {
        var item = arrItems[i];
        if (item.ItemIndex >= 0)
            dicCacheItems[item.ItemType].Push(item.ItemIndex);
    }

    /// <summary>
    /// The offset grows as the list scrolls towards its end. In a view 400 high, an item at PosY
    /// 500 is out below while the offset is under 100.
    /// </summary>
    private bool CheckOutOfView(int i, bool isMoveUp)
    {
        var y = RectAnchoredPosition.Y;
        var item = arrItems[i];
        return isMoveUp ? y > item.PosY + item.Heigh : y < item.PosY - visualAreaSize.Y;
    }

    private void UpScroll()
    {
        if (area is null)
            return;
        int h0 = area.Head, e0 = area.End, steps = 0;
        for (var i = h0; i <= area.End; i++)
        {
            if (i >= totalCount - maxItemsCount || !CheckOutOfView(i, true) || !area.UpOnce())
                break;
            // After a long move the window can pass items beyond its old end; they never got a
            // cell, so there is none to return.
            if (i <= e0)
                RecycleItemCache(i);
            steps++;
        }
        if (steps == 0)
            return;
        // Going upwards in index and placing each cell last keeps sibling order equal to item
        // order; DownScroll goes downwards and places each first for the same reason.
        for (var i = area.Head; i <= area.End && i < totalCount; i++)
        {
            if (i > e0)
                PlaceCell(i, 1, SiblingUpdateMode.Always);
        }
    }

    private void DownScroll()
    {
        if (area is null)
            return;
        int h0 = area.Head, e0 = area.End, steps = 0;
        for (var i = e0; i >= area.Head; i--)
        {
            // End below maxItemsCount means Head is already 0.
            if (i < maxItemsCount || !CheckOutOfView(i, false) || !area.DownOnce())
                break;
            if (i >= h0)
                RecycleItemCache(i);
            steps++;
        }
        if (steps == 0)
            return;
        for (var i = area.End; i >= area.Head; i--)
        {
            if (i < h0 && i < totalCount)
                PlaceCell(i, -1, SiblingUpdateMode.Always);
        }
    }

    protected override void LateUpdate()
    {
        if (!repaint)
            return;
        if (isJumping && targetPos is { } target)
        {
            // A jump takes at most about a third of a second, and ends sooner once it is within 5
            // units of the target.
            beginTime = MathF.Min(beginTime + (float)EngineTime.DeltaTime * 3, 1);
            var pos = startPos + (target - startPos) * beginTime;
            if (Vector2.Distance(pos, target) < 5)
            {
                pos = target;
                isJumping = false;
                targetPos = null;
            }
            RectAnchoredPosition = pos;
        }
        Build();
    }

    private void Build()
    {
        var y = RectAnchoredPosition.Y;
        if (y > vecOldPos.Y + 0.01f && totalCount != End + 1)
            UpScroll();
        else if (y < vecOldPos.Y - 0.01f && Head != 0)
            DownScroll();
        vecOldPos = RectAnchoredPosition;
    }

    public Vector2 GetTargetAnchoredPos(int index)
    {
        if (arrItems.Length == 0)
            return Vector2.Zero;
        index = Math.Clamp(index, 0, arrItems.Length - 1);
        var posY = arrItems[index].PosY;
        // The furthest useful scroll: content 2000 in a view of 600 gives 1400, so an item at 1500
        // yields 1400. Content shorter than the view makes this negative, and the result is then
        // 0.
        var last = Own.SizeDelta.Y - (visualArea?.Rect.Height ?? visualAreaSize.Y);
        return posY >= last ? new Vector2(0, MathF.Max(0, last)) : new Vector2(0, posY);
    }

    /// <summary>
    /// The offsets are added after the target is limited to the content, so they can go beyond it.
    /// An immediate move cancels a running jump.
    /// </summary>
    public void GoToCell(int index, bool immediately, float offsetX = 0, float offsetY = 0)
    {
        var target = GetTargetAnchoredPos(index) + new Vector2(offsetX, offsetY);
        if (immediately)
        {
            isJumping = false;
            targetPos = null;
            RectAnchoredPosition = target;
            // Handles moves towards the end at once; vecOldPos is left alone, so a move back is
            // picked up by Build in the next LateUpdate.
            UpScroll();
            return;
        }
        isJumping = true;
        targetPos = target;
        startPos = RectAnchoredPosition;
        beginTime = 0;
    }
}
