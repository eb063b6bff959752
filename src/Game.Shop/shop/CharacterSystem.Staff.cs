using System.Numerics;
using Garrow.Engine;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The staff of the shop floor: the work assignment, the leader, hired employees, carriers and temporary employees,
/// their restore at the level start, and the economy's staff calls.
/// </summary>
public sealed partial class CharacterSystem
{
    public const string ActorTemplateName = "Actor";
    public const string EmployeeTemplateName = "Employee";
    public const string TempEmployeeTemplateName = "TempEmployee";
    public const string CarrierTemplateName = "Carrier";

    private IStaffEnvironment? staff;
    private EmployeeController? actor;
    private int carryIndex;

    /// <summary>The level the staff work in; setting it also gives it to the employees and carriers.</summary>
    public IStaffEnvironment? Staff
    {
        get => staff;
        set
        {
            staff = value;
            if (value is not null)
                StaffTemplates.PoolWidgets();
        }
    }

    /// <summary>The level the staff of <paramref name="architecture"/> work in; null without a character system or a level.</summary>
    internal static IStaffEnvironment? StaffOf(IArchitecture? architecture) =>
        architecture?.GetSystem<CharacterSystem>(autoCreate: false)?.Staff;

    public EmployeeController? GetActor() => actor;

    /// <summary>What the staff have done since the level start.</summary>
    public StaffCounters StaffCounts { get; } = new();

    public IReadOnlyList<CharacterBase> GetCarryNpcList() => carryNpcList;

    public IReadOnlyList<CharacterBase> GetTemporaryEmployeeList() => temporaryEmployeeList;

    /// <summary>Puts the real staff behind the economy's staff calls.</summary>
    public void UseStaffFloor() => Floor = new StaffFloor(this);

    // ---- leader actors ----

    private static readonly ChangeActorFinishEvent changeActorFinishEvent = new();

    /// <summary>Adds <paramref name="id"/> to the owned leaders (saved); with <paramref name="immediatelyChangeActor"/> it becomes the leader.</summary>
    public void AddActor(string id, bool immediatelyChangeActor)
    {
        if (GetModel<ActorModel>() is not { } actors)
        {
            Report("actormodel", "no actor model; leader " + id + " is not added");
            return;
        }
        actors.AddActor(id);
        if (immediatelyChangeActor)
            ChangeActor(id);
    }

    /// <summary>The leader becomes <paramref name="id"/> (saved); the fight's hero is dressed again and the views hear of it.</summary>
    public void ChangeActor(string id)
    {
        if (GetModel<UserDataModel>() is not { } user)
        {
            Report("usermodel", "no user model; the leader is not changed to " + id);
            return;
        }
        user.Data.RoleId = id;
        user.Save();
        // the fight's hero dresses anew on this event (the fights listen)
        SendEvent(changeActorFinishEvent);
    }

    /// <summary>True when <paramref name="id"/> is among the saved owned leaders.</summary>
    public bool CheckHaveActor(string id)
    {
        var list = GetModel<ActorModel>()?.GetActorList();
        if (list is null)
            return false;
        for (var i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i], id, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    public IReadOnlyList<string> GetActorList() => GetModel<ActorModel>()?.GetActorList() ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>Adds to the leader change tickets (saved).</summary>
    public void ChangeActorChangeTicketCount(int delta) => GetModel<ActorModel>()?.ChangeActorChangeTicketCount(delta);

    public int GetActorChangeTicketCount() => GetModel<ActorModel>()?.GetActorChangeTicketCount() ?? 0;

    // ---- work assignment ----

    public void EmployeeCheckDo(EmployeeController employee)
    {
        switch (employee.employeeType)
        {
            case EmployeeType.Comprehensive:
                ComprehensiveEmployeeCheck(employee);
                break;
            case EmployeeType.Carry:
                CarryEmployeeCheck(employee);
                break;
            case EmployeeType.Delivery:
                DeliveryEmployeeCheck(employee);
                break;
        }
    }

    private void ComprehensiveEmployeeCheck(EmployeeController employee)
    {
        var env = staff;
        if (env is null)
            return;
        CustomerController? candidate = null;
        IFurniturePart? candidatePart = null;
        for (var i = 0; i < customerList.Count; i++)
        {
            var customer = customerList[i];
            if (!IsWorkable(customer))
                continue;
            if (customer.currentStateType == ECustomerStage.Queued && customer.CheckCanInquire())
            {
                // an order to take wins over goods found earlier in the list
                TakeOrder(employee, customer, env);
                return;
            }
            if (candidate is null && customer.currentStateType == ECustomerStage.Served && customer.CheckCanTransport()
                && env.GetRandomFurniturePart(customer.GetRequirementData().GetRequirementId()) is { } part)
            {
                candidate = customer;
                candidatePart = part;
            }
        }
        if (candidate is null || candidatePart is null)
            return;
        candidatePart.IsUsed = true;
        candidate.AddTransportEmployeeCount();
        StartGoodsJob(employee, candidate, candidatePart);
    }

    private void DeliveryEmployeeCheck(EmployeeController employee)
    {
        var env = staff;
        if (env is null)
            return;
        for (var i = 0; i < customerList.Count; i++)
        {
            var customer = customerList[i];
            if (!IsWorkable(customer))
                continue;
            if (customer.currentStateType == ECustomerStage.Queued && customer.CheckCanInquire())
            {
                TakeOrder(employee, customer, env);
                return;
            }
            if (customer.currentStateType != ECustomerStage.Served || !customer.CheckCanTransport())
                continue;
            var id = customer.GetRequirementData().GetRequirementId();
            if (env.GetValidDeliveryStand(id, customer.ownerId) is not { stand: { } stand, place: { } place } data)
                continue;
            place.haveEmployeeCome = true;
            var data2 = employee.GetTargetData();
            data2.ClearData();
            data2.SetTargetDeliveryStandData(data);
            data2.SetTargetCustomer(customer);
            data2.SetRequirementId(id);
            customer.AddTransportEmployeeCount();
            employee.WalkTo((stand.takeInteractivePos ?? stand.Transform).Position);
            return;
        }
    }

    private void CarryEmployeeCheck(EmployeeController employee)
    {
        var env = staff;
        if (env is null)
            return;
        for (var i = 0; i < customerList.Count; i++)
        {
            var customer = customerList[i];
            if (!IsWorkable(customer) || customer.currentStateType != ECustomerStage.Served || !customer.CheckCanCarry())
                continue;
            if (env.GetRandomFurniturePart(customer.GetRequirementData().GetRequirementId()) is not { } part)
                continue;
            part.IsUsed = true;
            customer.AddCarryEmployeeCount();
            StartGoodsJob(employee, customer, part);
            return;
        }
    }

    /// <summary>
    /// Customer <paramref name="ownerId"/> wants no goods any more (its wish is paid up, or it left the floor): what
    /// the carriers left on the stands for it goes back to the pool, or the stands would look stocked for nobody.
    /// </summary>
    internal void ClearStandGoods(int ownerId)
    {
        if (staff?.DeliveryStands is not { } stands)
            return;
        for (var i = 0; i < stands.Count; i++)
        {
            if (stands[i] is { IsDestroyed: false } stand)
                stand.ClearOwnerItems(ownerId);
        }
    }

    private static bool IsWorkable(CustomerController customer) => !customer.IsDestroyed && !customer.GetIsRemove() && !customer.isLeave;

    private static void TakeOrder(EmployeeController employee, CustomerController customer, IStaffEnvironment env)
    {
        customer.SetHaveEmployeeComeCheck();
        var data = employee.GetTargetData();
        data.ClearData();
        data.SetTargetCustomer(customer);
        employee.WalkTo(env.GetCustomerInteractionPoint(customer));
    }

    private static void StartGoodsJob(EmployeeController employee, CustomerController customer, IFurniturePart part)
    {
        var data = employee.GetTargetData();
        data.ClearData();
        data.SetTargetCustomer(customer);
        data.SetRequirementId(customer.GetRequirementData().GetRequirementId());
        data.SetTargetFurniturePart(part);
        employee.WalkTo(part.InteractionPoint);
    }

    // ---- the staff on the floor ----

    /// <summary>
    /// Level start: the leader at the "Actor" born point, the hired and the scene's default employees and carriers,
    /// and the temporary employees whose time has not run out (expired records are dropped first).
    /// </summary>
    public void RestoreCharacter(IEnumerable<string> employeeIds, IEnumerable<string> carryNpcIds)
    {
        var env = staff;
        if (env is null)
        {
            Report("staff", "the level has no staff places; no employee is placed");
            return;
        }
        this.actor = null;
        carryIndex = 0;
        if (CreateEmployee(ActorTemplateName, env.GetBornPoint(SceneStaticObjectController.ActorVariable), env.ActorType, null) is { } actor)
        {
            actor.isActor = true;
            this.actor = actor;
            employeeList.Add(actor);
        }
        foreach (var id in employeeIds)
            SpawnEmployee(id, false);
        foreach (var id in carryNpcIds)
            SpawnCarryNpc(id, false);
        var model = GetModel<CharacterModel>();
        if (model is null)
            return;
        model.DropExpiredTemporaryEmployees(env.NowSeconds);
        var records = model.GetTemporaryEmployeeRecords();
        for (var i = 0; i < records.Count; i++)
            SpawnTemporaryEmployee(records[i].EndTime, i);
    }

    /// <summary>A hired employee of row <paramref name="employeeId"/> at the born point of its kind; packed unless <paramref name="immediately"/> is false (restored staff).</summary>
    public EmployeeController? SpawnEmployee(string employeeId, bool immediately)
    {
        var env = staff;
        if (env is null)
            return null;
        var row = ActorTemplateByte.Instance?.Tem(employeeId);
        if (row is null)
        {
            Report("actor:" + employeeId, "employee row " + employeeId + " does not exist");
            return null;
        }
        var type = row.actorType is >= 1 and <= 3 ? (EmployeeType)row.actorType : EmployeeType.Comprehensive;
        var key = row.actorType.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var employee = CreateEmployee(EmployeeTemplateName, env.GetBornPoint(key), type, row, isNew: immediately);
        if (employee is null)
            return null;
        employee.config = row;
        if (!string.IsNullOrEmpty(row.skinName))
            employee.ChangeSkin(row.skinName);
        employeeList.Add(employee);
        return employee;
    }

    /// <summary>An unpacked employee of a kind at a position, without a table row (the leader with <paramref name="isActor"/>).</summary>
    public EmployeeController? SpawnEmployee(EmployeeType type, Vector3 position, bool isActor = false)
    {
        var employee = CreateEmployee(isActor ? ActorTemplateName : EmployeeTemplateName, null, type, null, position: position);
        if (employee is null)
            return null;
        if (isActor)
            actor = employee;
        employeeList.Add(employee);
        return employee;
    }

    /// <summary>A carrier of row <paramref name="carryNpcId"/> at the next carrier born point.</summary>
    public CarryNpcController? SpawnCarryNpc(string carryNpcId, bool immediately)
    {
        var env = staff;
        if (env is null)
            return null;
        var index = carryIndex;
        var born = env.CarryNpcBornPoint(index);
        if (born is null)
        {
            Report("carryborn:" + index, "the scene has no carrier born point " + index + "; the carrier is not placed");
            return null;
        }
        var go = CreateStaffObject(CarrierTemplateName, born.Position);
        if (go?.GetComponent<CarryNpcController>() is not { } carrier)
        {
            UiUtils.SetFreeObject(go);
            return null;
        }
        carryIndex++;
        carrier.EnsureCreated();
        carrier.SetData(index, immediately);
        carryNpcList.Add(carrier);
        return carrier;
    }

    /// <summary>Hires a temporary employee until <paramref name="endTime"/> (saved).</summary>
    public EmployeeController? AddTemporaryEmployee(long endTime)
    {
        var model = GetModel<CharacterModel>();
        model?.AddTemporaryEmployee(endTime);
        return SpawnTemporaryEmployee(endTime, (model?.GetTemporaryEmployeeCount() ?? 1) - 1);
    }

    /// <summary>The leaver's record, found by its own end time.</summary>
    public void RemoveTemporaryEmployeeByEndTime(long endTime) => GetModel<CharacterModel>()?.RemoveTemporaryEmployeeByEndTime(endTime);

    private EmployeeController? SpawnTemporaryEmployee(long endTime, int index)
    {
        var env = staff;
        if (env is null)
            return null;
        var employee = CreateEmployee(TempEmployeeTemplateName, env.GetBornPoint(SceneStaticObjectController.ActorVariable), env.TemporaryType, null);
        if (employee is null)
            return null;
        employee.isTemporary = true;
        employee.endTime = endTime;
        employee.tempIndex = index;
        employee.RefreshSpeed();
        temporaryEmployeeList.Add(employee);
        return employee;
    }

    /// <summary>Every employee's speed from the current factors.</summary>
    public void RefreshStaffSpeed()
    {
        for (var i = 0; i < employeeList.Count; i++)
            (employeeList[i] as EmployeeController)?.RefreshSpeed();
        for (var i = 0; i < temporaryEmployeeList.Count; i++)
            (temporaryEmployeeList[i] as EmployeeController)?.RefreshSpeed();
    }

    /// <summary>Frees the leader and every hire (a level change or a new leader).</summary>
    public void ClearStaff()
    {
        foreach (var list in new[] { employeeList, carryNpcList, temporaryEmployeeList })
        {
            foreach (var c in list)
                UiUtils.SetFreeObject(c.GameObject);
            list.Clear();
        }
        actor = null;
    }

    private EmployeeController? CreateEmployee(string templateName, Transform? born, EmployeeType type, ActorTemplate? row, bool isNew = false, Vector3? position = null)
    {
        if (born is null && position is null)
        {
            // a missing born point: one error line; the employee stands at the floor's origin and idles
            Report("born:" + templateName + ":" + type, "the scene has no born point for " + templateName + " (" + type + "); it starts at the origin");
        }
        var go = CreateStaffObject(templateName, position ?? born?.Position ?? Vector3.Zero);
        if (go?.GetComponent<EmployeeController>() is not { } employee)
        {
            UiUtils.SetFreeObject(go);
            return null;
        }
        employee.EnsureCreated();
        employee.Owner = this;
        employee.employeeType = type;
        employee.isActor = templateName == ActorTemplateName;
        employee.isTemporary = templateName == TempEmployeeTemplateName;
        employee.SetData(CharacterState.EmployeeIdle, isNew);
        employee.config = row;
        return employee;
    }

    private GameObject? CreateStaffObject(string templateName, Vector3 position)
    {
        StaffTemplates.EnsureRegistered();
        var template = Templates.Get(CharacterTemplateRoot + templateName);
        if (template is null)
        {
            Report("template:" + templateName, "no character template " + CharacterTemplateRoot + templateName);
            return null;
        }
        var go = UiUtils.CreateDefaultObject(template, Scene?.CharacterNode, needResetScale: false);
        if (go is not null)
            go.Transform.Position = position;
        return go;
    }

    /// <summary>The economy's staff calls, answered by the staff on the floor.</summary>
    private sealed class StaffFloor(CharacterSystem owner) : IShopFloor
    {
        // the budget itself is changed by the character system before the floor is told
        public void ChangeGenerateCustomerCount(int count) { }

        public void AddEmployee(string employeeId, bool immediately) => owner.SpawnEmployee(employeeId, immediately);

        public void AddCarryNpc(string carryNpcId, bool immediately) => owner.SpawnCarryNpc(carryNpcId, immediately);

        public void RefreshEmployeeSpeed() => owner.RefreshStaffSpeed();
    }
}
