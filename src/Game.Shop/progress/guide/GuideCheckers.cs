/*
 * Decides whether a guide model may start now. GuideExtensions.CheckValid looks up the model's
 * checker with For and calls Check, which asks GuideManager first and then runs the checker's own
 * OnCheck against IGuideFacts and the manager's completion records. The checkers are built once
 * into a table indexed by the model's number and shared between containers, so whatever differs
 * per container must arrive through the arguments. A new model needs both its class and an entry
 * in Build's list; without the entry For returns null and CheckValid answers false.
 */
using Keelwork;

namespace IdleGarrow.Progress;

/// <summary>
/// The start condition of one guide model. <see cref="Check"/> is the manager's check (guides on, no model running,
/// the model's data valid, its prerequisite completed, the model itself not completed) and then the model's own
/// condition. Checkers hold no state, so one object of each serves every check.
/// </summary>
public abstract class GuideBaseChecker
{
    public virtual EGuideModel Model => EGuideModel.None;

    /// <summary>
    /// The model's own condition, reached only after the manager's check has passed. The default
    /// accepts, so a checker that doesn't override it, such as PvpChecker, rests on the manager's
    /// check alone.
    /// </summary>
    protected virtual bool OnCheck(IGuideFacts facts, GuideManager manager) => true;

    public bool Check(IArchitecture architecture)
    {
        // The manager is looked up without being created, so a container that has none answers
        // false. Testing it first also means that the facts, which GuideFacts.Of may register on
        // first use, are not touched for a model the manager turns down.
        if (architecture.GetSystem<GuideManager>(autoCreate: false) is not { } manager || !manager.CheckGuideValid(Model))
            return false;
        return OnCheck(GuideFacts.Of(architecture), manager);
    }

    private static readonly GuideBaseChecker?[] checkers = Build();

    /// <summary>The checker of a model 1..30 (none for 8 or any other value).</summary>
    public static GuideBaseChecker? For(EGuideModel model)
    {
        // The range test turns a value outside the table into null instead of an exception: 31
        // gives null, and so does 8, whose slot is inside the table but stays empty.
        var i = (int)model;
        return i >= 0 && i < checkers.Length ? checkers[i] : null;
    }

    private static GuideBaseChecker?[] Build()
    {
        GuideBaseChecker[] all =
        [
            new BuyFirstFunitureChecker(), new BuyFirstLevelBounsChecker(), new RVAdditionChecker(), new ChangeFirstLevelChecker(),
            new TopTaskChecker(), new FirstShopChecker(), new SignInChecker(), new FirstTarotChecker(), new EquipmentAndBattleChecker(),
            new FirstIdleEquipmentsChecker(), new FirstIdleAbilityChecker(), new IdleAbilityChecker(), new LevelBounsWithBankChecker(),
            new EquipIdleEquipmentChecker(), new DurationRewardChecker(), new PassPaperChecker(), new ClickPvpChecker(), new PvpChecker(),
            new ClickSupplyChecker(), new SupplyChecker(), new PetOlderPlayerChecker(), new ClickPetChecker(), new PetChecker(),
            new VehicleChecker(), new FirstOccupiedAreaChecker(), new FirstKillSmallBossChecker(), new FirstTriggerEvent1Checker(),
            new FirstOpenOccupiedViewChecker(), new ShowIncomeTipChecker(),
        ];
        // 31 slots give indexes 0 to 30. A checker whose Model is above 30 would throw here,
        // inside the static initializer, and make the whole type unusable; two checkers with the
        // same Model would leave only the later one in the list.
        var table = new GuideBaseChecker?[31];
        foreach (var c in all)
            table[(int)c.Model] = c;
        return table;
    }
}

public sealed class BuyFirstFunitureChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.BuyFirstFuniture;
    protected override bool OnCheck(IGuideFacts f, GuideManager m) => f.Level == 1;
}

public sealed class BuyFirstLevelBounsChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.BuyFirstLevelBouns;
    protected override bool OnCheck(IGuideFacts f, GuideManager m) => f.Level == 1 && f.Coins >= 12;
}

public sealed class RVAdditionChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.RVAddition;
    /// <summary>
    /// At level 1 a furniture sum of 20 passes and 19 does not. The sum adds up furniture levels,
    /// not pieces, so a few highly upgraded pieces can reach it.
    /// </summary>
    protected override bool OnCheck(IGuideFacts f, GuideManager m) => f.Level == 1 && f.FurnitureSum >= 20;
}

public sealed class ChangeFirstLevelChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.ChangeFirstLevel;
    /// <summary>
    /// 1 is accepted along with 0, so the guide can start while only coins are missing for the next
    /// level. The container's facts answer -1 when there is no UserDataSystem, which keeps it from
    /// starting.
    /// </summary>
    protected override bool OnCheck(IGuideFacts f, GuideManager m) => f.CanGoNextLevel() is 0 or 1 && f.Level == 1;
}

public sealed class TopTaskChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.TopTask;
    protected override bool OnCheck(IGuideFacts f, GuideManager m) => f.Level == 2;
}

public sealed class FirstShopChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.FirstShop;
    /// <summary>
    /// The furniture sum matters only at level 2, where 3 fails and 4 passes; from level 3 on the
    /// model may start whatever the sum.
    /// </summary>
    protected override bool OnCheck(IGuideFacts f, GuideManager m) => f.Level > 2 || (f.Level == 2 && f.FurnitureSum > 3);
}

public sealed class SignInChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.SignIn;
    protected override bool OnCheck(IGuideFacts f, GuideManager m) => f.Level == 3 && !m.CheckModelCompleted(EGuideModel.SignIn);
}

public sealed class FirstTarotChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.Tarot;
    protected override bool OnCheck(IGuideFacts f, GuideManager m) => !m.CheckModelCompleted(EGuideModel.Tarot);
}

public sealed class EquipmentAndBattleChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.EquipmentAndBattle;
    /// <summary>
    /// At level 3 the furniture with id "3" must have reached level 1; above level 3 it is not
    /// looked at. ContainerGuideFacts.IdleEquipmentUnlocked repeats this rule, so a change to one
    /// usually concerns the other.
    /// </summary>
    protected override bool OnCheck(IGuideFacts f, GuideManager m) => f.Level > 3 || (f.Level == 3 && f.FurnitureLevel("3") > 0);
}

public sealed class FirstIdleEquipmentsChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.FirstIdleEquipments;
}

public sealed class FirstIdleAbilityChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.FirstIdleAbility;
    /// <summary>
    /// With the container's facts this holds above level 4, or earlier once task "47" is finished.
    /// </summary>
    protected override bool OnCheck(IGuideFacts f, GuideManager m) => f.IdleAbilityUnlocked;
}

public sealed class IdleAbilityChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.IdleAbility;
    protected override bool OnCheck(IGuideFacts f, GuideManager m) => f.IdleAbilityUnlocked;
}

public sealed class LevelBounsWithBankChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.LevelBounsWithBank;
    protected override bool OnCheck(IGuideFacts f, GuideManager m) => f.Level == 4;
}

public sealed class EquipIdleEquipmentChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.EquipIdleEquipment;
    protected override bool OnCheck(IGuideFacts f, GuideManager m) => f.IdleEquipmentUnlocked;
}

public sealed class DurationRewardChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.DurationReward;
    protected override bool OnCheck(IGuideFacts f, GuideManager m) => f.Level == 4 && f.FurnitureSum >= 80;
}

public sealed class PassPaperChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.PassPaper;
    /// <summary>
    /// Starts at a sum of 185, since 184 itself fails. DurationRewardChecker's condition also holds
    /// there, so the order in which callers ask decides which of the two goes first.
    /// </summary>
    protected override bool OnCheck(IGuideFacts f, GuideManager m) => f.Level == 4 && f.FurnitureSum > 184;
}

public sealed class ClickPvpChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.ClickPvp;
    /// <summary>
    /// Completing Pvp also rules this model out, even if this one never ran.
    /// </summary>
    protected override bool OnCheck(IGuideFacts f, GuideManager m) => f.Level == 5 && !m.CheckModelCompleted(EGuideModel.Pvp);
}

public sealed class PvpChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.Pvp;
}

public sealed class ClickSupplyChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.ClickSupply;
    /// <summary>
    /// Limited to level 5, while SupplyChecker stays open above it. At level 5 both need the same
    /// sum, because at least 10 and more than 9 are equal for an int.
    /// </summary>
    protected override bool OnCheck(IGuideFacts f, GuideManager m) => f.Level == 5 && f.FurnitureSum >= 10 && !m.CheckModelCompleted(EGuideModel.Supply);
}

public sealed class SupplyChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.Supply;
    protected override bool OnCheck(IGuideFacts f, GuideManager m) => f.Level > 5 || (f.Level == 5 && f.FurnitureSum > 9);
}

public sealed class PetOlderPlayerChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.PetOlderPlayer;
    /// <summary>
    /// PetOlderPlayer and Pet exclude each other: each is refused once the other is completed, so a
    /// player completes at most one of them through these checks.
    /// </summary>
    protected override bool OnCheck(IGuideFacts f, GuideManager m) => f.Level >= 6 && !m.CheckModelCompleted(EGuideModel.Pet);
}

public sealed class ClickPetChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.ClickPet;
    protected override bool OnCheck(IGuideFacts f, GuideManager m) => f.Level == 6 && !m.CheckModelCompleted(EGuideModel.Pet);
}

public sealed class PetChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.Pet;
    protected override bool OnCheck(IGuideFacts f, GuideManager m) => f.Level >= 6 && !m.CheckModelCompleted(EGuideModel.PetOlderPlayer);
}

public sealed class VehicleChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.Vehicle;
    /// <summary>
    /// An exact match: a player who reaches level 13 without having started this model no longer
    /// qualifies.
    /// </summary>
    protected override bool OnCheck(IGuideFacts f, GuideManager m) => f.Level == 12;
}

public sealed class FirstOccupiedAreaChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.FirstOccupiedArea;
    protected override bool OnCheck(IGuideFacts f, GuideManager m) => !m.CheckModelCompleted(EGuideModel.FirstOccupiedArea);
}

public sealed class FirstKillSmallBossChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.FirstKillSmallBoss;
    protected override bool OnCheck(IGuideFacts f, GuideManager m) => !m.CheckModelCompleted(EGuideModel.FirstKillSmallBoss);
}

public sealed class FirstTriggerEvent1Checker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.FirstTriggerEvent1;
    protected override bool OnCheck(IGuideFacts f, GuideManager m) => !m.CheckModelCompleted(EGuideModel.FirstTriggerEvent1);
}

public sealed class FirstOpenOccupiedViewChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.FirstOpenOccupiedView;
    protected override bool OnCheck(IGuideFacts f, GuideManager m) => !m.CheckModelCompleted(EGuideModel.FirstOpenOccupiedView);
}

public sealed class ShowIncomeTipChecker : GuideBaseChecker
{
    public override EGuideModel Model => EGuideModel.ShowIncomeTip;
    /// <summary>
    /// The task lookup comes last, so it runs only when the level and completion tests have passed;
    /// the container's facts report the task as unfinished when there is no TaskSystem.
    /// </summary>
    protected override bool OnCheck(IGuideFacts f, GuideManager m) => f.Level > 2 && !m.CheckModelCompleted(EGuideModel.ShowIncomeTip) && f.TaskFinished("30");
}
