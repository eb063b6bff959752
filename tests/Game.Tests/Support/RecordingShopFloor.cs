using IdleGarrow.Shop;

namespace Garrow.Game.Tests;

/// <summary>
/// A shop floor that only records the staff calls it receives, so a test can read which calls a bonus made.
/// </summary>
internal sealed class RecordingShopFloor : IShopFloor
{
    public List<string> Calls { get; } = [];

    public void ChangeGenerateCustomerCount(int count) => Note("ChangeGenerateCustomerCount " + count);

    public void AddEmployee(string employeeId, bool immediately) => Note("AddEmployee " + employeeId);

    public void AddCarryNpc(string carryNpcId, bool immediately) => Note("AddCarryNpc " + carryNpcId);

    public void RefreshEmployeeSpeed() => Note("RefreshEmployeeSpeed");

    private void Note(string call) => Calls.Add(call);
}
