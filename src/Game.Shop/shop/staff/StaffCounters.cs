namespace IdleGarrow.Shop;

/// <summary>
/// What the staff have done since the level start: orders taken and goods paid, by the leader and by the other
/// employees, and bullets thrown onto the stock. The autoplay's report reads them; plain counters, no allocation.
/// </summary>
public sealed class StaffCounters
{
    public int OrdersTakenByLeader { get; private set; }
    public int OrdersTakenByEmployees { get; private set; }
    public int PaidByLeader { get; private set; }
    public int PaidByEmployees { get; private set; }
    public int BulletsThrown { get; private set; }

    public int OrdersTaken => OrdersTakenByLeader + OrdersTakenByEmployees;

    public int Paid => PaidByLeader + PaidByEmployees;

    internal void OrderTaken(bool byLeader)
    {
        if (byLeader)
            OrdersTakenByLeader++;
        else
            OrdersTakenByEmployees++;
    }

    internal void GoodsPaid(bool byLeader)
    {
        if (byLeader)
            PaidByLeader++;
        else
            PaidByEmployees++;
    }

    internal void BulletThrown() => BulletsThrown++;

    public void Reset()
    {
        OrdersTakenByLeader = OrdersTakenByEmployees = PaidByLeader = PaidByEmployees = BulletsThrown = 0;
    }
}
