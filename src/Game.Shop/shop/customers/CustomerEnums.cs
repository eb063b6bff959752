namespace IdleGarrow.Shop;

/// <summary>A customer's kind (<see cref="CustomerController.customerType"/>), set by the spawner before its set-up.</summary>
public enum ECustomerType
{
    /// <summary>An ordinary customer of the level's pool; its completed order gives the spawn budget a place back.</summary>
    Regular = 0,

    /// <summary>A customer an idle event brought; its completed order moves the event on.</summary>
    IdleEvent = 1,

    /// <summary>The car event's customer; every paid item moves the event on, and it leaves when served.</summary>
    CarEvent = 2,
}

/// <summary>A customer's service stage (<see cref="CustomerController.currentStateType"/>).</summary>
public enum ECustomerStage
{
    /// <summary>Walking to its queue place.</summary>
    ToQueue = 0,

    /// <summary>Standing in the queue, its wish not yet asked for.</summary>
    Queued = 1,

    /// <summary>Its wish announced and being served; also a served customer walking away or hunting; the car event's customer starts here.</summary>
    Served = 2,

    /// <summary>Walking to, or standing at, a self-service part.</summary>
    SelfService = 3,

    /// <summary>Armed during an enemy event, walking to or waiting at a charge wait point.</summary>
    Charging = 10,

    /// <summary>An area guard; its arrivals end in <see cref="CharacterState.CustomerPatrol"/>.</summary>
    AreaGuard = 20,
}

/// <summary>The idle equipment's attribute ids (the keys of its attribute table) that the shop floor reads, in percent.</summary>
public enum EIdleEquipmentAttribute
{
    /// <summary>Added to the perfect-pay chance when the leader serves.</summary>
    OwnDoublePay = 1,

    /// <summary>The perfect-pay chance of every payment.</summary>
    DoublePay = 2,

    /// <summary>Added to the instant-finish chance when the leader makes the goods.</summary>
    OwnQuickCollect = 3,

    /// <summary>The chance that goods (or a self-service cycle) finish at once.</summary>
    QuickCollect = 4,

    /// <summary>Shortens the leader's seconds per product.</summary>
    OwnFastMaking = 5,

    /// <summary>Shortens every piece's seconds per product.</summary>
    FastMaking = 6,

    /// <summary>Added to the employee speed for the leader.</summary>
    OwnSpeed = 7,

    /// <summary>The employees' speed.</summary>
    Speed = 8,
}
