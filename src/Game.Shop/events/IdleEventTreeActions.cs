using Garrow.Engine;
using Garrow.Engine.Trees;

namespace IdleGarrow.Shop;

/// <summary>
/// The named actions the idle event trees call: the event's customers (as many as the event's target unless the
/// step names a count), the car event's customer, and holding or freeing the staff. The customers are the shop
/// floor's of the idle event system's container (<see cref="IdleEventCustomers"/>); without them the request is logged.
/// </summary>
public static class IdleEventTreeActions
{
    public const string AddEventCustomer = "AddEventCustomer";
    public const string AddCarEventCustomer = "AddCarEventCustomer";
    public const string SetActorControlEnable = "SetActorControlEnable";

    /// <summary>Registers the three actions with the tree runner, for the events of <paramref name="events"/> (the trees play the running event).</summary>
    public static void Register(IdleEventSystem events)
    {
        ArgumentNullException.ThrowIfNull(events);
        TreeRunner.RegisterAction(AddEventCustomer, c => Add(events, c, car: false));
        TreeRunner.RegisterAction(AddCarEventCustomer, c => Add(events, c, car: true));
        TreeRunner.RegisterAction(SetActorControlEnable, c =>
        {
            var enable = !string.Equals(c.Arg("enable", "true"), "false", StringComparison.OrdinalIgnoreCase);
            StageState.Of(events.GetArchitecture()).banActorBehavior = !enable;
        });
    }

    private static void Add(IdleEventSystem events, TreeContext c, bool car)
    {
        var count = c.IntArg("count", events.GetEventTargetCount());
        if (count <= 0)
            return;
        if (IdleEventCustomers.Of(events.GetArchitecture()).Add is { } add)
            add(count, car);
        else
            Log.Info("[IdleEventTreeActions] " + count + (car ? " car" : "") + " event customers asked for; no customer feature in this build");
    }
}

/// <summary>Where the idle event trees of one container get their customers: the shop floor sets it at each level start.</summary>
public sealed class IdleEventCustomers
{
    /// <summary>Creates event customers: how many, and whether they come by car; null while no shop floor runs.</summary>
    public Action<int, bool>? Add { get; set; }

    /// <summary>The place of <paramref name="architecture"/>, made on first ask.</summary>
    public static IdleEventCustomers Of(Keelwork.IArchitecture architecture) =>
        Keelwork.ArchitectureUtilities.GetOrRegisterUtility(architecture, static () => new IdleEventCustomers());
}
