/*
 * Tracks one order through two independent pairs of counters, carry and transport, each pairing
 * the items still needed with the employees assigned. SetData starts both needs at the same count.
 * A caller asks the check method, claims a place with the matching Add method, and the matching
 * Finish method frees that place and lowers the need by one. The Add methods test no limit, so the
 * check must come first.
 */
namespace IdleGarrow.Shop;

/// <summary>What a customer wants (a furniture id and a count) and how far serving it has come.</summary>
public sealed class RequirementData
{
    private string _requirementId = string.Empty;
    private int _currentNeedCount;
    private bool _haveEmployeeComeCheck;
    private int _transportEmployeeCount;
    private int _currentNeedCarryCount;
    private int _carryEmployeeCount;

    public void SetData(string requirementId, int count)
    {
        _requirementId = requirementId ?? string.Empty;
        _currentNeedCount = count;
        _currentNeedCarryCount = count;
        _haveEmployeeComeCheck = false;
        _transportEmployeeCount = 0;
        _carryEmployeeCount = 0;
    }

    public void ClearData()
    {
        _requirementId = string.Empty;
        _currentNeedCount = 0;
        _currentNeedCarryCount = 0;
        _haveEmployeeComeCheck = false;
        _transportEmployeeCount = 0;
        _carryEmployeeCount = 0;
    }

    public bool CheckCanInquire() => !_haveEmployeeComeCheck;

    /// <summary>
    /// Stays set until SetData or ClearData, so one order is inquired about once.
    /// </summary>
    public void SetHaveEmployeeComeCheck() => _haveEmployeeComeCheck = true;

    /// <summary>
    /// With 2 needed, two claims close it; one TransportFinish then leaves 1 &lt; 1, still closed.
    /// </summary>
    public bool CheckCanTransport() => _transportEmployeeCount < _currentNeedCount;

    public void AddTransportEmployeeCount() => _transportEmployeeCount++;

    public void AddCarryEmployeeCount() => _carryEmployeeCount++;

    public bool CheckCanCarry() => _requirementId.Length > 0 && _carryEmployeeCount < _currentNeedCarryCount;

    public void CarryFinish()
    {
        // Stops at zero, so a finish arriving after ClearData leaves no negative counts.
        _currentNeedCarryCount = Math.Max(0, _currentNeedCarryCount - 1);
        _carryEmployeeCount = Math.Max(0, _carryEmployeeCount - 1);
    }

    /// <summary>One item handed over; true when nothing is left to pay for.</summary>
    public bool TransportFinish()
    {
        _currentNeedCount = Math.Max(0, _currentNeedCount - 1);
        _transportEmployeeCount = Math.Max(0, _transportEmployeeCount - 1);
        // Stays true on further calls once the need is 0.
        return _currentNeedCount <= 0;
    }

    public string GetRequirementId() => _requirementId;

    public int GetRequirementCount() => _currentNeedCount;

    public bool HaveEmployeeComeCheck => _haveEmployeeComeCheck;

    public int TransportEmployeeCount => _transportEmployeeCount;

    public int CarryEmployeeCount => _carryEmployeeCount;

    public int NeedCarryCount => _currentNeedCarryCount;
}
