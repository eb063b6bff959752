/*
 * Keeps two countdowns for one wish, items still to carry and items still to hand over, each
 * paired with a count of employees who claimed that work. SetData starts both at the same count;
 * the Check methods compare claims with what remains, and the Finish methods lower both. The Add
 * methods claim without checking, so ask the matching Check first.
 */
namespace IdleGarrow.Shop;

/// <summary>What a customer wants (a furniture id and a count) and how far serving it has come.</summary>
public sealed class RequirementData
{
    private string requirementId = string.Empty;
    private int currentNeedCount;
    private bool haveEmployeeComeCheck;
    private int transportEmployeeCount;
    private int currentNeedCarryCount;
    private int carryEmployeeCount;

    public void SetData(string requirementId, int count)
    {
        this.requirementId = requirementId ?? string.Empty;
        currentNeedCount = count;
        currentNeedCarryCount = count;
        haveEmployeeComeCheck = false;
        transportEmployeeCount = 0;
        carryEmployeeCount = 0;
    }

    public void ClearData()
    {
        requirementId = string.Empty;
        currentNeedCount = 0;
        currentNeedCarryCount = 0;
        haveEmployeeComeCheck = false;
        transportEmployeeCount = 0;
        carryEmployeeCount = 0;
    }

    public bool CheckCanInquire() => !haveEmployeeComeCheck;

    public void SetHaveEmployeeComeCheck() => haveEmployeeComeCheck = true;

    public bool CheckCanTransport() => transportEmployeeCount < currentNeedCount;

    public void AddTransportEmployeeCount() => transportEmployeeCount++;

    public void AddCarryEmployeeCount() => carryEmployeeCount++;

    /// <summary>
    /// The id test refuses carriers for a wish set with a null or empty id, even when its count is
    /// positive.
    /// </summary>
    public bool CheckCanCarry() => requirementId.Length > 0 && carryEmployeeCount < currentNeedCarryCount;

    /// <summary>
    /// Need and claim drop together, so free slots stay equal: need 3 with 2 claimed becomes 2 with
    /// 1.
    /// </summary>
    public void CarryFinish()
    {
        currentNeedCarryCount = Math.Max(0, currentNeedCarryCount - 1);
        carryEmployeeCount = Math.Max(0, carryEmployeeCount - 1);
    }

    /// <summary>One item handed over; true when nothing is left to pay for.</summary>
    public bool TransportFinish()
    {
        currentNeedCount = Math.Max(0, currentNeedCount - 1);
        transportEmployeeCount = Math.Max(0, transportEmployeeCount - 1);
        // From a count of 2, the first call returns false and the second true.
        return currentNeedCount <= 0;
    }

    public string GetRequirementId() => requirementId;

    public int GetRequirementCount() => currentNeedCount;

    public bool HaveEmployeeComeCheck => haveEmployeeComeCheck;

    public int TransportEmployeeCount => transportEmployeeCount;

    public int CarryEmployeeCount => carryEmployeeCount;

    public int NeedCarryCount => currentNeedCarryCount;
}
