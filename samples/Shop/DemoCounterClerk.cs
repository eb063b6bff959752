using IdleGarrow.Shop;

namespace Garrow.Samples.Shop;

/// <summary>
/// Serves the front customer of every counter queue the way an employee does: asks for the wish (the bubble shows),
/// then hands over one item every <see cref="ItemSeconds"/> until the wish is paid.
/// </summary>
public sealed class DemoCounterClerk
{
    private readonly CharacterSystem characters;
    private CustomerController? serving;
    private float clock;

    public DemoCounterClerk(CharacterSystem characters) => this.characters = characters;

    public float ItemSeconds { get; set; } = 1.2f;

    /// <summary>While false the clerk neither asks nor serves.</summary>
    public bool Enabled { get; set; } = true;

    public int Served { get; private set; }

    public int ItemsHanded { get; private set; }

    public void Step(float dt)
    {
        if (!Enabled)
            return;
        if (serving is { } c && (c.GetIsRemove() || c.currentStateType != ECustomerStage.Served || c.GetRequirementData().GetRequirementCount() <= 0))
            serving = null;
        if (serving is null)
        {
            var list = characters.GetCustomerList();
            for (var i = 0; i < list.Count; i++)
            {
                var customer = list[i];
                if (customer.GetIsRemove() || !customer.CheckCanInquire() || customer.GetCurrentCharacterState() != CharacterState.CustomerIdle)
                    continue;
                customer.SetHaveEmployeeComeCheck();
                customer.ShowRequirementTip();
                customer.currentStateType = ECustomerStage.Served;
                serving = customer;
                clock = 0f;
                break;
            }
            return;
        }
        clock += dt;
        if (clock < ItemSeconds || !serving.CheckCanTransport())
            return;
        clock = 0f;
        serving.AddTransportEmployeeCount();
        ItemsHanded++;
        if (serving.TransportFinish(false))
        {
            Served++;
            serving = null;
        }
    }
}
