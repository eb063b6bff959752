/*
 * Hands each customer row to the inherited weighted pool with its appearWeight as the weight;
 * listing and drawing both pass straight through to that pool.
 */
namespace IdleGarrow.Tables;

/// <summary>The weighted customer pool of one level.</summary>
public sealed class CustomerUnitData : WeightedPool<CustomerTemplate>
{
#pragma warning disable IDE1006 // the pool lists keep the names their readers use
    public IReadOnlyList<CustomerTemplate> dataList => Entries;
#pragma warning restore IDE1006

    public void AddData(CustomerTemplate row) => Add(row, row.appearWeight);

    public CustomerTemplate? GetRandomCustomerConfigByPoolId(IRandomSource? random = null) => Draw(random);
}
