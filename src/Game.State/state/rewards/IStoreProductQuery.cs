namespace IdleGarrow.State;

/// <summary>The store's product query: what it knows of one product id.</summary>
public interface IStoreProductQuery
{
    SkuInfo GetSkuInfo(string productId);
}
