/*
 * Shows a long list with a limited set of cells. SetItems computes each item's position and the
 * content height, then Reset places the cells of the first window; until Reset has run, LateUpdate
 * does nothing. After that LateUpdate steps a running jump and Build compares the scroll offset
 * with the last one to choose UpScroll or DownScroll. These shift the Area, push the slots of
 * departed items onto per-template stacks and let PlaceCell take them for the new items. Set
 * templates and maxItemsCount before the first Reset, which sizes the caches once.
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
    /// <summary>
    /// None leaves the sibling order alone, Reset orders cells when Reset places them, and Always
    /// also does so while scrolling.
    /// </summary>
    public enum SiblingUpdateMode
    {
        None = 0,
        Reset = 1,
        Always = 2,
    }

    public struct Item
    {
        public float Heigh;
        /// <summary>
        /// Distance of the item's top edge from the top of the content, growing downwards.
        /// </summary>
        public float PosY;
        public int ItemType;
        /// <summary>
        /// Slot of the item's cell in _arrCacheItems; meaningful only while the item is inside the
        /// window.
        /// </summary>
        public int ItemIndex;
    }

    /// <summary>The visible window of items.</summary>
    public sealed class Area(int maxShowCnt, int totalCnt)
    {
        public int _totalCnt = totalCnt;
        public int _maxShowCnt = maxShowCnt;
        public int Head;
        /// <summary>
        /// Inclusive, and past the last item when the list is shorter than the window, so loops
        /// over the window also test against _totalCount.
        /// </summary>
        public int End = maxShowCnt - 1;

        public bool UpOnce()
        {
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

        /// <summary>
        /// With 20 items and a window of 8, a start of 15 is pulled back to 12 and the window is 12
        /// to 19. With 3 items it is 0 to 7.
        /// </summary>
        public void Refresh(int totalInt, int beginIndex)
        {
            _totalCnt = totalInt;
            var start = Math.Max(0, beginIndex);
            if (start > totalInt - _maxShowCnt)
                start = Math.Max(0, totalInt - _maxShowCnt);
            Head = start;
            End = Head + _maxShowCnt - 1;
        }
    }

    public Action<int, RectTransform, int>? OnRefreshCellCall;
    public Action<RectTransform, int>? OnCreateCellCall;
    public float spacing;
    public int maxItemsCount = 8;
    public RectTransform? visualArea;
    public RectTransform? parentTrans;
    public SiblingUpdateMode siblingUpdate;
    public RectTransform[] templates = [];
    private Area? _area;
    private RectTransform? _cacheTrs;
    private RectTransform?[] _arrCacheItems = [];
    private Item[] _arrItems = [];
    private int[] _arrItemsCnt = [];
    private Stack<int>[] _dicCacheItems = [];
    private int _totalCount;
    private bool _repaint;
    private Vector2 _visualAreaSize;
    private bool _isJumping;
    private Vector2? _targetPos;
    private Vector2 _startPos;
    private float _beginTime;
    private Vector2 _vecOldPos;

    /// <summary>
    /// Each template owns a block of maxItemsCount slots, since a whole window may use one
    /// template: with 8, template 1 has slots 8 to 15.
    /// </summary>
    public int CacheCnt => maxItemsCount * templates.Length;

    public int Head => _area?.Head ?? -1;

    public int End => _area?.End ?? -1;

    public IReadOnlyList<Item> Items => _arrItems;

    public bool IsJumping => _isJumping;

    private RectTransform Own => _cacheTrs ??= (RectTransform)Transform;

    /// <summary>
    /// The scroll offset is the sum of both positions when a parent is set; the setter then moves
    /// only the parent.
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
    /// Heights 100 and 50 with spacing 10 give positions 0 and 110 and a total of 160, with no gap
    /// after the last. typesArr must cover each height; null means template 0. Call Reset
    /// afterwards, as cells and _totalCount still belong to the old items.
    /// </summary>
    public void SetItems(float[] heighArr, int[]? typesArr)
    {
        _arrItems = new Item[heighArr.Length];
        var sum = 0f;
        for (var i = 0; i < heighArr.Length; i++)
        {
            _arrItems[i] = new Item { Heigh = heighArr[i], PosY = sum, ItemType = typesArr?[i] ?? 0 };
            sum += heighArr[i];
            if (i < heighArr.Length - 1)
                sum += spacing;
        }
        if (GetComponent<LayoutElement>() is { } le)
            le.PreferredHeight = sum;
        Own.SizeDelta = new Vector2(Own.SizeDelta.X, sum);
    }

    /// <summary>
    /// A negative itemIndex keeps the scroll offset and starts from the current Head; otherwise the
    /// list scrolls to that item.
    /// </summary>
    public void Reset(int itemIndex)
    {
        if (!_repaint)
        {
            _arrCacheItems = new RectTransform?[CacheCnt];
            _arrItemsCnt = new int[templates.Length];
            _dicCacheItems = new Stack<int>[templates.Length];
            for (var t = 0; t < templates.Length; t++)
                _dicCacheItems[t] = new Stack<int>();
            _visualAreaSize = visualArea?.Rect.Size ?? Vector2.Zero;
        }
        // the item count follows the items given, not the first call's count
        _totalCount = _arrItems.Length;
        _area ??= new Area(maxItemsCount, _totalCount);
        for (var t = 0; t < templates.Length; t++)
        {
            _dicCacheItems[t].Clear();
            // Takes back all cells created so far, so the placement below reuses them. Pushing
            // from high to low makes the lowest slot come out first.
            for (var k = _arrItemsCnt[t] - 1; k >= 0; k--)
                _dicCacheItems[t].Push(t * maxItemsCount + k);
        }
        int start;
        if (itemIndex >= 0)
        {
            RectAnchoredPosition = GetTargetAnchoredPos(itemIndex);
            start = itemIndex;
        }
        else
        {
            start = Math.Max(0, _area.Head);
        }
        _area.Refresh(_totalCount, start);
        for (var i = _area.Head; i <= _area.End && i < _totalCount; i++)
            PlaceCell(i, i - _area.Head, SiblingUpdateMode.Reset);
        UpScroll();
        _vecOldPos = RectAnchoredPosition;
        _repaint = true;
    }

    private void PlaceCell(int i, int sibling, SiblingUpdateMode when)
    {
        // By reference, because Item is a struct and the slot written below must land in the array
        // for RecycleItemCache to find it.
        ref var item = ref _arrItems[i];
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

    /// <summary>
    /// Reuses a free slot first and instantiates only while the template has made fewer than
    /// maxItemsCount cells; beyond that it returns null with index -1.
    /// </summary>
    private RectTransform? GetItemCache(int type, out int index)
    {
        if (_dicCacheItems[type].Count > 0)
        {
            index = _dicCacheItems[type].Pop();
            return _arrCacheItems[index];
        }
        if (_arrItemsCnt[type] >= maxItemsCount)
        {
            Log.Error("[VariableLoopLayout] more cells of template " + type + " needed than the window holds");
            index = -1;
            return null;
        }
        index = type * maxItemsCount + _arrItemsCnt[type];
        var cell = EngineObject.Instantiate(templates[type].GameObject, Own).Transform as RectTransform;
        cell!.GameObject.SetActive(true);
        // Anchored and pivoted at the top left, so that (0, -PosY) counts down from the content's
        // top.
        cell.AnchorMin = cell.AnchorMax = new Vector2(0, 1);
        cell.Pivot = new Vector2(0, 1);
        _arrCacheItems[index] = cell;
        _arrItemsCnt[type]++;
        OnCreateCellCall?.Invoke(cell, index);
        return cell;
    }

    private void RecycleItemCache(int i)
    {
        var item = _arrItems[i];
        if (item.ItemIndex >= 0)
            _dicCacheItems[item.ItemType].Push(item.ItemIndex);
    }

    /// <summary>
    /// An item at 110 with height 50 is out above the view once the offset exceeds 160. In a view
    /// 300 high, an item at 500 is out below it while the offset is under 200.
    /// </summary>
    private bool CheckOutOfView(int i, bool isMoveUp)
    {
        var y = RectAnchoredPosition.Y;
        var item = _arrItems[i];
        return isMoveUp ? y > item.PosY + item.Heigh : y < item.PosY - _visualAreaSize.Y;
    }

    private void UpScroll()
    {
        if (_area is null)
            return;
        int h0 = _area.Head, e0 = _area.End, steps = 0;
        for (var i = h0; i <= _area.End; i++)
        {
            // UpOnce moves the window, so it must be tested last. The first test also stops lists
            // no longer than the window.
            if (i >= _totalCount - maxItemsCount || !CheckOutOfView(i, true) || !_area.UpOnce())
                break;
            // Only items up to the old End had cells; those a long scroll passes over were never
            // placed. Recycling comes first so that the placement below finds free slots. From 0
            // to 7, three steps free items 0 to 2 and place 8 to 10.
            if (i <= e0)
                RecycleItemCache(i);
            steps++;
        }
        if (steps == 0)
            return;
        for (var i = _area.Head; i <= _area.End && i < _totalCount; i++)
        {
            if (i > e0)
                PlaceCell(i, 1, SiblingUpdateMode.Always);
        }
    }

    private void DownScroll()
    {
        if (_area is null)
            return;
        int h0 = _area.Head, e0 = _area.End, steps = 0;
        for (var i = e0; i >= _area.Head; i--)
        {
            if (i < maxItemsCount || !CheckOutOfView(i, false) || !_area.DownOnce())
                break;
            if (i >= h0)
                RecycleItemCache(i);
            steps++;
        }
        if (steps == 0)
            return;
        // Runs from the bottom up, because each new cell becomes the first sibling and the topmost
        // item must end up first.
        for (var i = _area.End; i >= _area.Head; i--)
        {
            if (i < h0 && i < _totalCount)
                PlaceCell(i, -1, SiblingUpdateMode.Always);
        }
    }

    protected override void LateUpdate()
    {
        if (!_repaint)
            return;
        if (_isJumping && _targetPos is { } target)
        {
            // Progress grows by three per second, so a jump takes at most about a third of a
            // second; it snaps to the target within 5 units.
            _beginTime = MathF.Min(_beginTime + (float)EngineTime.DeltaTime * 3, 1);
            var pos = _startPos + (target - _startPos) * _beginTime;
            if (Vector2.Distance(pos, target) < 5)
            {
                pos = target;
                _isJumping = false;
                _targetPos = null;
            }
            RectAnchoredPosition = pos;
        }
        Build();
    }

    private void Build()
    {
        var y = RectAnchoredPosition.Y;
        if (y > _vecOldPos.Y + 0.01f && _totalCount != End + 1)
            UpScroll();
        else if (y < _vecOldPos.Y - 0.01f && Head != 0)
            DownScroll();
        _vecOldPos = RectAnchoredPosition;
    }

    public Vector2 GetTargetAnchoredPos(int index)
    {
        if (_arrItems.Length == 0)
            return Vector2.Zero;
        index = Math.Clamp(index, 0, _arrItems.Length - 1);
        var posY = _arrItems[index].PosY;
        // The offset at which the content's end meets the view's end. Content 1000 in a view of
        // 300 gives 700, so an item at 800 also yields 700; content shorter than the view yields
        // 0.
        var last = Own.SizeDelta.Y - (visualArea?.Rect.Height ?? _visualAreaSize.Y);
        return posY >= last ? new Vector2(0, MathF.Max(0, last)) : new Vector2(0, posY);
    }

    public void GoToCell(int index, bool immediately, float offsetX = 0, float offsetY = 0)
    {
        var target = GetTargetAnchoredPos(index) + new Vector2(offsetX, offsetY);
        if (immediately)
        {
            _isJumping = false;
            _targetPos = null;
            RectAnchoredPosition = target;
            // Handles a move towards the end at once. _vecOldPos is left unchanged, so after a
            // move back the next LateUpdate sees the difference and runs DownScroll.
            UpScroll();
            return;
        }
        _isJumping = true;
        _targetPos = target;
        _startPos = RectAnchoredPosition;
        _beginTime = 0;
    }
}
