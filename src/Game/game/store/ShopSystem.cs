using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.Store;

/// <summary>The store's system; here only its unlock: the store opens above the first level.</summary>
public sealed class ShopSystem : AbstractSystem
{
    protected override void OnInit() { }

    public bool CheckUnlock() => (GetModel<UserDataModel>()?.GetUserData().LevelId ?? 1) > 1;
}
