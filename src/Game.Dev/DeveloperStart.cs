using Garrow.Engine;
using Garrow.Engine.Hosting;
using IdleGarrow.App;
using Keelwork;

namespace IdleGarrow.Dev;

/// <summary>
/// The developer host's additions to the game's start-up, each behind its option: the ready saves
/// (<c>--game-change-ready</c>, <c>--game-daily-ready</c>, <c>--game-battle-ready [gear|auto]</c>), the combat rush
/// (<c>--game-combat-rush</c>), the autoplay (<c>--game-autoplay</c> with its seed and goal level), the settings
/// window script (<c>--game-settings-script</c>) and the mixer's listing and meters (<c>--game-sound-*</c>).
/// </summary>
public sealed class DeveloperStart : IGameStartExtension
{
    /// <summary>The game's start-up with the developer's additions (the developer host's default entry; the samples start the game through it too).</summary>
    public static ApplicationSceneEntry Game() => new(new DeveloperStart());

    public void BeforeLaunch(IArchitecture game, GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(context);
        var args = context.Args;
        if (args.Contains(Shop.LevelChangeReadySave.Option))
            Shop.LevelChangeReadySave.Install(game);
        if (args.Contains(Daily.DailyReadySave.Option))
            Daily.DailyReadySave.Install(game);
        if (args.Contains(Battle.BattleReadySave.Option))
            Battle.BattleReadySave.Install(game, Battle.BattleReadyGear.Asked(args));
        // "--game-battle-ready auto": the automatic loot and the hammer upgrade at hand
        if (Battle.BattleReadyAuto.Asked(args))
            Battle.BattleReadyAuto.Install(game);
        if (args.Contains(Shop.CombatRush.Option))
            Shop.CombatRush.Install(game);
    }

    public void OnLaunchObject(GameObject launch, LaunchController controller, GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(launch);
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(context);
        if (context.Args.Contains(Shop.ShopAutoPlay.Option))
        {
            var auto = launch.AddComponent<Shop.ShopAutoPlay>();
            Shop.ShopAutoPlay.ReadSeed(auto, context.Args);
            // every roll of the floor from the first frame on, so a seeded run over a fresh folder replays
            if (auto.RollSeed is { } seed)
                Shop.ShopRolls.Of(GameArchitecture.Interface).Reseed(seed);
            Shop.ShopAutoPlay.WatchGoal(auto, context);
        }
        // --game-settings-script STEPS: the window check of the settings taps the real controls
        Settings.SettingsWindowScript.InstallIfAsked(context.Args, launch);
        VARNIX.Sound.SoundBankListing.InstallIfAsked(context.Args, launch, () => controller.Stage == GameStartStage.GameReady);
        VARNIX.Sound.SoundMeter.InstallIfAsked(context.Args, launch);
    }
}
