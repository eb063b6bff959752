using Garrow.Engine;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>The kinds of employee; the leader and the temporary staff of a level are one of these.</summary>
public enum EmployeeType
{
    None = 0,
    Comprehensive = 1,
    Carry = 2,
    Delivery = 3,
}

/// <summary>
/// The places and anchors of the shop floor, authored in the level scene: born and leave points, the customer
/// queues, the delivery stands, the bullet pile, the parents of characters and effects, and the start dialogue.
/// One per scene; a second one removes itself.
/// </summary>
public sealed class SceneStaticObjectController : AbstractComponentController
{
    public const string ActorVariable = "Actor";

    /// <summary>The registry of the level <paramref name="architecture"/> loaded, or null.</summary>
    public static SceneStaticObjectController? Of(IArchitecture? architecture) => ShopSceneObjects.Of(architecture).StaticObjects;

    private IArchitecture? registeredIn;

    public BulletPileController? bulletPileController;
    public List<Transform> carryBulletNpcBornPoints = new();
    public List<CustomerTargetPointController> customerTargetPointControllers = new();
    public List<Transform> customerBornPoints = new();
    public List<Transform> employeeBornPoints = new();
    public Transform? customerLeavePoint;
    public Transform? customerDirectLeavePoint;
    public List<EnemyAreaController> enemyAreaControllers = new();
    public Transform? tempEmployeeBornPoint;
    public Transform? tempEmployeeLeavePoint;
    public List<DeliveryStandController> deliveryStandControllers = new();
    public List<string> defaultAdditionalEmployeeIds = new();
    public List<string> defaultAdditionalCarryNpcIds = new();
    public List<DropPointController> dropPointControllerPoints = new();
    public Transform? leaderPointNode;
    public EmployeeType currentLevelActorType = EmployeeType.Comprehensive;
    public EmployeeType currentLevelTemporaryType = EmployeeType.Comprehensive;
    public Transform? characterNode;
    public Transform? effectNode;
    public Transform? coinNpcGeneratePoint;
    public Transform? coinNpcTargetPoint;
    public List<string> areaCustomerIdList = new();
    public Transform? areaCustomerBornPoint;
    public Transform? idleEventNode;
    public Transform? idleEventCustomerBornPoint;
    public CustomerTargetPointController? carEventCustomerPoint;
    public Transform? customerEventWaitPointNode;
    public int chargeHappenCustomerCount = 16;
    public Transform? eventCustomerLeavePoint;
    public float maxFurnitureLevelWeaponRate = 2.0f;
    public Transform? customerEventGotoPoint;
    public DialogueTreeController? startDialogueTreeController;
    public Blackboard? globalBlackboard;

    private readonly Dictionary<string, List<Transform>> bornPointDic = new(StringComparer.Ordinal);

    private IRandomSource? random;

    /// <summary>The draw of <see cref="GetBornPoint"/>: the container's <see cref="ShopRolls.ScenePoints"/> unless a test sets its own.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public IRandomSource Random
    {
        get => random ?? ShopRolls.Of(GetArchitecture()).ScenePoints;
        set => random = value;
    }

    protected override void Awake()
    {
        var container = ShopSceneObjects.ContainerOf(this);
        var scene = ShopSceneObjects.Of(container);
        if (scene.StaticObjects is { IsDestroyed: false } other && !ReferenceEquals(other, this))
        {
            LogWarning("a second shop-floor registry in the scene is removed");
            Destroy(this);
            return;
        }
        scene.StaticObjects = this;
        registeredIn = container;
        BuildBornPoints();
    }

    protected override void OnDestroy()
    {
        if (registeredIn is not null && ShopSceneObjects.Of(registeredIn) is { } scene && ReferenceEquals(scene.StaticObjects, this))
            scene.StaticObjects = null;
        registeredIn = null;
    }

    /// <summary>Groups the employee born points by their object's name, in list order.</summary>
    public void BuildBornPoints()
    {
        bornPointDic.Clear();
        foreach (var point in employeeBornPoints)
        {
            if (point is null)
                continue;
            if (!bornPointDic.TryGetValue(point.GameObject.Name, out var list))
                bornPointDic[point.GameObject.Name] = list = new List<Transform>();
            list.Add(point);
        }
    }

    /// <summary>A random employee born point named <paramref name="key"/>, or null when none has that name.</summary>
    public Transform? GetBornPoint(string key)
    {
        if (!bornPointDic.TryGetValue(key, out var list) || list.Count == 0)
            return null;
        return list[Random.Range(0, 10 * list.Count) / 10];
    }

    /// <summary>The first stand, in list order, holding an unclaimed item for the pair; null when none does.</summary>
    public DeliveryStandData? GetValidDeliveryStand(string requirementId, int ownerId)
    {
        foreach (var stand in deliveryStandControllers)
        {
            if (stand?.GetValidRequirementPlaceItem(requirementId, ownerId) is { } place)
                return new DeliveryStandData { stand = stand, place = place };
        }
        return null;
    }

    /// <summary>
    /// Starts the level's start dialogue with the leader as its "Actor". Without one, the hold on the staff is
    /// released and what the dialogue's end would run (offline earnings and guides, or the level-change reward) runs.
    /// </summary>
    public void PlayStartDialogue(GameObject? actorObj)
    {
        if (startDialogueTreeController is { } tree)
        {
            globalBlackboard?.SetVariable(ActorVariable, actorObj);
            tree.StartDialogue();
            return;
        }
        var container = registeredIn ?? Architecture.CurrentArchitecture;
        var stage = StageState.Of(container);
        if (!stage.banActorBehavior)
            return;
        stage.banActorBehavior = false;
        GameSceneController.Of(container)?.RunStartDialogueEnd();
    }
}

/// <summary>Where drops of defeated enemies may land (declared with its fields; the drops come later).</summary>
public sealed class DropPointController : Component
{
    public int pointIndex;
    public bool isUsed;
}

/// <summary>The variables the dialogue and behaviour trees of the scene share.</summary>
public sealed class Blackboard : Component
{
    private readonly Dictionary<string, object?> variables = new(StringComparer.Ordinal);

    public void SetVariable(string name, object? value) => variables[name] = value;

    public object? GetVariable(string name) => variables.GetValueOrDefault(name);
}

/// <summary>
/// A dialogue tree of the scene; the start dialogue is one. It plays the tree of the <see cref="Garrow.Engine.Trees.TreeRunner"/>
/// on its own object (the tree's actions are the game's, registered by name).
/// </summary>
public sealed class DialogueTreeController : Component
{
    public string treeName = "";

    /// <summary>True while its tree runs.</summary>
    public bool IsRunning => GetComponent<Garrow.Engine.Trees.TreeRunner>()?.IsRunning ?? false;

    /// <summary>Raised each time the dialogue starts.</summary>
    public event Action? Started;

    public void StartDialogue()
    {
        Started?.Invoke();
        if (GetComponent<Garrow.Engine.Trees.TreeRunner>() is { } runner)
            runner.Play();
        else
            TaggedLog.Info(nameof(DialogueTreeController), "dialogue " + treeName + ": no tree on " + GameObject.Name);
    }

    public void StopDialogue() => GetComponent<Garrow.Engine.Trees.TreeRunner>()?.Stop();
}
