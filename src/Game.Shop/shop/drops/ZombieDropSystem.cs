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

    private readonly List<DropObjController> dropObjList = new();
    private readonly Dictionary<DropPointController, DropObjController> current = new();
    private IReadOnlyList<DropPointController>? points;
    private IUnRegister? updating;

    /// <summary>The drop points; the level scene's unless set (tests).</summary>
    public IReadOnlyList<DropPointController> Points
    {
        get => points ?? (IReadOnlyList<DropPointController>?)SceneStaticObjectController.Of(GetArchitecture())?.dropPointControllerPoints ?? Array.Empty<DropPointController>();
        set => points = value;
    }

    /// <summary>Where collected coins go; the wallet (applied and saved at once) unless set.</summary>
    public Action<double>? CoinSink { get; set; }

    /// <summary>The parent of the piles; the scene's effect node unless set.</summary>
    public Transform? EffectNode { get; set; }

    public IReadOnlyList<DropObjController> GetDropList() => dropObjList;

    /// <summary>Tips dropped and piles collected since the system started (the autoplay's report reads them).</summary>
    public int DroppedCount { get; private set; }

    public int CollectedCount { get; private set; }

    protected override void OnInit()
    {
        updating = RegisterEvent<UpdateEvent>(UpdateDrop);
    }

    /// <summary>Level start: nothing to do (the floor finds the drops through its container).</summary>
    public void AfterSceneInit() { }

    public void ClearDataAfterChangeLevel()
    {
        dropObjList.Clear();
        current.Clear();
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
        var go = template is null ? null : UiUtils.CreateDefaultObject(template, EffectNode ?? StaffEffects.NodeOf(GetArchitecture()));
        if (go?.GetComponent<DropObjController>() is not { } pile)
        {
            UiUtils.SetFreeObject(go);
            Sink(count);
            return null;
        }
        go.Transform.Position = startPos;
        pile.Owner = this;
        pile.Init(count, point);
        dropObjList.Add(pile);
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
    public DropObjController? GetCurrentDrop(DropPointController point) => current.GetValueOrDefault(point);

    internal void BanCurrentDropControllerCollect(DropPointController point)
    {
        if (current.TryGetValue(point, out var pile))
            pile.BanCollect();
    }

    /// <summary>A pile landed: it takes over the coins of the pile already there.</summary>
    internal void ChangeCurrentDropController(DropPointController point, DropObjController pile)
    {
        if (current.TryGetValue(point, out var old) && !ReferenceEquals(old, pile))
        {
            old.SetCanRemove();
            if (old.GetCount() > 0)
                pile.AddCount(old.GetCount());
        }
        current[point] = pile;
    }

    internal void RemoveDropController(DropPointController point)
    {
        if (!current.Remove(point, out var pile))
            return;
        pile.SetCanRemove();
    }

    internal void Collected(double amount)
    {
        CollectedCount++;
        Sink(amount);
        SendEvent(new CollectCoinEvent { count = 1 });
        // a tip pile the player tapped: a coin gain from customer tips for analytics
        if (GetSystem<UserDataSystem>(autoCreate: false) is { } user)
            SendEvent(new ResourceTrackEvent("getResource", 1, 1, Math.Round(amount, MidpointRounding.ToEven).ToString("f0", System.Globalization.CultureInfo.InvariantCulture),
                user.GetResourcesCount(ResourcesType.Coin, false), (int)EResourceFromType.CustomerTips, ""));
    }

    private void Sink(double amount)
    {
        if (CoinSink is { } sink)
            sink(amount);
        else
            GetSystem<UserDataSystem>(autoCreate: false)?.ChangeCoin(amount);
    }

    /// <summary>Per frame: spent piles, last first, go back to the pool.</summary>
    public void UpdateDrop(UpdateEvent e)
    {
        for (var i = dropObjList.Count - 1; i >= 0; i--)
        {
            var pile = dropObjList[i];
            if (pile.IsDestroyed)
            {
                dropObjList.RemoveAt(i);
            }
            else if (pile.CheckCanRemove())
            {
                dropObjList.RemoveAt(i);
                UiUtils.SetFreeObject(pile.GameObject);
            }
        }
    }

    internal static void EnsureTemplate()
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

    private Pickable? clickArea;
    private Action? tapped;

    /// <summary>The pile's click area (null when its template has none).</summary>
    public Pickable? ClickArea => clickArea;

    protected override void Awake()
    {
        clickArea = GetComponent<Pickable>();
        tapped = OnTapped;
        if (clickArea is not null)
            clickArea.Tapped += tapped;
    }

    protected override void OnDestroy()
    {
        if (clickArea is not null && tapped is not null)
            clickArea.Tapped -= tapped;
    }

    private void OnTapped() => OnClick();

    private bool canRemove;
    private double getCount;
    private DropPointController? ownerPoint;
    private CoinCountTip? countTip;
    private bool canGet;
    private float flyTime = -1f;
    private Vector3 from;

    internal ZombieDropSystem? Owner { get; set; }

    public bool IsFlying => flyTime >= 0f;

    public bool CanGet => canGet;

    /// <summary>The amount the label shows.</summary>
    public double ShownCount { get; private set; }

    public void Init(double count, DropPointController point)
    {
        ownerPoint = point;
        canRemove = false;
        getCount = count;
        canGet = false;
        ShownCount = 0;
        Owner?.BanCurrentDropControllerCollect(point);
        from = Transform.Position;
        flyTime = 0f;
    }

    protected override void Update()
    {
        if (flyTime < 0f || ownerPoint is null)
            return;
        flyTime += EngineTime.DeltaTime;
        var t = Math.Clamp(flyTime / JumpSeconds, 0f, 1f);
        var to = ownerPoint.Transform.Position;
        var p = Vector3.Lerp(from, to, t);
        p.Y += JumpHeight * 4f * t * (1f - t);
        Transform.Position = p;
        if (t >= 1f)
        {
            flyTime = -1f;
            ShowInfo();
        }
    }

    /// <summary>Landing: tappable, the point's pile (taking over the old pile's coins), the label shown.</summary>
    public void ShowInfo()
    {
        canGet = true;
        if (ownerPoint is not null)
            Owner?.ChangeCurrentDropController(ownerPoint, this);
        ShowCountTip();
    }

    /// <summary>A tap: collects when tappable; true when it did.</summary>
    public bool OnClick()
    {
        if (!canGet || canRemove)
            return false;
        CollectDrop();
        return true;
    }

    public void CollectDrop()
    {
        canGet = false;
        PlayDropEffect();
        var amount = getCount;
        FeatureUtils.ShowJumpTip("+" + Tools.GetNumberSampleStr(amount), CustomerController.CoinIcon, floatNode ?? Transform);
        if (ownerPoint is not null)
            Owner?.RemoveDropController(ownerPoint);
        SetCanRemove();
        Owner?.Collected(amount);
    }

    public void PlayDropEffect()
    {
        // the pile is on the shop floor, the counter on the screen: the icons start at the pile's screen place
        FeatureUtils.Fly(Owner?.GetArchitecture() ?? Architecture.CurrentArchitecture, 1001, CustomerController.CoinIcon, SceneTools.WorldPosToUiPos(Transform.Position));
        if (Owner is not null)
            ShopFloor.Of(Owner.GetArchitecture()).PlaySound("SFX_Common_UI_CashClaim", Transform.Position);
    }

    public void ShowCountTip()
    {
        ShownCount = getCount;
        if (countTip is null && PreloadResourceData.countItemPrefab is { } template && Owner?.GetSystem<FloatTipSystem>(autoCreate: false) is { } tips)
        {
            countTip = tips.GetTip<CoinCountTip>(template);
            countTip?.SetPosNode(floatNode ?? Transform);
        }
        countTip?.ShowTip(getCount);
    }

    public void RemoveTip()
    {
        if (countTip is { IsDestroyed: false } tip)
            tip.Hide();
        countTip = null;
    }

    public void SetCanRemove()
    {
        canRemove = true;
        canGet = false;
        RemoveTip();
    }

    public void BanCollect() => canGet = false;

    public bool CheckCanRemove() => canRemove;

    public double GetDropCount() => getCount;

    public double GetCount() => getCount;

    public void AddCount(double deltaCount) => getCount += deltaCount;
}
