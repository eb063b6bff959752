namespace IdleGarrow.Shop;

/// <summary>One employee's current job: the customer, the goods' furniture id ("" while taking an order), the part making them and the stand.</summary>
public sealed class TargetData
{
    private string requirementId = string.Empty;
    private CustomerController? targetCustomer;
    private int targetUse;
    private IFurniturePart? targetFurniturePart;
    private DeliveryStandController? targetDeliveryStand;
    private DeliveryStandData? targetDeliveryStandData;

    public void ClearData()
    {
        requirementId = string.Empty;
        targetCustomer = null;
        targetFurniturePart = null;
        targetDeliveryStand = null;
        targetDeliveryStandData = null;
    }

    /// <summary>The job's customer, as the use it is in now: once that customer leaves (or the pool hands the object
    /// to another customer), <see cref="GetTargetCustomer"/> answers null.</summary>
    public void SetTargetCustomer(CustomerController? customer)
    {
        targetCustomer = customer;
        targetUse = customer?.Use ?? 0;
    }

    public void SetDeliveryStand(DeliveryStandController? stand) => targetDeliveryStand = stand;

    public void SetTargetDeliveryStandData(DeliveryStandData? data) => targetDeliveryStandData = data;

    public void SetRequirementId(string? id) => requirementId = id ?? string.Empty;

    public void SetTargetFurniturePart(IFurniturePart? part) => targetFurniturePart = part;

    public string GetRequirementId() => requirementId;

    public DeliveryStandController? GetDeliveryStand() => targetDeliveryStand;

    public IFurniturePart? GetTargetFurniturePart() => targetFurniturePart;

    public DeliveryStandData? GetTargetDeliveryStandData() => targetDeliveryStandData;

    public CustomerController? GetTargetCustomer() =>
        targetCustomer is { } customer && customer.Use == targetUse && !customer.IsDestroyed ? customer : null;

    /// <summary>The job was for a customer that has gone since.</summary>
    public bool CustomerGone => targetCustomer is not null && GetTargetCustomer() is null;
}
