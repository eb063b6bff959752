using IdleGarrow.Shop;

namespace IdleGarrow.App;

/// <summary>A served customer left the queue <see cref="targetPoint"/>; the customers behind it move up.</summary>
public readonly struct CustomerLeaveEvent
{
    public readonly ICustomerQueue targetPoint;

    public CustomerLeaveEvent(ICustomerQueue targetPoint) => this.targetPoint = targetPoint;
}
