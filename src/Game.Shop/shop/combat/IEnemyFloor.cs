using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>What the enemy areas need from the rest of the shop: the captured-area index, the furniture, guards and sound.</summary>
public interface IEnemyFloor
{
    int GetCurrentAreaIndex();

    void ChangeCurrentAreaIndex(int delta);

    /// <summary>Every furniture piece of the level is at its highest level (refills stop).</summary>
    bool AllFurnitureAtTop();

    /// <summary>Places a guard on one of the point's wander points at once, or sends one walking in.</summary>
    void AddAreaCustomer(EnemyPointController point, bool immediatelyLocation);

    /// <summary>The nearest attackable customer of <paramref name="enemy"/> closer than <paramref name="distance"/>.</summary>
    IShopFighter? EnemyCheckCustomer(IdleEnemyController enemy, float distance);

    bool EventWantsEnemy();

    void EventEnemyGenerated();

    /// <summary>A new enemy event counts its enemies from 0.</summary>
    void ResetEventCount();

    void EventEnemyDead();

    void PlaySound(string name);

    /// <summary>The toast, the capture tree and the guides of a capture.</summary>
    void OnAreaCaptured(EnemyAreaController area, int oldIndex);
}

/// <summary>The shop's enemy floor: the character system, the furniture system and the idle event's places.</summary>
public sealed class ShopEnemyFloor(IArchitecture architecture) : IEnemyFloor
{
    private int generated;

    private CharacterSystem? Characters => architecture.GetSystem<CharacterSystem>(autoCreate: false);

    public int GetCurrentAreaIndex() => Characters?.GetCurrentAreaIndex() ?? 0;

    public void ChangeCurrentAreaIndex(int delta) => Characters?.ChangeCurrentAreaIndex(delta);

    public bool AllFurnitureAtTop() => architecture.GetSystem<FurnitureSystem>(autoCreate: false)?.CheckFurnituresLevel() ?? false;

    public void AddAreaCustomer(EnemyPointController point, bool immediatelyLocation) =>
        Characters?.AddAreaCustomer(point, immediatelyLocation);

    public IShopFighter? EnemyCheckCustomer(IdleEnemyController enemy, float distance) => Characters?.EnemyCheckCustomer(enemy, distance);

    public bool EventWantsEnemy() => generated < ShopFloor.Of(architecture).EventTargetCount();

    public void EventEnemyGenerated() => generated++;

    public void ResetEventCount() => generated = 0;

    public void EventEnemyDead() => ShopFloor.Of(architecture).ChangeEventProgress(1);

    public void PlaySound(string name) => ShopFloor.Of(architecture).PlaySound(name, System.Numerics.Vector3.Zero);

    public void OnAreaCaptured(EnemyAreaController area, int oldIndex)
    {
        StartCaptureGuide(oldIndex);
        if (!StageState.Of(architecture).ShopShown)
            return;
        MessageBoxExtend.Create(GameUtils.GetLanguage(EnemyAreaController.CaptureToastText), null);
        PlaySound(EnemyAreaController.CaptureSound);
        // a capture's dialogue tree plays as the idle events' trees do, from the scene's idle event node
        if (area.captureFinishTree is { Length: > 0 } tree)
            architecture.GetSystem<IdleEventSystem>(autoCreate: false)?.StartEndTree(tree);
    }

    // the first capture on level 2 explains the captured areas; the capture of area 2 the small boss
    private void StartCaptureGuide(int index)
    {
        void CloseAll() => architecture.GetSystem<IdleGarrow.UI.UISystem>(autoCreate: false)?.CloseAllPanelsExcept();
        var level = architecture.GetSystem<IdleGarrow.State.UserDataSystem>(autoCreate: false)?.GetCurrentLevelId() ?? 0;
        if (level == 2 && Progress.GuideExtensions.StartIfValid(Progress.EGuideModel.FirstOccupiedArea, architecture, CloseAll))
            return;
        if (index == 2)
            Progress.GuideExtensions.StartIfValid(Progress.EGuideModel.FirstKillSmallBoss, architecture, CloseAll);
    }
}
