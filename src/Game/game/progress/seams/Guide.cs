using Keelwork;

namespace IdleGarrow.Progress;

/// <summary>The tutorial's guide models; a member's name is also its completion preference key.</summary>
public enum EGuideModel
{
    None = 0,
    BuyFirstFuniture = 1,
    BuyFirstLevelBouns = 2,
    RVAddition = 3,
    ChangeFirstLevel = 4,
    TopTask = 5,
    FirstShop = 6,
    SignIn = 7,
    Tarot = 9,
    EquipmentAndBattle = 10,
    FirstIdleEquipments = 11,
    FirstIdleAbility = 12,
    IdleAbility = 13,
    LevelBounsWithBank = 14,
    EquipIdleEquipment = 15,
    DurationReward = 16,
    PassPaper = 17,
    ClickPvp = 18,
    Pvp = 19,
    ClickSupply = 20,
    Supply = 21,
    PetOlderPlayer = 22,
    ClickPet = 23,
    Pet = 24,
    Vehicle = 25,
    FirstOccupiedArea = 26,
    FirstKillSmallBoss = 27,
    FirstTriggerEvent1 = 28,
    FirstOpenOccupiedView = 29,
    ShowIncomeTip = 30,
}

/// <summary>
/// The guide manager as it behaves with no guide configuration: every model counts as completed, no guide is
/// valid, none runs, and a start logs one line and runs nothing. The tutorial feature replaces the behaviour.
/// </summary>
public sealed class GuideManager : AbstractSystem
{
    /// <summary>True while a guide model runs; never in this build.</summary>
    public static bool IsGuide => false;

    protected override void OnInit() => LogWarning("Not Found GuideConfig!");

    public bool CheckModelCompleted(EGuideModel model) => true;

    public bool CheckGuideValid(EGuideModel model) => false;

    /// <summary>Logs the start and runs nothing (neither the start action nor the completion).</summary>
    public void StartModel(EGuideModel model, Action? startAction = null, Action? completed = null, params object[] argvs) =>
        Log("guide " + model + " not started: no guide configuration");
}

/// <summary>The validity check callers make before they start a guide.</summary>
public static class GuideExtensions
{
    public static bool CheckValid(this EGuideModel model, IArchitecture architecture) =>
        architecture.GetSystem<GuideManager>(autoCreate: false)?.CheckGuideValid(model) ?? false;

    /// <summary>Starts <paramref name="model"/> when it is valid; with the manager as it is, nothing starts.</summary>
    public static void StartIfValid(this EGuideModel model, IArchitecture architecture, Action? startAction = null)
    {
        var manager = architecture.GetSystem<GuideManager>(autoCreate: false);
        if (manager is not null && manager.CheckGuideValid(model))
            manager.StartModel(model, startAction);
    }
}
