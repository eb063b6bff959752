using System.Globalization;
using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The shop floor's characters. This part holds the captured enemy areas the total multiplier reads and the staff
/// calls of the level bonuses (the staff themselves go through <see cref="Floor"/>); the customers and the per-frame
/// pass are in the floor part.
/// </summary>
public sealed partial class CharacterSystem : AbstractSystem
{
    // PERF: the container's table sources (and equipment answers), asked on the profit path, found once
    private ShopTables? tableSources;

    private ShopTables TableSources => tableSources ??= ShopTables.Of(GetArchitecture());

    private CharacterModel? characterModel;
    private UserDataSystem? userData;
    private AdditionSystem? addition;
    private IShopFloor floor = NoShopFloor.Instance;

    /// <summary>The characters on the shop floor; until they exist, their calls do nothing.</summary>
    public IShopFloor Floor
    {
        get => floor;
        set => floor = value ?? NoShopFloor.Instance;
    }

    private CharacterModel? Model => characterModel ??= GetModel<CharacterModel>();

    protected override void OnInit()
    {
        characterModel = GetModel<CharacterModel>();
    }

    protected override void OnReset() => characterModel = null;

    // ---- captured areas ----

    public int GetCurrentAreaIndex() => Model?.GetCurrentAreaIndex() ?? 0;

    public void ChangeCurrentAreaIndex(int delta) => Model?.ChangeCurrentAreaIndex(delta);

    private float LevelAreaBonus()
    {
        var user = (userData ??= GetSystem<UserDataSystem>()).GetUserData();
        return LevelEconomy.Get(TableSources, user.LevelId, user.MapId).AreaBonus;
    }

    /// <summary>The level's bonus per captured area times the captured areas, plus the area-capture ability.</summary>
    public float GetAreaCaptureBonus() =>
        LevelAreaBonus() * GetCurrentAreaIndex() + (addition ??= GetSystem<AdditionSystem>()).GetIdleAbilityValue(EIdleAbilityType.AreaCapture);

    /// <summary>The level's bonus per captured area times <paramref name="index"/>, without the ability.</summary>
    public float GetAreaCaptureBonusByAreaIndex(int index) => LevelAreaBonus() * index;

    // ---- staff calls of the level bonuses ----

    /// <summary>Adds <paramref name="count"/> to the customer budget (a level bonus); the staff side hears of it too.</summary>
    public void ChangeGenerateCustomerCount(int count)
    {
        ChangeCustomerBudget(count);
        floor.ChangeGenerateCustomerCount(count);
    }

    public void AddEmployee(string employeeId, bool immediately) => floor.AddEmployee(employeeId, immediately);

    public void AddCarryNpc(string carryNpcId, bool immediately) => floor.AddCarryNpc(carryNpcId, immediately);

    public void RefreshEmployeeSpeed() => floor.RefreshEmployeeSpeed();
}
