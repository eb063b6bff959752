using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Physics;
using Garrow.Engine.Rendering;
using Garrow.Engine.World;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The tip piles of the shop floor: a tip jumps (0.5 s) from the customer to the nearest drop point, a pile landing
/// on a point that holds one takes over its coins, and a tap collects the pile. Spent piles go back to the pool at
/// the next frame.
/// </summary>
public sealed class ZombieDropSystem : AbstractSystem
{
    public const string DropTemplatePath = "Entities/FurniturePrefabs/DropCoin";

    private readonly List<DropObjController> _dropObjList = new();
    private readonly Dictionary<DropPointController, DropObjController> _current = new();
    private IReadOnlyList<DropPointController>? _points;
    private IUnRegister? _updating;

    /// <summary>The drop points; the level scene's unless set (tests).</summary>
    public IReadOnlyList<DropPointController> Points
    {
        get => _points ?? (IReadOnlyList<DropPointController>?)SceneStaticObjectController.Current?.dropPointControllerPoints ?? Array.Empty<DropPointController>();
        set => _points = value;
    }

    /// <summary>Where collected coins go; the wallet (applied and saved at once) unless set.</summary>
    public Action<double>? CoinSink { get; set; }

    /// <summary>The parent of the piles; the scene's effect node unless set.</summary>
    public Transform? EffectNode { get; set; }

    public IReadOnlyList<DropObjController> GetDropList() => _dropObjList;

    /// <summary>Tips dropped and piles collected since the system started (the autoplay's report reads them).</summary>
    public int DroppedCount { get; private set; }

    public int CollectedCount { get; private set; }

    protected override void OnInit()
    {
        _updating = RegisterEvent<UpdateEvent>(UpdateDrop);
        ShopFloorPlaces.CreateDropObj = (pos, count) => CreateDropObj(pos, count);
    }

    public void AfterSceneInit() => ShopFloorPlaces.CreateDropObj = (pos, count) => CreateDropObj(pos, count);

    public void ClearDataAfterChangeLevel()
    {
        _dropObjList.Clear();
        _current.Clear();
    }

    /// <summary>A pile of <paramref name="count"/> coins jumping from <paramref name="startPos"/> to the nearest point; null without points.</summary>
    public DropObjController? CreateDropObj(Vector3 startPos, double count)
    {
        DroppedCount++;
        var point = GetClosestDropPoint(startPos);
        if (point is null)
        {
            StaffLog.Once("droppoint", "the scene has no drop point; the tip of " + count.ToString(CultureInfo.InvariantCulture) + " coins goes straight to the wallet");
            Sink(count);
            return null;
        }
        EnsureTemplate();
        var template = Templates.Get(DropTemplatePath);
        var go = template is null ? null : GameUtils.CreateDefaultObject(template, EffectNode ?? StaffEffects.EffectNode);
        if (go?.GetComponent<DropObjController>() is not { } pile)
        {
            GameUtils.SetFreeObject(go);
            Sink(count);
            return null;
        }
        go.Transform.Position = startPos;
        pile.Owner = this;
        pile.Init(count, point);
        _dropObjList.Add(pile);
        return pile;
    }

    /// <summary>The point nearest to <paramref name="position"/> ignoring z; the first on ties.</summary>
    public DropPointController? GetClosestDropPoint(Vector3 position)
    {
        DropPointController? best = null;
        var bestD = float.MaxValue;
        foreach (var point in Points)
        {
            if (point is null || point.IsDestroyed)
                continue;
            var d = point.Transform.Position - position;
            var dist = d.X * d.X + d.Y * d.Y;
            if (dist < bestD)
            {
                bestD = dist;
                best = point;
            }
        }
        return best;
    }

    /// <summary>The pile lying on <paramref name="point"/>, if any.</summary>
    public DropObjController? GetCurrentDrop(DropPointController point) => _current.GetValueOrDefault(point);

    internal void BanCurrentDropControllerCollect(DropPointController point)
    {
        if (_current.TryGetValue(point, out var pile))
            pile.BanCollect();
    }

    /// <summary>A pile landed: it takes over the coins of the pile already there.</summary>
    internal void ChangeCurrentDropController(DropPointController point, DropObjController pile)
    {
        if (_current.TryGetValue(point, out var old) && !ReferenceEquals(old, pile))
        {
            old.SetCanRemove();
            if (old.GetCount() > 0)
                pile.AddCount(old.GetCount());
        }
        _current[point] = pile;
    }

    internal void RemoveDropController(DropPointController point)
    {
        if (!_current.Remove(point, out var pile))
            return;
        pile.SetCanRemove();
    }

    internal void Collected(double amount)
    {
        CollectedCount++;
        Sink(amount);
        SendEvent(new CollectCoinEvent { count = 1 });
    }

    private void Sink(double amount)
    {
        if (CoinSink is { } sink)
            sink(amount);
        else
            GetSystem<UserDataSystem>(autoCreate: false)?.ChangeCoin(amount, true);
    }

    /// <summary>Per frame: spent piles, last first, go back to the pool.</summary>
    public void UpdateDrop(UpdateEvent e)
    {
        for (var i = _dropObjList.Count - 1; i >= 0; i--)
        {
            var pile = _dropObjList[i];
            if (pile.IsDestroyed)
            {
                _dropObjList.RemoveAt(i);
            }
            else if (pile.CheckCanRemove())
            {
                _dropObjList.RemoveAt(i);
                GameUtils.SetFreeObject(pile.GameObject);
            }
        }
    }

    private static void EnsureTemplate()
    {
        if (Templates.Exists(DropTemplatePath))
            return;
        Templates.Register(DropTemplatePath, static go =>
        {
            var look = new GameObject("Coin");
            look.Transform.SetParent(go.Transform, false);
            var sr = look.AddComponent<SpriteRenderer>();
            sr.Sprite = ShapeTextures.RoundedRect(10);
            sr.DrawMode = SpriteDrawMode.Sliced;
            sr.Size = new Vector2(0.4f, 0.3f);
            sr.Color = new Color(0.98f, 0.8f, 0.2f, 1f);
            sr.SortingOrder = 5;
            var node = new GameObject("FloatNode");
            node.Transform.SetParent(go.Transform, false);
            node.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
            // the click area: a finger's tap on the pile reaches it through the shop camera's picking
            go.AddComponent<BoxCollider2D>().Size = new Vector2(DropObjController.ClickAreaSize, DropObjController.ClickAreaSize);
            go.AddComponent<Pickable>();
            go.AddComponent<DropObjController>().floatNode = node.Transform;
        });
    }
}

/// <summary>One tip pile: flying to its point, then lying there tappable with its amount shown, then spent.</summary>
public sealed class DropObjController : Component
{
    public const float JumpSeconds = 0.5f;
    public const float JumpHeight = 1f;

    /// <summary>The side of the pile's click area.</summary>
    public const float ClickAreaSize = 0.7f;

    public Transform? floatNode;

    private Pickable? _clickArea;
    private Action? _tapped;

    /// <summary>The pile's click area (null when its template has none).</summary>
    public Pickable? ClickArea => _clickArea;

    protected override void Awake()
    {
        _clickArea = GetComponent<Pickable>();
        _tapped = OnTapped;
        if (_clickArea is not null)
            _clickArea.Tapped += _tapped;
    }

    protected override void OnDestroy()
    {
        if (_clickArea is not null && _tapped is not null)
            _clickArea.Tapped -= _tapped;
    }

    private void OnTapped() => OnClick();

    private bool _canRemove;
    private double _getCount;
    private DropPointController? _ownerPoint;
    private CoinCountTip? _countTip;
    private bool _canGet;
    private float _flyTime = -1f;
    private Vector3 _from;

    internal ZombieDropSystem? Owner { get; set; }

    public bool IsFlying => _flyTime >= 0f;

    public bool CanGet => _canGet;

    /// <summary>The amount the label shows.</summary>
    public double ShownCount { get; private set; }

    public void Init(double count, DropPointController point)
    {
        _ownerPoint = point;
        _canRemove = false;
        _getCount = count;
        _canGet = false;
        ShownCount = 0;
        Owner?.BanCurrentDropControllerCollect(point);
        _from = Transform.Position;
        _flyTime = 0f;
    }

    protected override void Update()
    {
        if (_flyTime < 0f || _ownerPoint is null)
            return;
        _flyTime += EngineTime.DeltaTime;
        var t = Math.Clamp(_flyTime / JumpSeconds, 0f, 1f);
        var to = _ownerPoint.Transform.Position;
        var p = Vector3.Lerp(_from, to, t);
        p.Y += JumpHeight * 4f * t * (1f - t);
        Transform.Position = p;
        if (t >= 1f)
        {
            _flyTime = -1f;
            ShowInfo();
        }
    }

    /// <summary>Landing: tappable, the point's pile (taking over the old pile's coins), the label shown.</summary>
    public void ShowInfo()
    {
        _canGet = true;
        if (_ownerPoint is not null)
            Owner?.ChangeCurrentDropController(_ownerPoint, this);
        ShowCountTip();
    }

    /// <summary>A tap: collects when tappable; true when it did.</summary>
    public bool OnClick()
    {
        if (!_canGet || _canRemove)
            return false;
        CollectDrop();
        return true;
    }

    public void CollectDrop()
    {
        _canGet = false;
        PlayDropEffect();
        var amount = _getCount;
        GameUtils.ShowJumpTip("+" + Tools.GetNumberSampleStr(amount), CustomerController.CoinIcon, floatNode ?? Transform);
        if (_ownerPoint is not null)
            Owner?.RemoveDropController(_ownerPoint);
        SetCanRemove();
        Owner?.Collected(amount);
    }

    public void PlayDropEffect()
    {
        GameUtils.Fly(1001, CustomerController.CoinIcon, Transform.Position);
        ShopFloorPlaces.Sound("SFX_Common_UI_CashClaim", Transform.Position);
    }

    public void ShowCountTip()
    {
        ShownCount = _getCount;
        if (_countTip is null && PreloadResourceData.countItemPrefab is { } template && Owner?.GetSystem<FloatTipSystem>(autoCreate: false) is { } tips)
        {
            _countTip = tips.GetTip<CoinCountTip>(template);
            _countTip?.SetPosNode(floatNode ?? Transform);
        }
        _countTip?.ShowTip(_getCount);
    }

    public void RemoveTip()
    {
        if (_countTip is { IsDestroyed: false } tip)
            tip.Hide();
        _countTip = null;
    }

    public void SetCanRemove()
    {
        _canRemove = true;
        _canGet = false;
        RemoveTip();
    }

    public void BanCollect() => _canGet = false;

    public bool CheckCanRemove() => _canRemove;

    public double GetDropCount() => _getCount;

    public double GetCount() => _getCount;

    public void AddCount(double deltaCount) => _getCount += deltaCount;
}
