/*
 * Answers each shop figure by looking up the owning system in the container at the moment of the
 * call and forwarding to it. No system is cached here, so one registered after this object was
 * built is used from the next call on. When a lookup gives null, the answer equals that of
 * NoMainScreenShop, so the two must change together.
 */
using IdleGarrow.Shop;
using Keelwork;

namespace IdleGarrow.Main;

/// <summary>
/// The main screen's shop figures from the shop economy's systems of a container. A system the container does not
/// hold answers as a shop without it (no furniture, multipliers of 1, no area bonus).
/// </summary>
public sealed class ShopEconomyMainScreen(Func<IArchitecture> container) : IMainScreenShop
{
    public ShopEconomyMainScreen(IArchitecture architecture) : this(() => architecture) { }

    private IArchitecture architecture => container();

    /// <summary>
    /// With autoCreate false, reading a figure does not create a system; the null it gives instead
    /// triggers the fallbacks below.
    /// </summary>
    private FurnitureSystem? Furniture => architecture.GetSystem<FurnitureSystem>(autoCreate: false);
    private SceneSystem? Scene => architecture.GetSystem<SceneSystem>(autoCreate: false);
    private AdditionSystem? Addition => architecture.GetSystem<AdditionSystem>(autoCreate: false);
    private CharacterSystem? Characters => architecture.GetSystem<CharacterSystem>(autoCreate: false);

    public int GetFurnitureLevel(string furnitureId) => Furniture?.GetFurnitureLevel(furnitureId) ?? 0;

    public int GetAllFurnitureLevel() => Furniture?.GetAllFurnitureLevel() ?? 0;

    public int GetFurnitureLevelByIndex(int index) => Furniture?.GetFurnitureLevelByIndex(index) ?? 0;

    public float GetGlobalProfitTotal() => Scene?.GetGlobalProfitTotal() ?? 1f;

    public bool GetAnyBounsCanUpgrade() => Scene?.GetAnyBounsCanUpgrade() ?? false;

    public float GetCurrentAddition(bool includeIdleAbility) => Addition?.GetCurrentAddition(includeIdleAbility) ?? 1f;

    public bool AnyAdditionAction() => Addition?.AnyAdditionAction() ?? false;

    /// <summary>
    /// The cast does no range check. Without the system every kind answers 1, which leaves a
    /// product unchanged for factor kinds 4 and 5.
    /// </summary>
    public float GetIdleAbilityValue(int abilityType) => Addition?.GetIdleAbilityValue((EIdleAbilityType)abilityType) ?? 1f;

    public void GetRVAddition()
    {
        if (Addition is { } addition)
            addition.GetRVAddition();
        else
            NoMainScreenShop.Instance.GetRVAddition();
    }

    public float GetAreaCaptureBonus() => Characters?.GetAreaCaptureBonus() ?? 0f;

    public float GetAreaCaptureBonusByAreaIndex(int count) => Characters?.GetAreaCaptureBonusByAreaIndex(count) ?? 0f;

    public int GetCurrentAreaIndex() => Characters?.GetCurrentAreaIndex() ?? 0;
}
