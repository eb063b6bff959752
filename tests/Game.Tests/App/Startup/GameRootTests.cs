/*
 * Checks what the game root puts into a container and in which order: its mail utility, then the
 * models, then the systems of Root.SystemOrder. The tests hang recording actions on named system
 * places with SetSystemPlace, run RegisterInto on the harness's container and compare the recorded
 * order. The places are static, so Dispose clears each one before the harness goes.
 */
using Garrow.Game.Tests.State;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;
using Root = IdleGarrow.App.IdleGarrow;

namespace Garrow.Game.Tests.App.Startup;

public sealed class GameRootTests : IDisposable
{
    private readonly StateHarness h = new();

    public void Dispose()
    {
        // Passing null takes the test's action off the place; left in, it would run in the next
        // test that registers the root.
        foreach (var (name, _) in Root.SystemOrder)
            Root.SetSystemPlace(name, null);
        h.Dispose();
    }

    private sealed class AnalyticsStandIn : AbstractModel
    {
        protected override void OnInit() { }
    }

    private static readonly string[] modelTable =
    [
        "GameIntPrefsModel", "GameStringPrefsModel", "OfflineTicksModel", "TimeRefreshModel", "UserDataModel", "SceneModel",
        "TalentModel", "AdditionModel", "IdleAbilitiesModel", "IdleEquipmentModel", "CraftTaskModel", "TaskRecordModel",
        "TaskInfoModel", "CharacterModel", "ActorModel", "GearModel", "PetModel", "VehiclesModel", "SupplyModel",
        "BattleModel", "AutoLootSelectModel", "RewardVideoModel", "ShopModel", nameof(AnalyticsStandIn), "PopupModel",
        // the feature models after the table's 25
        "DailyRefreshTaskModel", "DurationRewardModel", "LevelBounsBankModel", "PassModel", "PopPackageModel", "PvpModel",
        "PvpTaskInfoModel", "PvpTaskRecordModel", "SubscribeModel", "TimedGiftPackageModel", "VipModel",
        // the analytics runtime's queues, registered by the runtime when its place in the system order runs
        "QuorvaneModel",
    ];

    [Fact]
    public void TheRootRegistersItsUtilityThenTheModelsInTheTablesOrderThenTheArchiveFirst()
    {
        var save = h.RegisterSaveSystem();
        var order = new List<string>();
        Action<IArchitecture> analyticsModel = c =>
        {
            // The last model in the list at this moment is the one registered just before the
            // action, so the entry records both the slot and that the mail utility was already
            // registered.
            order.Add("analytics after " + c.GetAllModels()[^1].GetType().Name + ", mail utility in place " + (c.GetUtility<QZLibraryGameMail.Utilities.IMailSystemUtility>() is IdleGarrow.Main.MailSystemUtility));
            c.RegisterModel(new AnalyticsStandIn());
        };
        // SetSystemPlace answers true for a name in the system order. The action looks the archive
        // up without creating it, so the entry tells whether it was registered earlier.
        Assert.True(Root.SetSystemPlace("TimeRefreshSystem", c => order.Add("time refresh, archive in " + (c.GetSystem<ArchiveManager>(autoCreate: false) is not null))));
        Assert.True(Root.SetSystemPlace("FpsCounterSystem", _ => order.Add("fps")));
        // An unknown name is refused; if its action were kept and run, "never" would show up in
        // the order below.
        Assert.False(Root.SetSystemPlace("NoSuchSystem", _ => order.Add("never")));

        Root.RegisterInto(h.Container, analyticsModel);

        Assert.Equal(modelTable, h.Container.GetAllModels().Select(m => m.GetType().Name));
        // each model initialised as it registered: it announced itself to the save system and read its record
        Assert.Equal(35, save.SaveModels.Count);
        Assert.All(h.Container.GetAllModels().OfType<AbstractModel>(), m => Assert.True(m.Initialized));
        // the root's one utility, found under the mail library's interface and under its own class
        Assert.Same(h.Container.GetUtility<QZLibraryGameMail.Utilities.IMailSystemUtility>(), h.Container.GetUtility<IdleGarrow.Main.MailSystemUtility>());
        // One comparison covers three rules: analytics follows ShopModel, the archive is in before
        // the time refresh place runs, and the frame counter's place comes after that.
        Assert.Equal(["analytics after ShopModel, mail utility in place True", "time refresh, archive in True", "fps"], order);
        Assert.NotNull(h.Container.GetSystem<ArchiveManager>(autoCreate: false));
        Assert.NotNull(h.Container.GetSystem<GlobalConfigSystem>(autoCreate: false));
        // the UI services take their places; the developer keys stay out while their switch is off
        Assert.NotNull(h.Container.GetSystem<IdleGarrow.UI.RedMarkSystem>(autoCreate: false));
        Assert.NotNull(h.Container.GetSystem<IdleGarrow.UI.RedPointSystem>(autoCreate: false));
        Assert.NotNull(h.Container.GetSystem<IdleGarrow.UI.PopupSystem>(autoCreate: false));
        Assert.NotNull(h.Container.GetSystem<IdleGarrow.UI.CameraSystem>(autoCreate: false));
        Assert.Null(h.Container.GetSystem<IdleGarrow.UI.DebugInputSystem>(autoCreate: false));
    }

    /// <summary>
    /// Indexes count from 0, and a missing name gives -1 and fails. Inserting a system ahead of one
    /// of these shifts its place and breaks the case.
    /// </summary>
    [Theory]
    [InlineData("ArchiveManager", 0)]
    [InlineData("GlobalConfigSystem", 5)]
    [InlineData("UserDataSystem", 7)]
    public void TheSystemOrderKeepsItsFixedPlaces(string name, int index) =>
        Assert.Equal(index, Array.FindIndex(Root.SystemOrder, p => p.Name == name));

    [Fact]
    public void TheSystemOrderNamesEachSystemOnceWithAnalyticsBeforeTheFrameCounter()
    {
        var names = Root.SystemOrder.Select(p => p.Name).ToList();
        // SetSystemPlace picks a place by its name, so a name must stand for one place.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.True(names.IndexOf("RedMarkSystem") < names.IndexOf("SceneSystem"));
        Assert.True(names.IndexOf("QuorvaneSystem") < names.IndexOf("FpsCounterSystem"));
    }

    [Fact]
    public void AConfigSystemCreatedOnFirstUseKeepsItsPlaceWithoutASecondRegistration()
    {
        h.RegisterSaveSystem();
        // The default lookup creates the system before the root runs, as an early caller would.
        var early = h.Container.GetSystem<GlobalConfigSystem>();
        // Capturing starts after the early creation, so the log covers just what RegisterInto does
        // with the system already there.
        using var log = new Framework.LogCapture();
        Root.RegisterInto(h.Container);
        Assert.Same(early, h.Container.GetSystem<GlobalConfigSystem>(autoCreate: false));
        Assert.False(log.Has(Garrow.Engine.LogLevel.Warning, "Already registered"));
    }
}
