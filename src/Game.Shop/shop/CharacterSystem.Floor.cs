using Garrow.Engine;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The characters of the shop floor: their lists, the one per-frame pass that steps them all, and the customer
/// spawning within the customer budget (one customer every 0.5 s while the budget lasts).
/// </summary>
public sealed partial class CharacterSystem
{
    public const float GenerateInterval = 0.5f;
    public const string CharacterTemplateRoot = "Entities/Character/";

    /// <summary>While true the leader and the employees do not step their machines.</summary>
    public bool banActorBehavior;

    /// <summary>While true no customer spawns (the spawn clock stands still).</summary>
    public bool banGenerateCustomer;

    private readonly List<CharacterBase> carryNpcList = new();
    private readonly List<CharacterBase> employeeList = new();
    private readonly List<CharacterBase> temporaryEmployeeList = new();
    private readonly List<CustomerController> customerList = new();
    private CharacterBase? currentCoinNpcController;
    private int canGenerateCustomerCount;
    private float checkGenerateCustomerTime;
    private int customerUid;
    private int owedEventCustomers;
    private int owedCarItems;
    private string owedCarWish = string.Empty;
    private float owedEventClock;
    private IUnRegister? updating;
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    private IShopFloorScene? scene;
    private bool sceneFromLevel = true;

    /// <summary>The scene places the customers use: the loaded level's registry unless a test sets its own.</summary>
    public IShopFloorScene? Scene
    {
        get => scene;
        set
        {
            scene = value;
            sceneFromLevel = value is null;
        }
    }

    private IShopEconomy? economy;

    // PERF: the customers ask the economy many times a frame; the container's is taken once and again at each level start
    /// <summary>The economy the customers wish from and pay into: the container's shop economy (<see cref="ShopEconomy.For"/>).</summary>
    public IShopEconomy Economy => economy ??= ShopEconomy.For(GetArchitecture());

    private IRandomSource? random;

    /// <summary>The draw of arriving customers and their born points: the container's <see cref="ShopRolls.Arrivals"/> unless a test sets its own.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public IRandomSource Random
    {
        get => random ?? ShopRolls.Of(GetArchitecture()).Arrivals;
        set => random = value;
    }

    public int CustomerBudget => canGenerateCustomerCount;

    public float GenerateClock => checkGenerateCustomerTime;

    public int CustomerUid => customerUid;


    /// <summary>Gives the budget <paramref name="delta"/> places (a customer's completed order gives one back).</summary>
    internal void ChangeCustomerBudget(int delta) => canGenerateCustomerCount += delta;

    /// <summary>Level start: steps the floor every frame and gives the budget the scene's customers plus one.</summary>
    public void AfterSceneInit()
    {
        updating?.UnRegister();
        updating = RegisterEvent<UpdateEvent>(_ => UpdateCharacter());
        economy = ShopEconomy.For(GetArchitecture());
        if (sceneFromLevel)
            scene = SceneStaticObjectController.Of(GetArchitecture()) is { IsDestroyed: false } registry ? new LevelFloorScene(registry) : null;
        CustomerTemplates.EnsureRegistered();
        FloatTipTemplates.FillPreloadStore();
        // the customer pools are the preload store's table lookups, built when a level starts without its pool
        if (!PreloadResourceData.customerUnitDataDic.ContainsKey(Economy.CurrentLevelKey))
            PreloadResourceData.LoadConfig();
        PoolFloorTemplates();
        IdleEventCustomers.Of(GetArchitecture()).Add = AddEventCustomers;
        customerUid = 0;
        checkGenerateCustomerTime = 0f;
        owedEventCustomers = 0;
        owedCarItems = 0;
        owedEventClock = 0f;
        canGenerateCustomerCount = Economy.SceneCustomerCount + 1;
        reported.Clear();
        if (Scene is null)
            Report("scene", "the level has no shop floor places; no customer will come");
    }

    // PERF: the floor's characters and tips come back often; their pools keep every free instance (no cap), so a busy
    // floor never destroys and rebuilds them
    private static void PoolFloorTemplates()
    {
        var pool = ObjectPool.Ensure();
        foreach (var (name, _) in CustomerTemplates.Kinds)
            Keep(pool, Templates.Get(CharacterTemplateRoot + name));
        Keep(pool, PreloadResourceData.jumpItemPrefab);
        Keep(pool, PreloadResourceData.progressItemPrefab);
        Keep(pool, PreloadResourceData.requirementItemPrefab);
        Keep(pool, PreloadResourceData.emojiItemPrefab);
        Keep(pool, PreloadResourceData.dialogTipItemPrefab);
        Keep(pool, PreloadResourceData.effectWordTipItem);
    }

    private static void Keep(ObjectPool pool, ObjectTemplate? template)
    {
        if (template is null)
            return;
        if (pool.CheckPrefabInPool(template))
            pool.SetPoorCapacity(template, 0);
        else
            pool.RegisterPrefab(template, preloadNumber: 0, willGrow: true, capacity: 0);
    }

    /// <summary>Before a level change: the lists are emptied and the floor stops stepping.</summary>
    public void ClearDataAfterChangeLevel()
    {
        carryNpcList.Clear();
        customerList.Clear();
        employeeList.Clear();
        temporaryEmployeeList.Clear();
        currentCoinNpcController = null;
        updating?.UnRegister();
        updating = null;
    }

    public bool CheckCanGenerateCustomer() => !banGenerateCustomer && !ShopFloor.Of(GetArchitecture()).IsCustomerEventRunning();

    public IReadOnlyList<CustomerController> GetCustomerList() => customerList;

    public IReadOnlyList<CharacterBase> GetEmployeeList() => employeeList;

    public int GetEmployeeCount() => employeeList.Count;

    public int GetTemporaryEmployeeCount() => temporaryEmployeeList.Count;

    /// <summary>The per-frame pass: staff, customers back to front (freed ones back to the pool), spawning, temporary staff, the coin NPC.</summary>
    public void UpdateCharacter()
    {
        for (var i = 0; i < carryNpcList.Count; i++)
            Step(carryNpcList[i]);
        // the scene flow holds the staff through its own flag while the start dialogue runs
        if (!banActorBehavior && !StageState.Of(GetArchitecture()).banActorBehavior)
        {
            for (var i = 0; i < employeeList.Count; i++)
                Step(employeeList[i]);
        }
        for (var i = customerList.Count - 1; i >= 0; i--)
        {
            var customer = customerList[i];
            if (customer.IsDestroyed)
            {
                customerList.RemoveAt(i);
            }
            else if (customer.GetIsRemove())
            {
                customerList.RemoveAt(i);
                UiUtils.SetFreeObject(customer.GameObject);
            }
            else
            {
                Step(customer);
            }
        }
        CheckGenerateCustomer(EngineTime.DeltaTime);
        CheckOwedEventCustomers(EngineTime.DeltaTime);
        for (var i = temporaryEmployeeList.Count - 1; i >= 0; i--)
        {
            var temp = temporaryEmployeeList[i];
            if (temp.GetIsRemove() || temp.IsDestroyed)
            {
                temporaryEmployeeList.RemoveAt(i);
                UiUtils.SetFreeObject(temp.GameObject);
            }
            else
            {
                Step(temp);
            }
        }
        if (currentCoinNpcController is { } coinNpc)
        {
            if (coinNpc.IsDestroyed || coinNpc.GetIsRemove())
            {
                UiUtils.SetFreeObject(coinNpc.GameObject);
                currentCoinNpcController = null;
            }
            else
            {
                Step(coinNpc);
            }
        }
    }

    // a fault in one character's step frees that character; the frame goes on
    private void Step(CharacterBase character)
    {
        try
        {
            character.OnUpdate();
        }
        catch (Exception e)
        {
            if (character is CustomerController customer)
            {
                CustomerFaulted(customer, e);
                return;
            }
            Report("step:" + e.GetType().Name, "a character's step failed and it is removed: " + e.GetType().Name + ": " + e.Message);
            character.Free();
        }
    }

    // one error line per faulting customer, naming it and where it was; the first of each cause carries the stack.
    // The customer then leaves and gives back its queue place, part, budget place and the staff's job, else every
    // fault would leave the floor a customer short for the rest of the level
    private void CustomerFaulted(CustomerController customer, Exception e)
    {
        var cause = e.GetType().Name + ": " + e.Message;
        var first = reported.Add("customerstep:" + e.GetType().FullName + ":" + e.Message);
        TaggedLog.Error(nameof(CharacterSystem), customer.Describe() + " failed its step and leaves the floor: " + cause + (first ? Environment.NewLine + e.StackTrace : ""));
        try
        {
            customer.LeaveAfterFault();
        }
        catch (Exception again)
        {
            Report("customerleave:" + again.GetType().Name, "a faulted customer could not give back what it held: " + again.GetType().Name + ": " + again.Message);
            customer.Free();
        }
    }

    /// <summary>
    /// An event customer of <paramref name="kind"/> left out of turn wanting <paramref name="items"/> more of
    /// <paramref name="wish"/>: its event gets another one (at the spawn pace), an idle-event customer with a wish of
    /// its own, the car's customer with what the lost one still wanted.
    /// </summary>
    internal void OweEventCustomer(ECustomerType kind, string wish, int items)
    {
        if (kind == ECustomerType.CarEvent)
        {
            owedCarItems = items;
            owedCarWish = wish;
        }
        else if (kind == ECustomerType.IdleEvent)
            owedEventCustomers++;
    }

    /// <summary>Event customers still owed to the running idle event (the car's customer counts one).</summary>
    public int OwedEventCustomers => owedEventCustomers + (owedCarItems > 0 ? 1 : 0);

    // one owed customer every 0.5 s, so a customer that fails every time costs a line every half second, not one a
    // frame; an event that ended meanwhile is owed nothing
    private void CheckOwedEventCustomers(float dt)
    {
        if (owedEventCustomers <= 0 && owedCarItems <= 0)
            return;
        var floor = ShopFloor.Of(GetArchitecture());
        if (owedEventCustomers > 0 && !floor.IsCustomerEventRunning())
            owedEventCustomers = 0;
        if (owedCarItems > 0 && !floor.IsCarEventRunning())
            owedCarItems = 0;
        if (owedEventCustomers <= 0 && owedCarItems <= 0)
        {
            owedEventClock = 0f;
            return;
        }
        owedEventClock += dt;
        if (owedEventClock < GenerateInterval)
            return;
        owedEventClock = 0f;
        if (owedCarItems > 0)
        {
            var items = owedCarItems;
            owedCarItems = 0;
            AddCarEventCustomer(owedCarWish, items);
            return;
        }
        owedEventCustomers--;
        AddEventCustomers(1, false);
    }

    /// <summary>The customer at <paramref name="index"/> of <paramref name="line"/> left out of turn: those behind it move up.</summary>
    internal void CloseQueueGap(ICustomerQueue line, int index)
    {
        for (var i = 0; i < customerList.Count; i++)
            customerList[i].OnQueueGap(line, index);
    }

    /// <summary>Spawning: the clock runs only while spawning is possible and the budget holds a customer.</summary>
    public void CheckGenerateCustomer(float dt)
    {
        if (!CheckCanGenerateCustomer() || canGenerateCustomerCount < 1)
            return;
        checkGenerateCustomerTime += dt;
        if (checkGenerateCustomerTime < GenerateInterval)
            return;
        checkGenerateCustomerTime = 0f;
        if (AddCustomer())
            canGenerateCustomerCount--;
    }

    /// <summary>Spawns one ordinary customer from the level's pool at a random born point; false (logged once) on bad data.</summary>
    public bool AddCustomer()
    {
        var scene = Scene;
        if (scene is null)
            return Report("floor", "no shop floor scene; no customer spawns");
        if (!PreloadResourceData.customerUnitDataDic.TryGetValue(Economy.CurrentLevelKey, out var pool) || pool.GetRandomCustomerConfigByPoolId(Random) is not { } config)
            return Report("pool:" + Economy.CurrentLevelKey, "level " + Economy.CurrentLevelKey + " has no customer pool");
        var born = scene.CustomerBornPoints;
        if (born.Count == 0)
            return Report("born", "the scene has no customer born point");
        var point = born[Random.Range(0, born.Count)];
        // a customer that could not be set up (no queue, nothing to sell) is no spawn: it returns at the next pass
        return AddCustomer(config, point.Position, ECustomerType.Regular) is { } customer && !customer.GetIsRemove();
    }

    /// <summary>A customer of a row at a position, of a kind (regular or idle event); null (logged once) on bad data.</summary>
    public CustomerController? AddCustomer(CustomerTemplate config, System.Numerics.Vector3 position, ECustomerType customerType)
    {
        var customer = Create(config.prefabName, position);
        if (customer is null)
            return null;
        customerList.Add(customer);
        customer.customerType = customerType;
        var uid = customerUid++;
        try
        {
            customer.SetData(uid, config);
        }
        catch (Exception e)
        {
            SetUpFailed(customer, config.prefabName, e);
        }
        return customer;
    }

    // a set-up that fails half way (a scene place or a table that throws) frees the customer: it must not stand on
    // the floor with a wish while its spawn never spent a place of the budget, or the floor fills past the budget
    private void SetUpFailed(CustomerController customer, string what, Exception e)
    {
        Report("setup:" + e.GetType().Name + ":" + e.Message, "a customer of " + what + " could not be set up and is removed: " + e.GetType().Name + ": " + e.Message);
        customer.GetRequirementData().ClearData();
        customer.Free();
    }

    /// <summary>The idle-event customer of row <paramref name="id"/> at the event born point.</summary>
    public CustomerController? AddCustomer(string id)
    {
        if (CustomerTemplateByte.Instance?.Tem(id) is not { } config)
        {
            Report("row:" + id, "customer row " + id + " does not exist");
            return null;
        }
        if (Scene?.IdleEventCustomerBornPoint is not { } born)
        {
            Report("eventborn", "the scene has no idle-event customer born point");
            return null;
        }
        return AddCustomer(config, born.Position, ECustomerType.IdleEvent);
    }

    /// <summary>An idle event's customers: <paramref name="count"/> of the level's pool at the event born point, or the car's customer.</summary>
    public void AddEventCustomers(int count, bool byCar)
    {
        if (byCar)
        {
            AddCarEventCustomer();
            return;
        }
        if (Scene?.IdleEventCustomerBornPoint is not { } born)
        {
            Report("eventborn", "the scene has no idle-event customer born point");
            return;
        }
        if (!PreloadResourceData.customerUnitDataDic.TryGetValue(Economy.CurrentLevelKey, out var pool))
        {
            Report("eventpool", "no customer pool for the idle event's customers");
            return;
        }
        for (var i = 0; i < count; i++)
        {
            if (pool.GetRandomCustomerConfigByPoolId(Random) is { } config)
                AddCustomer(config, born.Position, ECustomerType.IdleEvent);
        }
    }

    /// <summary>The car-event customer, at the first place of the car-event queue, wanting the event's items.</summary>
    public CustomerController? AddCarEventCustomer() => AddCarEventCustomer(null, 0);

    // no wish: the event's items of a wish of its own; else the rest a lost car customer still wanted
    private CustomerController? AddCarEventCustomer(string? wish, int items)
    {
        if (Scene?.CarEventCustomerPoint is not { } line || !line.TryGetPointPosition(0, out var place))
        {
            Report("car", "the scene has no car-event customer point");
            return null;
        }
        var customer = Create("CarEventCustomer", place);
        if (customer is null)
            return null;
        customerList.Add(customer);
        customer.customerType = ECustomerType.CarEvent;
        var uid = customerUid++;
        try
        {
            if (wish is not null && items > 0)
                customer.SetCarData(uid, wish, items);
            else
                customer.SetData(uid);
        }
        catch (Exception e)
        {
            SetUpFailed(customer, "the car event", e);
        }
        return customer;
    }

    private CustomerController? Create(string prefabName, System.Numerics.Vector3 position)
    {
        var template = Templates.Get(CharacterTemplateRoot + prefabName);
        if (template is null)
        {
            Report("template:" + prefabName, "no character template " + CharacterTemplateRoot + prefabName);
            return null;
        }
        var go = UiUtils.CreateDefaultObject(template, Scene?.CharacterNode, needResetScale: false);
        var customer = go?.GetComponent<CustomerController>();
        if (go is null || customer is null)
        {
            Report("component:" + prefabName, "template " + prefabName + " holds no customer");
            UiUtils.SetFreeObject(go);
            return null;
        }
        go.Transform.Position = position;
        customer.EnsureCreated();
        return customer;
    }

    private bool Report(string key, string message)
    {
        if (reported.Add(key))
            TaggedLog.Error(nameof(CharacterSystem), message);
        return false;
    }
}
