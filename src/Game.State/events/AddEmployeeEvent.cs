namespace IdleGarrow.App;

/// <summary>An employee or carrier was hired through a level bonus.</summary>
public struct AddEmployeeEvent
{
    public string employeeId;

    public AddEmployeeEvent(string employeeId)
    {
        this.employeeId = employeeId;
    }
}
