using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>
/// The developer run "--game-battle-ready auto", present in the container while it is asked for: the HUD's
/// automatic-loot button takes the shop as level 4 (it shows from the second battle level count on), and the hero
/// starts at the hammer's level cap with full experience, so the hammer upgrade can start at once.
/// </summary>
public sealed class BattleReadyAuto : IBattleHudShopLevel
{
    public const string Variant = "auto";

    /// <summary>The shop level the automatic-loot button is shown from (it asks for a level above 3).</summary>
    public const int ShopLevel = 4;

    /// <summary>The HUD takes the shop as at least <see cref="ShopLevel"/>.</summary>
    public int AtLeast => ShopLevel;

    /// <summary>Whether the option's next argument names this variant.</summary>
    public static bool Asked(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        for (var i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == BattleReadySave.Option && args[i + 1] == Variant)
                return true;
        }
        return false;
    }

    /// <summary>Puts the variant in the container (the street-fight start itself is the option's).</summary>
    public static void Install(IArchitecture architecture)
    {
        ArgumentNullException.ThrowIfNull(architecture);
        if (architecture.GetUtility<BattleReadyAuto>() is null)
            architecture.RegisterUtility(new BattleReadyAuto());
    }

    /// <summary>The hero at the current hammer level's cap, its experience at the need of that level.</summary>
    public static void SeedHero(IArchitecture arch)
    {
        ArgumentNullException.ThrowIfNull(arch);
        if (arch.GetModel<BattleModel>() is not { } model)
            return;
        var (cap, _) = model.MaxLevelSource(model.GetCurrentHammerLevel(), model.GetActorBattleLevel());
        if (cap <= 0)
            return;
        model.Data.BattleActorLevel = Math.Max(model.Data.BattleActorLevel, cap);
        var (_, need) = model.MaxLevelSource(model.GetCurrentHammerLevel(), model.Data.BattleActorLevel);
        model.Data.CurrentActorExp = Math.Max(model.Data.CurrentActorExp, need);
        model.Save();
        TaggedLog.Info(nameof(BattleReadyAuto), "the hero starts at battle level " + model.Data.BattleActorLevel + " with " + model.Data.CurrentActorExp + " experience");
    }
}
