/*
 * Shows a long list with few cell objects by giving them to the entries near the viewport and
 * taking them back as the content scrolls. Init finds the scroll content and the cell template and
 * must succeed before ShowList, which sizes the content, places every entry and fills those in
 * range. From then on scrolling, jumps, tweens and viewport size changes all lead to UpdateCheck,
 * which moves objects between entries and the pool and runs the owner's callback for each newly
 * filled entry. The range test reads the content's anchored position, and a cell object's name
 * carries its index.
 */
using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Tweening;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>
/// The list behind every long list: lays <c>count</c> cells out on a grid of <see cref="lines"/> per row (vertical)
/// or per column (horizontal) inside a scroll view, gives cell objects only to the cells in range and keeps every
/// other cell object in a pool. The owner fills cells in its callback.
/// </summary>
public class RecycleView<T> : Component where T : RecycleViewItem
{
    /// <summary>
    /// Not a number on purpose of the name lookup: Func and GetCellIndex parse names, so a pooled
    /// object yields no index.
    /// </summary>
    private const string PooledName = "temp";

    // PERF: cell names are their indexes; each text is made once and reused, so scrolling allocates nothing
    private static readonly HostValue<List<string>> indexNamesValue = HostValue.Made<List<string>>(static () => new List<string>());
    private static List<string> indexNames => indexNamesValue.Value;

    public GameObject? firstArrow;
    public GameObject? endArrow;
    public E_Direction dir = E_Direction.Vertical;
    public bool isShowArrow;
    public int lines = 1;
    public float squareSpacing = 5;
    public T? cell;
    public Vector2 Spacing;
    /// <summary>
    /// The horizontal gap between cells, while col is the vertical one; Init sets both from Spacing
    /// or squareSpacing.
    /// </summary>
    public float row;
    public float col;
    public float paddingTop;
    public float paddingLeft;
    public int pageCount;
    public Action<T, int>? FuncCallBackFunc;
    public Action<T, int>? FuncOnClickCallBack;
    public Action<int, bool, T>? FuncOnButtonClickCallBack;
    protected float planeW;
    protected float planeH;
    protected float contentW;
    protected float contentH;
    protected float cellW;
    protected float cellH;
    public GameObject? content;
    public ScrollRect? scrollRect;
    protected RectTransform? rectTrans;
    protected RectTransform? contentRectTrans;
    /// <summary>
    /// Entry count of the last ShowList; -1 until the first one, which Count reports as 0.
    /// </summary>
    protected int maxCount = -1;
    /// <summary>
    /// First and last entries in range when ShowList last ran, or -1 if there were none; scrolling
    /// does not update them.
    /// </summary>
    protected int minIndex = -1;
    protected int maxIndex = -1;
    protected CellInfo<T>[]? cellInfos;
    public bool isClearList;
    public readonly Stack<T> Pool = new();
    /// <summary>
    /// Set once ShowList has filled the list, whereas isInit says that Init has finished its
    /// set-up. Relayout needs both.
    /// </summary>
    protected bool isInited;
    private Tween? tweener;
    /// <summary>
    /// The content's SizeDelta across the scroll direction as Init found it; ShowList adds the
    /// padding to this fixed base.
    /// </summary>
    private float crossSize;
    private Action<Vector2>? listener;
    /// <summary>
    /// Scratch list for UpdateCheck, kept as a field so that scrolling allocates no new list; it is
    /// emptied at the end of each pass.
    /// </summary>
    private readonly List<T> leaving = new();

    public bool isInit { get; private set; }

    public int MinIndex => minIndex;

    public int MaxIndex => maxIndex;

    public int Count => maxCount < 0 ? 0 : maxCount;

    public Vector2 ContentSize => new(contentW, contentH);

    public CellInfo<T>[]? Cells => cellInfos;

    // A list may be set up and filled while its page is still hidden (a tab not shown yet): it wakes later, keeps that
    // set-up, and on being shown, or once its viewport has a size it did not have, gives objects to the cells now in range.
    protected override void OnEnable() => Relayout();

    protected override void LateUpdate()
    {
        if (isInited && rectTrans is not null)
        {
            var r = rectTrans.Rect;
            // Relayout stores the new size through UpdateSize, so this holds for one frame per
            // change instead of rebuilding every frame.
            if (r.Width != planeW || r.Height != planeH)
                Relayout();
        }
    }

    private void Relayout()
    {
        if (!isInit || !isInited || contentRectTrans is null)
            return;
        // Must come first: both the minimum content size below and the range test in UpdateCheck
        // use planeW and planeH.
        UpdateSize();
        var s = contentRectTrans.SizeDelta;
        contentRectTrans.SizeDelta = dir == E_Direction.Vertical ? new Vector2(s.X, MathF.Max(contentH, planeH)) : new Vector2(MathF.Max(contentW, planeW), s.Y);
        UpdateCheck();
        CheckArrows();
    }

    protected override void OnDestroy() => DisposeAll();

    public virtual void OnDragBegin(PointerEventData eventData) { }

    public virtual void OnDragEnd(PointerEventData eventData) { }

    public virtual void OnDragging(PointerEventData eventData) { }

    public virtual void Init(Action<T, int> callBack) => Init(callBack, null);

    public virtual void Init(Action<T, int> callBack, Action<T, int>? onClickCallBack, Action<int, bool, T>? onButtonClickCallBack) =>
        Init(callBack, onClickCallBack);

    public virtual void Init(Action<T, int> callBack, Action<T, int>? onClickCallBack)
    {
        // Old callbacks go first, so a repeated Init without a click callback leaves none behind.
        // Once isInit is set, a further call swaps the callbacks and skips the rest of the set-up.
        DisposeAll();
        FuncCallBackFunc = callBack;
        if (onClickCallBack is not null)
            FuncOnClickCallBack = onClickCallBack;
        if (isInit)
            return;
        scrollRect ??= GetComponent<ScrollRect>();
        contentRectTrans = scrollRect?.Content;
        content = contentRectTrans?.GameObject;
        if (content is null || contentRectTrans is null)
        {
            Log.Error("[RecycleView] " + GameObject.Name + " has no scroll view content");
            return;
        }
        if (cell is null && contentRectTrans.ChildCount > 0)
            cell = contentRectTrans.GetChild(0).GameObject.GetComponent<T>();
        if (cell is null)
        {
            Log.Error("[RecycleView] " + GameObject.Name + " has no cell template");
            return;
        }
        // The template stays hidden and is used just for cloning; the first clone goes into the
        // pool for ShowList to pick up.
        cell.GameObject.SetActive(false);
        SetPoolsObj(NewCell());
        var cellRect = ((RectTransform)cell.Transform).Rect;
        cellH = cellRect.Height;
        cellW = cellRect.Width;
        rectTrans = (RectTransform)Transform;
        UpdateSize();
        var contentRect = contentRectTrans.Rect;
        contentW = contentRect.Width;
        contentH = contentRect.Height;
        row = Spacing.X;
        col = Spacing.Y;
        // A Spacing of zero on both axes means squareSpacing applies to both. If either part is
        // set, Spacing is used as it stands, even where its other part is 0.
        if (row == 0 && col == 0)
            row = col = squareSpacing;
        else
            squareSpacing = 0;
        // The range test and the jumps need a top-left pivot: cell positions run down from 0 to
        // negative Y, and scrolling down raises the content's Y.
        contentRectTrans.Pivot = new Vector2(0, 1);
        var min = contentRectTrans.AnchorMin;
        var max = contentRectTrans.AnchorMax;
        if (dir == E_Direction.Vertical)
        {
            if (!(Same(min, new(0, 1)) && (Same(max, new(0, 1)) || Same(max, new(1, 1)))))
                (contentRectTrans.AnchorMin, contentRectTrans.AnchorMax) = (new Vector2(0, 1), new Vector2(1, 1));
            // Read after the anchors are settled, because SizeDelta is measured relative to them.
            crossSize = contentRectTrans.SizeDelta.X;
        }
        else
        {
            if (!((Same(min, new(0, 1)) && Same(max, new(0, 1))) || (Same(min, new(0, 0)) && Same(max, new(0, 1)))))
                (contentRectTrans.AnchorMin, contentRectTrans.AnchorMax) = (new Vector2(0, 1), new Vector2(0, 1));
            crossSize = contentRectTrans.SizeDelta.Y;
        }
        if (scrollRect is not null)
        {
            // This drops every listener added to the scroll view from code, so other listeners
            // have to be added after the first successful Init.
            scrollRect.OnValueChanged.RemoveAllListeners();
            listener ??= ScrollRectListener;
            scrollRect.OnValueChanged.AddListener(listener);
            if (firstArrow is not null || endArrow is not null)
            {
                scrollRect.OnValueChanged.AddListener(_ => CheckArrows());
                CheckArrows();
            }
        }
        isInit = true;
    }

    private static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;

    /// <summary>
    /// Runs the callback again for the cells in range, without moving them or changing the count;
    /// use it when the data changed but its length did not.
    /// </summary>
    public virtual void UpdateList()
    {
        if (cellInfos is null)
            return;
        for (var i = 0; i < cellInfos.Length; i++)
        {
            var info = cellInfos[i];
            if (info.obj is not null && !IsOutRange(Axis(info.pos)))
                Func(FuncCallBackFunc, info.obj);
        }
    }

    /// <summary>
    /// Needs a filled list and a valid index, otherwise it throws; an entry without an object is
    /// skipped and gets filled when it scrolls into range.
    /// </summary>
    public void UpdateCell(int index)
    {
        var info = cellInfos![index];
        if (info.obj is not null && !IsOutRange(Axis(info.pos)))
            Func(FuncCallBackFunc, info.obj);
    }

    public virtual void ShowList(string numStr) { }

    /// <summary>
    /// Lays out num entries and fills those in range. With the same count the scroll position is
    /// kept; a different count returns to the start.
    /// </summary>
    public virtual void ShowList(int num, Action? onComplet = null)
    {
        if (!isInit || contentRectTrans is null)
            return;
        minIndex = maxIndex = -1;
        // Rounds up to whole lines: 7 cells at 3 per line give (7 + 2) / 3 = 3. lines must be at
        // least 1, as 0 would divide by zero.
        var n = (num + lines - 1) / lines;
        if (dir == E_Direction.Vertical)
        {
            contentH = (col + cellH) * n + paddingTop;
            // the cross size is the one at set-up plus the padding, not the padding added to itself on each refresh
            contentW = crossSize + paddingLeft;
            contentRectTrans.SizeDelta = new Vector2(contentW, MathF.Max(contentH, planeH));
        }
        else
        {
            contentW = (row + cellW) * n + paddingLeft;
            contentH = crossSize + paddingTop;
            contentRectTrans.SizeDelta = new Vector2(MathF.Max(contentW, planeW), contentH);
        }
        if (num != maxCount)
            ResetAnchoredPosition();
        var keep = 0;
        if (isInited && cellInfos is not null)
        {
            // Leading entries that keep their stored position and object. Going from 8 entries to
            // 5 keeps 5, and the objects of entries 5 to 7 go to the pool. With isClearList
            // nothing is kept, so every entry is placed anew, which is how changed spacing or
            // padding reaches existing entries.
            keep = isClearList ? 0 : Math.Min(num, maxCount);
            var end = isClearList ? cellInfos.Length : maxCount;
            for (var i = keep; i < end && i < cellInfos.Length; i++)
            {
                if (cellInfos[i].obj is { } old)
                {
                    // Has to happen before the loop below, which sets obj to null for entries past
                    // keep and would otherwise lose the object.
                    SetPoolsObj(old);
                    cellInfos[i].obj = null;
                }
            }
        }
        var old2 = cellInfos;
        var infos = old2 is not null && old2.Length == num ? old2 : new CellInfo<T>[num];
        for (var i = 0; i < num; i++)
        {
            if (i >= keep || maxCount == -1 || old2 is null)
            {
                var pos = CellPos(i);
                infos[i].pos = pos;
                infos[i].obj = null;
                if (IsOutRange(Axis(pos)))
                    continue;
                if (minIndex == -1)
                    minIndex = i;
                maxIndex = i;
                var c = GetPoolsObj();
                Place(c, pos, i);
                infos[i].obj = c;
                Func(FuncCallBackFunc, c);
            }
            else
            {
                var info = old2[i];
                infos[i] = info;
                if (IsOutRange(Axis(info.pos)))
                {
                    if (info.obj is not null)
                        SetPoolsObj(info.obj);
                    infos[i].obj = null;
                    continue;
                }
                if (minIndex == -1)
                    minIndex = i;
                maxIndex = i;
                // Reuses the entry's own object if it has one, and still runs the callback, since
                // the data may differ while the index is the same.
                var c = info.obj ?? GetPoolsObj();
                Place(c, info.pos, i);
                c.GameObject.SetActive(true);
                infos[i].obj = c;
                Func(FuncCallBackFunc, c);
            }
        }
        // Stored after the loop, so a callback run from it still sees the previous Count.
        cellInfos = infos;
        maxCount = num;
        isInited = true;
        CheckArrows();
    }

    /// <summary>Where cell <paramref name="i"/> sits in the content (its top-left corner).</summary>
    public Vector3 CellPos(int i)
    {
        int r, c;
        if (dir == E_Direction.Vertical)
        {
            r = i / lines;
            c = i % lines;
        }
        else
        {
            c = i / lines;
            r = i % lines;
        }
        return new Vector3(c * (cellW + row) + paddingLeft, -(r * (cellH + col)) - paddingTop, 0);
    }

    private float Axis(Vector3 pos) => dir == E_Direction.Vertical ? pos.Y : pos.X;

    public bool IsOutRange(float p) => IsOutRange(contentRectTrans!.AnchoredPosition, p);

    /// <summary>
    /// Tests one coordinate of the cell's top-left corner along the scroll direction. Vertical with
    /// cellH 100, Spacing.Y 10 and planeH 500: a cell at -220 stays in range until the content's Y
    /// passes 330, and one at -600 enters when it reaches 100.
    /// </summary>
    private bool IsOutRange(Vector2 a, float p)
    {
        if (dir == E_Direction.Vertical)
            return a.Y + p > cellH + Spacing.Y || a.Y + p < -planeH;
        return a.X + p < -cellW - Spacing.X || a.X + p > planeW;
    }

    /// <summary>
    /// Call this after Prepare, which zeroes the anchored position, and before Func, which reads
    /// the index back from the name set here.
    /// </summary>
    private static void Place(T c, Vector3 pos, int i)
    {
        c.Transform.LocalPosition = pos;
        c.GameObject.Name = IndexName(i);
        c.index = i;
    }

    private static string IndexName(int i)
    {
        while (indexNames.Count <= i)
            indexNames.Add(indexNames.Count.ToString(CultureInfo.InvariantCulture));
        return indexNames[i];
    }

    public virtual void ScrollRectListener(Vector2 value) => UpdateCheck();

    private void UpdateCheck()
    {
        if (cellInfos is null || contentRectTrans is null)
            return;
        // PERF: index loops over the entries, no allocation. A cell that leaves the range is handed straight to an
        // entry that enters it in the same update (a scroll by a row moves a row's cells from one end to the other),
        // so it is not switched off and on again: only what its new entry shows differently is rebuilt
        var at = contentRectTrans.AnchoredPosition;
        // All leaving cells are gathered before any entry is filled, because scrolling back brings
        // in entries with lower indexes than those that leave. Moving from 3-7 to 2-6, entry 2 is
        // reached before entry 7 has given up its object.
        for (var i = 0; i < cellInfos.Length; i++)
        {
            ref var info = ref cellInfos[i];
            if (info.obj is not null && IsOutRange(at, Axis(info.pos)))
            {
                leaving.Add(info.obj);
                info.obj = null;
            }
        }
        for (var i = 0; i < cellInfos.Length; i++)
        {
            ref var info = ref cellInfos[i];
            // Entries that stay in range keep their object and get no callback, so scrolling alone
            // does not refresh them.
            if (info.obj is not null || IsOutRange(at, Axis(info.pos)))
                continue;
            T c;
            if (leaving.Count > 0)
            {
                c = leaving[^1];
                leaving.RemoveAt(leaving.Count - 1);
                Prepare(c);
            }
            else
                c = GetPoolsObj();
            Place(c, info.pos, i);
            info.obj = c;
            Func(FuncCallBackFunc, c);
        }
        for (var i = leaving.Count - 1; i >= 0; i--)
            SetPoolsObj(leaving[i]);
        leaving.Clear();
    }

    /// <summary>
    /// The index comes from the object's name. If a callback renames a cell, later refreshes of
    /// that cell skip it silently until Place names it again.
    /// </summary>
    private static void Func(Action<T, int>? func, T c)
    {
        if (func is null)
            return;
        if (int.TryParse(c.GameObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
            func(c, index);
    }

    private T NewCell()
    {
        var copy = EngineObject.Instantiate(cell!, contentRectTrans, worldPositionStays: false);
        return copy;
    }

    /// <summary>
    /// Takes a pooled object or clones the template when the pool is empty. Nothing here resets
    /// what the cell last showed, so the owner's callback has to set everything that varies between
    /// entries.
    /// </summary>
    public virtual T GetPoolsObj()
    {
        var c = Pool.Count > 0 ? Pool.Pop() : NewCell();
        Prepare(c);
        c.GameObject.SetActive(true);
        return c;
    }

    // the placement every cell starts from, whether it comes from the pool or straight from another entry
    private void Prepare(T c)
    {
        if (c.Transform is RectTransform rt)
        {
            // With pivot and anchors at the top left, the position from CellPos is the cell's own
            // top-left corner.
            rt.Pivot = new Vector2(0, 1);
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            rt.AnchoredPosition = Vector2.Zero;
        }
        if (!ReferenceEquals(c.Transform.Parent, contentRectTrans))
            c.Transform.SetParent(contentRectTrans, worldPositionStays: true);
        c.Transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// The caller must also clear the entry's obj, as the pool does not know which entry held the
    /// object. Pushing the same object twice would hand it to two entries.
    /// </summary>
    public virtual void SetPoolsObj(T? c)
    {
        if (c is null)
            return;
        Pool.Push(c);
        c.GameObject.SetActive(false);
        c.GameObject.Name = PooledName;
    }

    public virtual void OnClickCell(GameObject cellObject) { }

    public virtual void OnClickExpand(int index) { }

    public virtual void SetToPageIndex(int index) { }

    /// <summary>
    /// Takes a normalized scroll position; for a vertical list 1 is the top and 0 the bottom.
    /// </summary>
    public void MoveTo(float amount)
    {
        if (scrollRect is null)
            return;
        if (dir == E_Direction.Vertical)
            scrollRect.VerticalNormalizedPosition = amount;
        else
            scrollRect.HorizontalNormalizedPosition = amount;
    }

    public void ResetAnchoredPosition()
    {
        if (contentRectTrans is null)
            return;
        var a = contentRectTrans.AnchoredPosition;
        contentRectTrans.AnchoredPosition = dir == E_Direction.Vertical ? new Vector2(a.X, 0) : new Vector2(0, a.Y);
    }

    public void GoToOneLine() => GoToCellPos(0);

    public void GoToCellPos(int index)
    {
        if (maxCount <= 0 || cellInfos is null || contentRectTrans is null)
            return;
        var t = TargetOf(index);
        contentRectTrans.AnchoredPosition = JumpPosition(t, index);
        // Fills the cells at the new position at once, so they exist when this method returns.
        UpdateCheck();
    }

    private int TargetOf(int index)
    {
        var t = index / lines * lines;
        if (maxIndex + t >= maxCount - 1)
        {
            var pad = maxCount % lines == 0 ? 0 : lines - maxCount % lines;
            t = maxCount - 1 - maxIndex + pad;
        }
        return Math.Clamp(t, 0, maxCount - 1);
    }

    /// <summary>
    /// t chooses the cell and index just the offset left before it. For a cell at Y -220 with col
    /// 10 and an index greater than lines, the content goes to 210, leaving the gap visible above
    /// the cell.
    /// </summary>
    private Vector2 JumpPosition(int t, int index)
    {
        var a = contentRectTrans!.AnchoredPosition;
        var p = cellInfos![t].pos;
        if (dir == E_Direction.Vertical)
            return new Vector2(a.X, -p.Y - (lines < index ? col : paddingTop));
        return new Vector2((lines < index ? row : paddingLeft) - p.X, a.Y);
    }

    public void MoveToCell(int index, Action? callback = null)
    {
        // Ends the previous move first, so that two tweens do not pull the content to different
        // places.
        StopMove();
        if (cellInfos is null || cellInfos.Length < index || contentRectTrans is null)
        {
            callback?.Invoke();
            return;
        }
        var length = cellInfos.Length;
        Tween tween;
        if (lines >= 2)
        {
            var t = TargetOf(index);
            // An index in an incomplete last row scrolls right to the bottom. With 20 entries in
            // rows of 3 that row starts at 18.
            if (dir == E_Direction.Vertical && index >= length / lines * lines && scrollRect is not null)
                tween = scrollRect.TweenVerticalNormalizedPos(0, 0.5f);
            else
                tween = TweenTo(JumpPosition(t, index));
        }
        else
        {
            // A page that holds the whole list leaves nothing to scroll, so the callback runs
            // immediately.
            if (pageCount >= length)
            {
                callback?.Invoke();
                return;
            }
            // Stops at the last full page: with 20 entries and pageCount 5, index 17 has 3 entries
            // left and the move goes to 15.
            var t = length - index >= pageCount ? index : length - pageCount;
            tween = TweenTo(JumpPosition(Math.Clamp(t, 0, length - 1), index));
        }
        tweener = tween;
        tween.Completed += () =>
        {
            tweener = null;
            callback?.Invoke();
        };
    }

    /// <summary>
    /// Runs UpdateCheck on each tween step, so cells are filled along the way and not just at the
    /// target.
    /// </summary>
    private Tweener<float> TweenTo(Vector2 target) => dir == E_Direction.Vertical
        ? contentRectTrans!.TweenAnchorPosY(target.Y, 0.5f).OnUpdate(UpdateCheck)
        : contentRectTrans!.TweenAnchorPosX(target.X, 0.5f).OnUpdate(UpdateCheck);

    public void StopMove()
    {
        tweener?.Kill();
        tweener = null;
    }

    public void UpdateSize()
    {
        if (rectTrans is null)
            return;
        var r = rectTrans.Rect;
        planeW = r.Width;
        planeH = r.Height;
    }

    /// <summary>
    /// Null while the entry is out of range and holds no object; the list must have been filled and
    /// the index be valid.
    /// </summary>
    public GameObject? GetCellSceneObject(int index) => cellInfos![index].obj?.GameObject;

    /// <summary>
    /// Gives -1 for an object whose name is not a number, such as a pooled cell.
    /// </summary>
    public int GetCellIndex(GameObject obj) => int.TryParse(obj.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : -1;

    public void SetActive(GameObject? obj, bool isActive) => obj?.SetActive(isActive);

    /// <summary>
    /// Drops the callbacks alone; the cells, the pool and the layout stay, which lets Init call it
    /// before storing new ones.
    /// </summary>
    public void DisposeAll()
    {
        FuncCallBackFunc = null;
        FuncOnClickCallBack = null;
        FuncOnButtonClickCallBack = null;
    }

    private void CheckArrows()
    {
        if (firstArrow is null && endArrow is null)
            return;
        float v, over;
        if (dir == E_Direction.Vertical)
        {
            v = scrollRect?.VerticalNormalizedPosition ?? 0;
            over = contentH - planeH;
        }
        else
        {
            v = scrollRect?.HorizontalNormalizedPosition ?? 0;
            over = contentW - planeW;
        }
        // Content less than 10 units longer than the viewport counts as fitting, so neither arrow
        // shows.
        if (over < 10)
        {
            SetActive(firstArrow, false);
            SetActive(endArrow, false);
            return;
        }
        // In a vertical list 0.9 and above is near the top and shows just the end arrow, values
        // between 0.1 and 0.9 show both, and 0.1 or less shows just the first arrow.
        if (v >= 0.9f)
        {
            SetActive(firstArrow, false);
            SetActive(endArrow, true);
        }
        else
        {
            SetActive(firstArrow, true);
            SetActive(endArrow, v > 0.1f);
        }
    }
}
