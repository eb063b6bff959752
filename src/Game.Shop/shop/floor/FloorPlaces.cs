using Garrow.Engine;
using Garrow.Engine.Physics;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// One customer queue: the children of <see cref="pointsNode"/> are its places, front first; the serving employee
/// stands at <see cref="interactivePoint"/>.
/// </summary>
public sealed class CustomerTargetPointController : AbstractComponentController, ICustomerQueue
{
    public Transform? pointsNode;
    public Transform? interactivePoint;

    private readonly List<Transform> pointList = new();
    private int currentLastPointIndex;

    public IReadOnlyList<Transform> Points => pointList;

    protected override void Awake() => BuildPoints();

    /// <summary>Reads the places again from the children of the points node, in child order.</summary>
    public void BuildPoints()
    {
        pointList.Clear();
        if (pointsNode is null)
            return;
        for (var i = 0; i < pointsNode.ChildCount; i++)
            pointList.Add(pointsNode.GetChild(i));
    }

    /// <summary>The place at <paramref name="index"/>, or the last place for customers beyond it; null for an empty queue.</summary>
    public Transform? GetPointByIndex(int index)
    {
        if (pointList.Count == 0)
        {
            LogError("queue " + GameObject.Name + " has no places");
            return null;
        }
        return pointList[Math.Clamp(index, 0, pointList.Count - 1)];
    }

    public bool TryGetPointPosition(int index, out System.Numerics.Vector3 position)
    {
        var point = GetPointByIndex(index);
        position = point?.Position ?? default;
        return point is not null;
    }

    public bool CheckNeedMoveToNext(int index) => index < pointList.Count;

    public int GetCurrentLastPointIndex() => currentLastPointIndex;

    public void ChangeCurrentLastPointIndex(int delta) => currentLastPointIndex += delta;

    /// <summary>The front customer was served: every customer of this queue moves up one place.</summary>
    public void CustomerLeave() => SendEvent(new App.CustomerLeaveEvent(this));
}

/// <summary>A carried item of a customer's wish, as the stands see it (the carried item object implements it).</summary>
public interface IRequirementItem
{
    string requirementId { get; }

    int ownerId { get; }

    GameObject GameObject { get; }
}

/// <summary>One item waiting on a stand, and whether an employee is already on the way to take it.</summary>
public sealed class RequirementPlaceItem
{
    public IRequirementItem? item;
    public bool haveEmployeeCome;
}

/// <summary>The answer of a stand search: the stand and the item's entry on it.</summary>
public sealed class DeliveryStandData
{
    public DeliveryStandController? stand;
    public RequirementPlaceItem? place;
}

/// <summary>A stand where a delivery employee puts down a carried item for another employee to take.</summary>
public sealed class DeliveryStandController : AbstractComponentController
{
    public Transform? placeInteractivePos;
    public Transform? takeInteractivePos;
    public int reqCount;
    public int partIndex;

    private readonly List<RequirementPlaceItem> requirementPlaceItemList = new();

    public IReadOnlyList<RequirementPlaceItem> Items => requirementPlaceItemList;

    protected override void Update() => reqCount = requirementPlaceItemList.Count;

    /// <summary>Puts the item on the stand (parented at the stand's origin).</summary>
    public void AddPlaceItem(IRequirementItem item)
    {
        requirementPlaceItemList.Add(new RequirementPlaceItem { item = item, haveEmployeeCome = false });
        var t = item.GameObject.Transform;
        t.SetParent(Transform, false);
        t.LocalPosition = System.Numerics.Vector3.Zero;
    }

    public void RemovePlaceItem(RequirementPlaceItem place)
    {
        place.item = null;
        requirementPlaceItemList.Remove(place);
    }

    /// <summary>
    /// Takes the goods made for customer <paramref name="ownerId"/> off the stand and back to the pool: goods are
    /// made for one customer and only that customer's deliverer looks for them, so once that customer wants them no
    /// more (paid up or gone) nobody would ever take them. An employee already on the way finds the entry empty.
    /// </summary>
    /// <returns>How many items were taken off.</returns>
    public int ClearOwnerItems(int ownerId)
    {
        var cleared = 0;
        for (var i = requirementPlaceItemList.Count - 1; i >= 0; i--)
        {
            var place = requirementPlaceItemList[i];
            if (place.item is not { } item || item.ownerId != ownerId)
                continue;
            requirementPlaceItemList.RemoveAt(i);
            place.item = null;
            UiUtils.SetFreeObject(item.GameObject);
            cleared++;
        }
        return cleared;
    }

    /// <summary>The first unclaimed entry whose item is the pair's; null when there is none.</summary>
    public RequirementPlaceItem? GetValidRequirementPlaceItem(string requirementId, int ownerId)
    {
        foreach (var place in requirementPlaceItemList)
        {
            if (!place.haveEmployeeCome && place.item is { } item
                && string.Equals(item.requirementId, requirementId, StringComparison.Ordinal) && item.ownerId == ownerId)
                return place;
        }
        return null;
    }
}

/// <summary>
/// The ammunition stock pile: carrier n delivers at point n and the ammunition flies to <see cref="bulletPos"/>.
/// Its count label (stock over maximum) is the scene's word tip over the child "FloatNode".
/// </summary>
public sealed class ProductMaterialController : AbstractComponentController
{
    public const string FloatNodeName = "FloatNode";

    public List<Transform> points = new();
    public Transform? bulletPos;

    private readonly Dictionary<int, Transform> pointDic = new();
    private Transform? floatNode;
    private readonly List<IUnRegister> registrations = new();

    /// <summary>The label's last text.</summary>
    public string CountText { get; private set; } = "";

    public Transform? FloatNode => floatNode;

    protected override void Start()
    {
        pointDic.Clear();
        for (var i = 0; i < points.Count; i++)
            pointDic[i] = points[i];
        floatNode = Transform.Find(FloatNodeName);
    }

    public void OnInit()
    {
        floatNode ??= Transform.Find(FloatNodeName);
        registrations.Add(RegisterEvent<ProductMaterialCountChangeEvent>(_ => RefreshTip()));
        registrations.Add(RegisterEvent<MatChangeEvent>(_ => RefreshTip()));
        // the stock label is a word tip that stands over the pile until the level ends: shown once, untimed, and
        // only given new content afterwards
        RefreshTip();
        // goods take no ammunition below level 2, so the label only stands from there; the pieces start before the
        // float tip view opens, so the tip templates are put in the store here too
        if ((GetSystem<UserDataSystem>(autoCreate: false)?.GetCurrentLevelId() ?? 1) < 2)
            return;
        FloatTipTemplates.FillPreloadStore();
        if (wordTip is null && floatNode is not null && PreloadResourceData.wordItemPrefab is { } template
            && GetSystem<FloatTipSystem>().GetTip<WordTip>(template) is { } tip)
        {
            wordTip = tip;
            tip.SetPosNode(floatNode);
            tip.ShowContent(CountText, StockIcon);
        }
    }

    private WordTip? wordTip;

    /// <summary>The icon the stock label leads with: the ammunition the employees carry.</summary>
    public const string StockIcon = "zidan";

    /// <summary>The standing stock label, once the float tips gave one.</summary>
    public WordTip? Label => wordTip;

    public void RefreshTip()
    {
        // the scene system's "stock/cap"
        CountText = GetSystem<SceneSystem>(autoCreate: false)?.GetRate() ?? "";
        if (wordTip is { IsDestroyed: false } tip)
            tip.SetContent(CountText);
    }

    public Transform? GetPointByIndex(int index)
    {
        if (pointDic.Count == 0 && points.Count > 0)
            Start();
        return pointDic.GetValueOrDefault(index);
    }

    protected override void OnDestroy()
    {
        foreach (var r in registrations)
            r.UnRegister();
        registrations.Clear();
    }
}

/// <summary>The carriers' pick-up pile: carrier n picks up at point n.</summary>
public sealed class BulletPileController : Component
{
    public List<Transform> interactionPoints = new();

    private readonly Dictionary<int, Transform> interactionPointDic = new();

    protected override void Start()
    {
        interactionPointDic.Clear();
        for (var i = 0; i < interactionPoints.Count; i++)
            interactionPointDic[i] = interactionPoints[i];
    }

    public Transform? GetInteractionPointByIndex(int index)
    {
        if (interactionPointDic.Count == 0 && interactionPoints.Count > 0)
            Start();
        return interactionPointDic.GetValueOrDefault(index);
    }
}

/// <summary>
/// A door that opens while employees pass: an employee's collider entering its trigger opens it (or keeps it open);
/// 2 s after the last one it closes. A "BigDoor" also shows its effect while open and hides it 1 s of real time after
/// closing.
/// </summary>
public sealed class RoomDoorController : Component, ITriggerHandler
{
    public const string EmployeeTag = "Employee";
    public const string BigDoorTag = "BigDoor";
    public const float OpenSeconds = 2f;
    public const float EffectHideSeconds = 1f;

    public GameObject? doorEffect;
    public int currentFloorIndex;

    private Garrow.Engine.Animation.Animator? currentAnimator;
    private float currentTime;
    private bool isOpened;
    private double effectHideAt = -1;

    public bool IsOpened => isOpened;

    protected override void Awake()
    {
        currentAnimator = GetComponentInChildren<Garrow.Engine.Animation.Animator>();
        doorEffect?.SetActive(false);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.Tag != EmployeeTag)
            return;
        if (isOpened)
        {
            currentTime = 0f;
            return;
        }
        isOpened = true;
        currentAnimator?.Play("Open");
        if (GameObject.Tag == BigDoorTag && doorEffect is not null)
        {
            doorEffect.SetActive(true);
            effectHideAt = -1f;
        }
    }

    public void OnTriggerStay2D(Collider2D other) { }

    public void OnTriggerExit2D(Collider2D other) { }

    protected override void Update()
    {
        if (effectHideAt >= 0f && EngineTime.RealtimeSinceStartup >= effectHideAt)
        {
            effectHideAt = -1f;
            doorEffect?.SetActive(false);
        }
        if (!isOpened)
            return;
        currentTime += EngineTime.DeltaTime;
        if (currentTime < OpenSeconds)
            return;
        currentTime = 0f;
        isOpened = false;
        currentAnimator?.Play("Close");
        if (GameObject.Tag == BigDoorTag && doorEffect is not null)
            effectHideAt = EngineTime.RealtimeSinceStartup + EffectHideSeconds;
    }
}

/// <summary>One flower-bed place of the scene (authored; no shop logic reads it).</summary>
public sealed class ParterrePoint
{
    public string pointId = "";
    public Transform? plantPoint;
    public Transform? interactivePoint;
    public Transform? autoNpcInteractivePoint;
    public int partIndex;
}

/// <summary>The flower-bed markers of the scene.</summary>
public sealed class ParterreController : Component
{
    public List<ParterrePoint> points = new();
}
