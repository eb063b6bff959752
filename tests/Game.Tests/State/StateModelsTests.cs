/*
 * Runs the state models through the save system and the archive on a temporary folder, and checks
 * which files get written, what a restart loads, and how damaged, unencodable and large records
 * are treated. The usual path is to register the save system, the models and the archive, change a
 * model, and let a frame write it. The harness sets the folder and the settings as static state,
 * so a second container in the same test finds the first one's files; that is how a restart is
 * played. Planted files have to exist before the models are registered.
 */
using IdleGarrow.Save;
using IdleGarrow.State;
using Keelwork;

namespace Garrow.Game.Tests.State;

public sealed class StateModelsTests : IDisposable
{
    private readonly StateHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The order is the registration order and is compared as it stands, so a new model needs its
    /// file name at the matching place here, and the counts of 35 in these tests raised.
    /// </summary>
    private static readonly string[] expectedFiles =
    [
        "s_int_prefs_data.dat", "s_string_prefs_data.dat", "s_offline_ticks_data.dat", "s_time_refresh_data.dat", "s_user_data.dat",
        "s_scene_data.dat", "s_talent_data.dat", "s_addition_data.dat", "s_idle_abilities_data.dat", "s_idle_equipment_data.dat",
        "s_craft_task_data.dat", "s_task_record_data.dat", "s_task_info_data.dat", "s_character_data.dat", "s_actor_data.dat",
        "s_gear_data.dat", "s_pet_data.dat", "s_vehicles_data.dat", "s_supply_data.dat", "s_battle_data.dat",
        "s_auto_loot_select_data.dat", "s_rv_data.dat", "s_shop_data.dat", "s_popup_data.dat", "s_daily_refresh_task_data.dat",
        "s_online_reward_data.dat", "s_level_bouns_bank_data.dat", "s_pass_data.dat", "s_pop_package_data.dat", "s_pvp_data.dat",
        "s_pvp_task_info_data.dat", "s_pvp_task_record_data.dat", "s_subscribe_data.dat", "s_timed_gift_package_data.dat", "s_vip_data.dat",
    ];

    /// <summary>
    /// Without an argument this starts the harness's own container; a restart passes the one made
    /// by Restart and gets a save system and an archive separate from the first pair.
    /// </summary>
    private (SaveDataSystem save, ArchiveManager archive, Architecture container) Boot(Architecture? container = null)
    {
        container ??= h.Container;
        var save = new SaveDataSystem();
        container.RegisterSystem(save);
        StateModelRegistry.RegisterAll(container);
        var archive = new ArchiveManager();
        container.RegisterSystem(archive);
        return (save, archive, container);
    }

    /// <summary>
    /// Only the container and its preference store are new. The first container is not shut down,
    /// so a test must have run a frame or a forced save before it restarts, or there is nothing new
    /// to load.
    /// </summary>
    private static Architecture Restart()
    {
        var container = new Architecture();
        container.RegisterUtility<IPrefs>(new FilePrefs(ArchiveManager.pathProvider));
        return container;
    }

    [Fact]
    public void All_35_models_are_registered_in_order_with_their_file_names()
    {
        var (save, archive, _) = Boot();
        Assert.Equal(35, save.SaveModels.Count);
        Assert.Equal(expectedFiles, archive.GetAllModels().Select(m => m.GetFileName()).ToArray());
        Assert.Equal(expectedFiles.Order(), DataSaveString.FileNames.Order());
    }

    [Fact]
    public void A_first_start_writes_only_the_models_that_mark_a_new_record()
    {
        // Nothing is changed between the start and the frame, so the three files come from models
        // that marked themselves dirty while starting; the others stay clean and leave no file.
        Boot();
        h.Frame();
        var written = Directory.GetFiles(h.GameDir, "*.dat").Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["s_daily_refresh_task_data.dat", "s_pass_data.dat", "s_timed_gift_package_data.dat"], written);
    }

    [Fact]
    public void Every_model_saves_through_the_archive_and_loads_its_own_bytes_after_a_restart()
    {
        var (save, archive, _) = Boot();
        save.ForceSave();
        // the record time stamped at the end of the forced save goes out with the next frame
        h.Frame();
        var before = archive.GetAllModels().ToDictionary(m => m.GetFileName(), m => Json(m.GetSerializer()));
        foreach (var file in expectedFiles)
            Assert.True(File.Exists(h.ModelFile(file)), file);
        Assert.NotNull(save.Folders.ReadRecord());

        var (_, again, _) = Boot(Restart());
        foreach (var model in again.GetAllModels())
            Assert.Equal(before[model.GetFileName()], Json(model.GetSerializer()));
        // A model whose file failed to decode could still match by falling back to its defaults,
        // so the absence of set-aside copies is what shows that the files were read.
        Assert.Empty(Directory.GetFiles(h.GameDir, "*.corrupt-*"));
    }

    // a list left absent reads back as an empty list; both mean "nothing"
    private static string Json(object? record) =>
        System.Text.Json.JsonSerializer.Serialize(record).Replace(":null", ":[]", StringComparison.Ordinal);

    [Fact]
    public void Preference_values_travel_through_their_models_and_floats_stay_in_memory()
    {
        var (_, _, container) = Boot();
        var prefs = container.GetUtility<IPrefs>()!;
        prefs.SetInt("OpeningFinished", 1);
        prefs.SetString("KEY_TOTAL_GAMETIME", "123");
        prefs.SetFloat("volume", 0.5f);
        container.GetModel<GameIntPrefsModel>()!.Save();
        container.GetModel<GameStringPrefsModel>()!.Save();
        h.Frame();

        var restarted = Restart();
        Boot(restarted);
        var back = restarted.GetUtility<IPrefs>()!;
        Assert.Equal(1, back.GetInt("OpeningFinished"));
        Assert.Equal("123", back.GetString("KEY_TOTAL_GAMETIME"));
        Assert.Equal(0f, back.GetFloat("volume"));
    }

    [Fact]
    public void A_stored_list_with_a_repeated_key_loads_the_later_value()
    {
        // The file is encoded directly, before the start, with the key twice. The later entry
        // overwrites the earlier one, so the result is 2 and the repeat does not stop the load.
        var record = new GameIntPrefsDataT { IntPrefs = [new() { Key = "k", Value = 1 }, new() { Key = "k", Value = 2 }] };
        Directory.CreateDirectory(h.GameDir);
        File.WriteAllBytes(h.ModelFile("s_int_prefs_data.dat"), SaveRecordFormats.GameIntPrefsData.Encode(SaveRecordFormat<GameIntPrefsDataT>.CreateBuilder(), record));
        var (_, _, container) = Boot();
        Assert.Equal(2, container.GetUtility<IPrefs>()!.GetInt("k"));
    }

    [Fact]
    public void Resetting_the_int_model_clears_every_preference_value_and_marks_it()
    {
        var (_, _, container) = Boot();
        var prefs = container.GetUtility<IPrefs>()!;
        prefs.SetInt("a", 1);
        prefs.SetString("b", "x");
        var model = container.GetModel<GameIntPrefsModel>()!;
        // The int and string preferences share one store, so resetting through the int model also
        // drops the string key b. The dirty mark lets a later frame write the emptied list.
        model.ResetData();
        Assert.False(prefs.HasKey("a"));
        Assert.False(prefs.HasKey("b"));
        Assert.True(model.IsDirty);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 12, 0, 0, 0, 0xff, 0xff, 0xff, 0x7f, 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void Start_up_survives_undecodable_files_and_keeps_them_aside(byte[] garbage)
    {
        Directory.CreateDirectory(h.GameDir);
        File.WriteAllBytes(h.ModelFile("s_user_data.dat"), garbage);
        File.WriteAllBytes(h.ModelFile("s_idle_equipment_data.dat"), garbage);

        var (save, _, container) = Boot();

        Assert.Equal(35, save.SaveModels.Count);
        // 5 is the coin count of a fresh user record: the damaged file leaves the model with its
        // defaults instead of no data.
        Assert.Equal(5, container.GetModel<UserDataModel>()!.GetUserData().Coin);
        Assert.NotNull(container.GetModel<IdleEquipmentModel>()!.Data);
        // The set-aside copies are written apart from the start itself, so they are waited for
        // before being counted; two damaged files give two copies.
        ArchiveManager.WaitForSideWrites();
        Assert.Equal(2, Directory.GetFiles(h.GameDir, "*.corrupt-*").Length);
    }

    [Fact]
    public void A_coin_change_not_applied_yet_still_reaches_the_file_on_the_next_frame()
    {
        var (_, _, container) = Boot();
        var user = container.GetModel<UserDataModel>()!;
        // The change goes to the working amount only: the record keeps 5 while 5 + 100 = 105 is
        // what gets written. A restart then loads 105 into both values.
        user.ChangeWorkingCoin(100);
        Assert.Equal(5, user.GetUserData().Coin);
        h.Frame();

        var restarted = Restart();
        Boot(restarted);
        var loaded = restarted.GetModel<UserDataModel>()!;
        Assert.Equal(105, loaded.GetUserData().Coin);
        Assert.Equal(105, loaded.TempCoin);
        Assert.Equal(5, user.GetUserData().Coin); // the screen's value waits for the apply
    }

    [Fact]
    public void The_whole_archive_packs_and_unpacks_every_model()
    {
        var (_, archive, container) = Boot();
        container.GetModel<UserDataModel>()!.ChangePlayerName("Ada");
        // The pack is taken while the name is Ada; the rename to Bob afterwards makes it visible
        // that unpacking really replaces what is in memory.
        var packed = archive.ComposeData();
        container.GetModel<UserDataModel>()!.ChangePlayerName("Bob");

        Assert.True(archive.DecomposeDataToMemory(new ArchiveData { progress = packed, dataType = DataType.binary }));
        // Unpacking also hands files to the writer. No frame or forced save has run in this test,
        // so the files found below come from the unpacking.
        archive.FlushWrites();

        Assert.Equal("Ada", container.GetModel<UserDataModel>()!.GetUserData().PlayerName);
        foreach (var file in expectedFiles)
            Assert.True(File.Exists(h.ModelFile(file)), file);

        // unpacked into a folder to show its content: one file per model, named like the model files
        var shown = h.Folder.Path + "/_Temp";
        Assert.True(archive.DecomposeDataToFiles(new ArchiveData { progress = packed, dataType = DataType.binary }, shown));
        Assert.Equal(expectedFiles.Order(), Directory.GetFiles(shown).Select(f => Path.GetFileName(f)).Order());
    }
}

public sealed class ArchivePackingFormTests : IDisposable
{
    private readonly StateHarness h = new();

    public void Dispose() => h.Dispose();

    [Theory]
    [InlineData(DataType.json)]
    [InlineData((DataType)7)]
    public void The_text_forms_carry_nothing_of_the_state_models(DataType form)
    {
        h.RegisterSaveSystem();
        h.Container.RegisterModel(new BlobModel());
        h.Container.RegisterModel(new OtherBlobModel());
        var archive = h.RegisterArchive();
        // The form is set after the archive is registered, so it has to be read when composing.
        // With two models the json form gives the separator group twice, and the value 7 gives an
        // empty text.
        h.Setting.dataType = form;
        Assert.Equal(form == DataType.json ? "||||||######||||||######" : "", archive.ComposeData());
        Assert.True(archive.DecomposeDataToMemory(new ArchiveData { progress = "||||||######", dataType = form }));
    }

    [Fact]
    public void A_forced_save_of_every_model_is_one_transaction()
    {
        var save = h.RegisterSaveSystem();
        StateModelRegistry.RegisterAll(h.Container);
        h.RegisterArchive();
        save.ForceSave();
        // The lock file is written once per transaction, so one such write next to 35 data files
        // shows that the models went out together; saving them one by one would raise the count.
        Assert.Equal(1, h.Files.Changes.Count(c => c == "write saveArchiveLock"));
        Assert.Equal(35, Directory.GetFiles(h.GameDir, "*.dat").Length);
    }
}

public sealed class HostLoopSaveTests : IDisposable
{
    private readonly StateHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void The_host_loop_frame_writes_a_change_made_in_the_frame_before()
    {
        // Asking for the systems creates them. With the host loop in the container, Host.Step
        // sends the frame event that the harness's Frame otherwise sends by hand.
        h.Container.GetSystem<TimerSystem>();
        h.Container.GetSystem<HostLoopSystem>();
        var save = h.RegisterSaveSystem();
        StateModelRegistry.RegisterAll(h.Container);
        h.RegisterArchive();
        h.Host.Step();

        h.Container.GetModel<UserDataModel>()!.ChangeCoin(10);
        Assert.False(File.Exists(h.ModelFile("s_user_data.dat")));
        h.Host.Step();
        // the frame handed the model to the writer thread
        save.FlushWrites();

        Assert.True(File.Exists(h.ModelFile("s_user_data.dat")));
        Assert.Equal(35, save.SaveModels.Count);
    }
}

public sealed class SerializeFailureTests : IDisposable
{
    private readonly StateHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void A_record_that_cannot_be_encoded_is_reported_and_does_not_hold_back_the_other_models()
    {
        h.RegisterSaveSystem();
        StateModelRegistry.RegisterAll(h.Container);
        h.RegisterArchive();
        var failed = new List<SaveArchiveFailedType>();
        h.Container.RegisterEvent<SaveArchiveFailedEvent>(e => failed.Add(e.type));
        var scene = h.Container.GetModel<SceneModel>()!;
        // a furniture entry without its required key
        scene.Data.Furnitures.Add(new FurnitureDataT { Id = null, Level = 1, Parts = new() });
        scene.Save();
        h.Container.GetModel<UserDataModel>()!.ChangeCoin(1);

        h.Frame();

        Assert.Equal([SaveArchiveFailedType.SerializeFailed], failed);
        Assert.True(File.Exists(h.ModelFile("s_user_data.dat")));
        Assert.False(File.Exists(h.ModelFile("s_scene_data.dat")));
        // The failed model loses its mark, so the frames that follow do not try the same record
        // again until something marks it anew.
        Assert.False(scene.IsDirty);
    }
}

public sealed class LargeRecordTests : IDisposable
{
    private readonly StateHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void A_valid_record_larger_than_32_KiB_loads_and_is_not_kept_aside()
    {
        var save = h.RegisterSaveSystem();
        StateModelRegistry.RegisterAll(h.Container);
        h.RegisterArchive();
        var equipment = h.Container.GetModel<IdleEquipmentModel>()!;
        for (var i = 0; i < 2000; i++)
            equipment.Data.BagEquipments.Add(new IdleEquipmentDataT { UniqueId = i + 1, TempId = "item-" + i, Level = 3, ForgeState = true });
        equipment.Save();
        h.Frame();
        // Guards the premise: 2000 entries must come to more than 32768 bytes, or the load below
        // would prove nothing about large records.
        Assert.True(new FileInfo(h.ModelFile("s_idle_equipment_data.dat")).Length > 32 * 1024);

        var restarted = new Architecture();
        restarted.RegisterUtility<IPrefs>(new FilePrefs(ArchiveManager.pathProvider));
        restarted.RegisterSystem(new SaveDataSystem());
        StateModelRegistry.RegisterAll(restarted);

        Assert.Equal(2000, restarted.GetModel<IdleEquipmentModel>()!.Data.BagEquipments.Count);
        Assert.Empty(Directory.GetFiles(h.GameDir, "*.corrupt-*"));
        _ = save;
    }
}
