/*
 * Keeps what one job refers to as independent fields behind plain setters and getters. Setting one
 * field leaves the others as they were, so code that starts a new job has to call ClearData or
 * overwrite the old values, or parts of the last job stay readable.
 */
namespace IdleGarrow.Shop;

/// <summary>One employee's current job: the customer, the goods' furniture id ("" while taking an order), the part making them and the stand.</summary>
public sealed class TargetData
{
    private string _requirementId = string.Empty;
    private CustomerController? _targetCustomer;
    private IFurniturePart? _targetFurniturePart;
    private DeliveryStandController? _targetDeliveryStand;
    private DeliveryStandData? _targetDeliveryStandData;

    /// <summary>
    /// Only lets go of the references; the customer, part and stand themselves are not told.
    /// </summary>
    public void ClearData()
    {
        _requirementId = string.Empty;
        _targetCustomer = null;
        _targetFurniturePart = null;
        _targetDeliveryStand = null;
        _targetDeliveryStandData = null;
    }

    public void SetTargetCustomer(CustomerController? customer) => _targetCustomer = customer;

    public void SetDeliveryStand(DeliveryStandController? stand) => _targetDeliveryStand = stand;

    public void SetTargetDeliveryStandData(DeliveryStandData? data) => _targetDeliveryStandData = data;

    /// <summary>
    /// Null is stored as the empty string, so GetRequirementId never returns null and callers can
    /// compare it directly.
    /// </summary>
    public void SetRequirementId(string? id) => _requirementId = id ?? string.Empty;

    public void SetTargetFurniturePart(IFurniturePart? part) => _targetFurniturePart = part;

    public string GetRequirementId() => _requirementId;

    public DeliveryStandController? GetDeliveryStand() => _targetDeliveryStand;

    public IFurniturePart? GetTargetFurniturePart() => _targetFurniturePart;

    public DeliveryStandData? GetTargetDeliveryStandData() => _targetDeliveryStandData;

    public CustomerController? GetTargetCustomer() => _targetCustomer;
}
