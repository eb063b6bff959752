using Garrow.Engine;
using Garrow.Engine.Trees;

namespace IdleGarrow.Shop;

/// <summary>
/// The named actions the idle event trees call: the event's customers (as many as the event's target unless the
/// step names a count), the car event's customer, and holding or freeing the staff. The customers are the shop
/// floor's (<see cref="AddCustomers"/>); until the customer feature sets it the request is logged.
/// </summary>
public static class IdleEventTreeActions
{
    public const string AddEventCustomer = "AddEventCustomer";
    public const string AddCarEventCustomer = "AddCarEventCustomer";
    public const string SetActorControlEnable = "SetActorControlEnable";

    /// <summary>Creates event customers: how many, and whether they come by car.</summary>
    public static Action<int, bool>? AddCustomers { get; set; }

    /// <summary>Registers the three actions with the tree runner.</summary>
    public static void Register()
    {
        TreeRunner.RegisterAction(AddEventCustomer, c => Add(c, car: false));
        TreeRunner.RegisterAction(AddCarEventCustomer, c => Add(c, car: true));
        TreeRunner.RegisterAction(SetActorControlEnable, c =>
        {
            var enable = !string.Equals(c.Arg("enable", "true"), "false", StringComparison.OrdinalIgnoreCase);
            CharacterHold.banActorBehavior = !enable;
        });
    }

    private static void Add(TreeContext c, bool car)
    {
        var count = c.IntArg("count", IdleEventSystem.Instance?.GetEventTargetCount() ?? 0);
        if (count <= 0)
            return;
        if (AddCustomers is { } add)
            add(count, car);
        else
            Log.Info("[IdleEventTreeActions] " + count + (car ? " car" : "") + " event customers asked for; no customer feature in this build");
    }
}
