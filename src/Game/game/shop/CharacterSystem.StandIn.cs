using Keelwork;

namespace IdleGarrow.Shop;

// HACK: the shop economy's half of this system (captured areas, staff bonuses) is not in this branch yet; this part
// stands in for its initialisation and its budget call until both halves meet.
public sealed partial class CharacterSystem : AbstractSystem
{
    protected override void OnInit() => InitFloor();

    /// <summary>Adds <paramref name="delta"/> to the customer budget.</summary>
    public void ChangeGenerateCustomerCount(int delta) => ChangeCustomerBudget(delta);
}
